using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>Snapshots seen from the transform's side: take one, apply one, move part of the way toward one, or tween toward one.</summary>
public static partial class SnapshotExtensions
{
    /// <summary>
    /// The transform's pose now, each component read in its own space (see <see cref="Snapshot(Transform,
    /// TransformSpace, TransformSpace, TransformSpace)"/>).
    /// </summary>
    public static Snapshot TakeSnapshot(this Transform transform, TransformSpace positionGetSpace, TransformSpace rotationGetSpace, TransformSpace scaleGetSpace) =>
        new(transform, positionGetSpace, rotationGetSpace, scaleGetSpace);

    /// <summary>
    /// The transform's pose now, position and rotation in <paramref name="getSpace"/>, the scale locally or in that
    /// space.
    /// </summary>
    public static Snapshot TakeSnapshot(this Transform transform, TransformSpace getSpace, bool getLocalScale) =>
        new(transform, getSpace, getLocalScale);

    /// <summary>
    /// Writes the chosen components of <paramref name="snapshot"/> to the transform, position and rotation in <paramref
    /// name="setSpace"/>, the scale as the local scale.
    /// </summary>
    public static void SetFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace, bool setPosition, bool setRotation, bool setLocalScale) =>
        snapshot.SetTransform(transform, setSpace, setPosition, setRotation, setLocalScale);

    /// <summary>
    /// Writes the chosen components of <paramref name="snapshot"/> to the transform, position and rotation each in its
    /// own space, the scale as the local scale.
    /// </summary>
    public static void SetFromSnapshot(this Transform transform, Snapshot snapshot, bool setPosition, TransformSpace positionSetSpace, bool setRotation, TransformSpace rotationSetSpace, bool setLocalScale) =>
        snapshot.SetTransform(transform, setPosition, positionSetSpace, setRotation, rotationSetSpace, setLocalScale);

    /// <summary>
    /// Writes the snapshot's position to the transform in <paramref name="setSpace"/>; throws <see
    /// cref="ArgumentOutOfRangeException"/> for a space neither local nor world.
    /// </summary>
    public static void SetPositionFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace) =>
        snapshot.SetTransformPosition(transform, setSpace);

    /// <summary>
    /// Writes the snapshot's rotation to the transform in <paramref name="setSpace"/>; throws <see
    /// cref="ArgumentOutOfRangeException"/> for a space neither local nor world.
    /// </summary>
    public static void SetRotationFromSnapshot(this Transform transform, Snapshot snapshot, TransformSpace setSpace) =>
        snapshot.SetTransformRotation(transform, setSpace);

    /// <summary>Writes the snapshot's scale to the transform as its local scale.</summary>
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
    /// Moves the local scale toward the target's by the fraction t clamped to [0, 1]; returns the new scale.
    /// </summary>
    public static Vector3 LerpLocalScale(this Transform transform, Snapshot target, float t) =>
        transform.LerpLocalScale(target.Scale, t);

    /// <summary>
    /// Moves the chosen components toward <paramref name="target"/> by the fraction <paramref name="t"/> clamped to [0,
    /// 1], position and rotation each in its own space; call it every frame for a smooth follow.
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
    /// Moves the chosen components toward <paramref name="target"/> by the fraction <paramref name="t"/> clamped to [0,
    /// 1], position and rotation in <paramref name="space"/>.
    /// </summary>
    public static void Lerp(this Transform transform, Snapshot target, float t, TransformSpace space, bool lerpPosition, bool slerpRotation, bool lerpLocalScale) =>
        transform.Lerp(target, t, lerpPosition, space, slerpRotation, space, lerpLocalScale);
}
