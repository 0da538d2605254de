using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>The tween half: single tweens of one component toward a snapshot, and builders of a whole-pose sequence.</summary>
/// <remarks>None of the single tweens sets an ease, delay or callback; they start with the library's defaults.</remarks>
public static partial class SnapshotExtensions
{
    /// <summary>
    /// A tween of the world position to the snapshot's over <paramref name="duration"/> seconds; <paramref
    /// name="snapping"/> rounds it to whole numbers.
    /// </summary>
    public static Tween DOMove(this Transform target, Snapshot snapshot, float duration, bool snapping) =>
        target.TweenMove(snapshot.Position, duration, snapping);

    /// <summary>
    /// A tween of the local position to the snapshot's over <paramref name="duration"/> seconds; <paramref
    /// name="snapping"/> rounds it to whole numbers.
    /// </summary>
    public static Tween DOLocalMove(this Transform target, Snapshot snapshot, float duration, bool snapping) =>
        target.TweenLocalMove(snapshot.Position, duration, snapping);

    /// <summary>
    /// A tween of the position to the snapshot's in <paramref name="space"/>; throws <see
    /// cref="ArgumentOutOfRangeException"/> for a space neither local nor world.
    /// </summary>
    public static Tween DOOrientPosition(this Transform target, Snapshot snapshot, TransformSpace space, float duration, bool snapping) => space switch
    {
        TransformSpace.Local => target.DOLocalMove(snapshot, duration, snapping),
        TransformSpace.World => target.DOMove(snapshot, duration, snapping),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>
    /// A tween of the world rotation to the snapshot's over <paramref name="duration"/> seconds, along the shortest
    /// arc.
    /// </summary>
    public static Tween DORotateQuaternion(this Transform target, Snapshot snapshot, float duration) =>
        target.TweenRotateQuaternion(snapshot.Rotation, duration);

    /// <summary>
    /// A tween of the local rotation to the snapshot's over <paramref name="duration"/> seconds, along the shortest
    /// arc.
    /// </summary>
    public static Tween DOLocalRotateQuaternion(this Transform target, Snapshot snapshot, float duration) =>
        target.TweenLocalRotateQuaternion(snapshot.Rotation, duration);

    /// <summary>
    /// A tween of the rotation to the snapshot's in <paramref name="space"/>; throws <see
    /// cref="ArgumentOutOfRangeException"/> for a space neither local nor world.
    /// </summary>
    public static Tween DOOrientRotation(this Transform target, Snapshot snapshot, TransformSpace space, float duration) => space switch
    {
        TransformSpace.Local => target.DOLocalRotateQuaternion(snapshot, duration),
        TransformSpace.World => target.DORotateQuaternion(snapshot, duration),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>The local scale toward the snapshot's scale; a scale has no world setter.</summary>
    public static Tween DOScale(this Transform target, Snapshot snapshot, float duration) =>
        target.TweenScale(snapshot.Scale, duration);

    /// <summary>The same as <see cref="DOScale"/>: the scale has only its local form.</summary>
    public static Tween DOOrientScale(this Transform target, Snapshot snapshot, float duration) =>
        target.DOScale(snapshot, duration);

    /// <summary>A builder with a config of its own, at the defaults; nothing is tweened until it is built.</summary>
    public static SnapshotTweenBuilder DOOrient(this Transform target, Snapshot snapshot) => new(target, snapshot);

    /// <summary>
    /// A builder with a config of its own whose duration is <paramref name="duration"/> seconds; nothing is tweened
    /// until it is built.
    /// </summary>
    public static SnapshotTweenBuilder DOOrient(this Transform target, Snapshot snapshot, float duration) => new(target, snapshot, duration);

    /// <summary>A builder that shares <paramref name="config"/> with the caller.</summary>
    public static SnapshotTweenBuilder DOOrient(this Transform target, Snapshot snapshot, SnapshotTweenConfig config) => new(target, snapshot, config);
}
