/*
 * Gives Transform extension methods that capture a Snapshot, write one back, or move part of the
 * way toward one. Capturing and writing back hold no logic here: they hand over to Snapshot's
 * constructors and SetTransform methods. The partial moves pick the local or world operation from
 * a TransformSpace and pass the snapshot's stored value on unconverted, so the space has to match
 * the one the snapshot was taken in. No state is kept between calls; movement over time belongs to
 * the tween half of this class.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>Snapshots seen from the transform's side: take one, apply one, move part of the way toward one, or tween toward one.</summary>
public static partial class SnapshotExtensions
{
    public static Snapshot TakeSnapshot(this Transform transform, TransformSpace positionGetSpace, TransformSpace rotationGetSpace, TransformSpace scaleGetSpace) =>
        new(transform, positionGetSpace, rotationGetSpace, scaleGetSpace);

    /// <summary>
    /// A single space replaces the separate ones of the overload above, and the scale is chosen by
    /// a flag instead of a space.
    /// </summary>
    public static Snapshot TakeSnapshot(this Transform transform, TransformSpace getSpace, bool getLocalScale) =>
        new(transform, getSpace, getLocalScale);

    public static void SetFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace, bool setPosition, bool setRotation, bool setLocalScale) =>
        snapshot.SetTransform(transform, setSpace, setPosition, setRotation, setLocalScale);

    /// <summary>
    /// Lets position and rotation be written in different spaces in one call; the scale gets only a
    /// flag because it is written as the local scale.
    /// </summary>
    public static void SetFromSnapshot(this Transform transform, Snapshot snapshot, bool setPosition, TransformSpace positionSetSpace, bool setRotation, TransformSpace rotationSetSpace, bool setLocalScale) =>
        snapshot.SetTransform(transform, setPosition, positionSetSpace, setRotation, rotationSetSpace, setLocalScale);

    public static void SetPositionFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace) =>
        snapshot.SetTransformPosition(transform, setSpace);

    public static void SetRotationFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace) =>
        snapshot.SetTransformRotation(transform, setSpace);

    public static void SetLocalScaleFromSnapshot(this Transform transform, Snapshot snapshot) =>
        snapshot.SetTransformLocalScale(transform);

    /// <summary>Moves the position in <paramref name="space"/> toward the target's by the fraction t clamped to [0, 1]; returns the new position.</summary>
    public static Vector3 LerpPosition(this Transform transform, Snapshot target, float t, TransformSpace space) => space switch
    {
        TransformSpace.Local => transform.LerpLocalPosition(target.Position, t),
        TransformSpace.World => transform.LerpPosition(target.Position, t),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>Turns the rotation in <paramref name="space"/> toward the target's by the fraction t clamped to [0, 1]; returns the new rotation.</summary>
    public static Quaternion SlerpRotation(this Transform transform, Snapshot target, float t, TransformSpace space) => space switch
    {
        TransformSpace.Local => transform.SlerpLocalRotation(target.Rotation, t),
        TransformSpace.World => transform.SlerpRotation(target.Rotation, t),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>
    /// Passes the bare Scale value, which selects another overload rather than calling this method
    /// again.
    /// </summary>
    public static Vector3 LerpLocalScale(this Transform transform, Snapshot target, float t) =>
        transform.LerpLocalScale(target.Scale, t);

    /// <summary>
    /// Each call covers a fraction of the distance still left, so repeated calls slow down: x at 0
    /// toward 10 with t = 0.25 goes to 2.5, then to 4.375. The space of a switched-off component is
    /// not examined. An undefined rotationSpace throws only after the position has already moved.
    /// </summary>
    public static void Lerp(this Transform transform, Snapshot target, float t, bool lerpPosition, TransformSpace positionSpace, bool slerpRotation, TransformSpace rotationSpace, bool lerpLocalScale)
    {
        if (lerpPosition)
        {
            transform.LerpPosition(target, t, positionSpace);
        }

        if (slerpRotation)
        {
            transform.SlerpRotation(target, t, rotationSpace);
        }

        if (lerpLocalScale)
        {
            transform.LerpLocalScale(target, t);
        }
    }

    /// <summary>
    /// Uses one space for both position and rotation; note that the arguments come in a different
    /// order from the overload it calls.
    /// </summary>
    public static void Lerp(this Transform transform, Snapshot target, float t, TransformSpace space, bool lerpPosition, bool slerpRotation, bool lerpLocalScale) =>
        transform.Lerp(target, t, lerpPosition, space, slerpRotation, space, lerpLocalScale);
}
