using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>
/// Builds one sequence that moves, turns and scales a transform to a snapshot together. A value: copies share the
/// config object, and the config setters here write into it, so every holder of that config sees the change.
/// </summary>
public struct SnapshotTweenBuilder
{
    /// <summary>
    /// A builder for moving <paramref name="target"/> to <paramref name="snapshot"/> with a new config of its own (one
    /// second, every component, local, linear).
    /// </summary>
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot)
        : this(target, snapshot, new SnapshotTweenConfig())
    {
    }

    /// <summary>
    /// A builder for moving <paramref name="target"/> to <paramref name="snapshot"/> over <paramref name="duration"/>
    /// seconds, with a new config of its own.
    /// </summary>
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot, float duration)
        : this(target, snapshot, new SnapshotTweenConfig().SetDuration(duration))
    {
    }

    /// <summary>Shares <paramref name="config"/> with the caller.</summary>
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot, SnapshotTweenConfig config)
    {
        Target = target;
        Snapshot = snapshot;
        Config = config;
    }

    /// <summary>The transform the sequence moves; <see cref="Build"/> throws while it is null.</summary>
    public Transform? Target { get; set; }

    /// <summary>Where the transform goes.</summary>
    public Snapshot Snapshot { get; set; }

    /// <summary>
    /// The settings the sequence is built with, shared by reference; the setters below throw <see
    /// cref="InvalidOperationException"/> while it is null.
    /// </summary>
    public SnapshotTweenConfig? Config { get; set; }

    /// <summary>Sets <see cref="Target"/> and returns the changed builder.</summary>
    public SnapshotTweenBuilder SetTarget(Transform value)
    {
        Target = value;
        return this;
    }

    /// <summary>Sets <see cref="Snapshot"/> and returns the changed builder.</summary>
    public SnapshotTweenBuilder SetSnapshot(Snapshot value)
    {
        Snapshot = value;
        return this;
    }

    /// <summary>Sets <see cref="Config"/> and returns the changed builder.</summary>
    public SnapshotTweenBuilder SetConfig(SnapshotTweenConfig value)
    {
        Config = value;
        return this;
    }

    /// <summary>
    /// Sets the shared config's duration, in seconds; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetDuration(float value)
    {
        RequireConfig().SetDuration(value);
        return this;
    }

    /// <summary>
    /// Sets whether the position is tweened, in the shared config; throws <see cref="InvalidOperationException"/>
    /// without a config.
    /// </summary>
    public SnapshotTweenBuilder SetPositionTweenEnabled(bool value)
    {
        RequireConfig().SetPositionTweenEnabled(value);
        return this;
    }

    /// <summary>
    /// Sets the position's space in the shared config; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetPositionSpace(TransformSpace value)
    {
        RequireConfig().SetPositionSpace(value);
        return this;
    }

    /// <summary>
    /// Sets the position's ease in the shared config; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetPositionEase(Ease value)
    {
        RequireConfig().SetPositionEase(value);
        return this;
    }

    /// <summary>
    /// Sets the position's snapping to whole numbers in the shared config; throws <see
    /// cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetPositionSnapping(bool value)
    {
        RequireConfig().SetPositionSnapping(value);
        return this;
    }

    /// <summary>
    /// Sets whether the rotation is tweened, in the shared config; throws <see cref="InvalidOperationException"/>
    /// without a config.
    /// </summary>
    public SnapshotTweenBuilder SetRotationTweenEnabled(bool value)
    {
        RequireConfig().SetRotationTweenEnabled(value);
        return this;
    }

    /// <summary>
    /// Sets the rotation's space in the shared config; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetRotationSpace(TransformSpace value)
    {
        RequireConfig().SetRotationSpace(value);
        return this;
    }

    /// <summary>
    /// Sets the rotation's ease in the shared config; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetRotationEase(Ease value)
    {
        RequireConfig().SetRotationEase(value);
        return this;
    }

    /// <summary>
    /// Sets whether the local scale is tweened, in the shared config; throws <see cref="InvalidOperationException"/>
    /// without a config.
    /// </summary>
    public SnapshotTweenBuilder SetLocalScaleTweenEnabled(bool value)
    {
        RequireConfig().SetLocalScaleTweenEnabled(value);
        return this;
    }

    /// <summary>
    /// Sets the scale's ease in the shared config; throws <see cref="InvalidOperationException"/> without a config.
    /// </summary>
    public SnapshotTweenBuilder SetLocalScaleEase(Ease value)
    {
        RequireConfig().SetLocalScaleEase(value);
        return this;
    }

    /// <summary>
    /// Gives every component one ease in the shared config; throws <see cref="InvalidOperationException"/> without a
    /// config.
    /// </summary>
    public SnapshotTweenBuilder SetAllEase(Ease value)
    {
        RequireConfig().SetAllEase(value);
        return this;
    }

    /// <summary>
    /// Gives position and rotation one space in the shared config; throws <see cref="InvalidOperationException"/>
    /// without a config.
    /// </summary>
    public SnapshotTweenBuilder SetAllSpace(TransformSpace value)
    {
        RequireConfig().SetAllSpace(value);
        return this;
    }

    /// <summary>
    /// Turns every component's tween on or off in the shared config; throws <see cref="InvalidOperationException"/>
    /// without a config.
    /// </summary>
    public SnapshotTweenBuilder SetAllTweensEnabled(bool value)
    {
        RequireConfig().SetAllTweensEnabled(value);
        return this;
    }

    /// <summary>
    /// A sequence targeting the transform, holding the enabled tweens joined at its start, each over the config's
    /// duration with its own ease. The config is read now; later changes to it do not alter this sequence. The
    /// sequence is neither played nor paused here.
    /// </summary>
    public readonly Sequence Build()
    {
        var config = Config ?? throw new InvalidOperationException("SnapshotTweenBuilder: no config to build from. Make sure the builder is made with one of its constructors or given one with SetConfig.");
        var target = Target ?? throw new InvalidOperationException("SnapshotTweenBuilder: no target to build for. Make sure the builder is given a transform.");
        var sequence = Tween.Sequence().SetTarget(target);
        if (config.PositionTweenEnabled)
        {
            sequence = sequence.Join(target.DOOrientPosition(Snapshot, config.PositionSpace, config.Duration, config.PositionSnapping).SetEase(config.PositionEase));
        }

        if (config.RotationTweenEnabled)
        {
            sequence = sequence.Join(target.DOOrientRotation(Snapshot, config.RotationSpace, config.Duration).SetEase(config.RotationEase));
        }

        if (config.LocalScaleTweenEnabled)
        {
            sequence = sequence.Join(target.DOScale(Snapshot, config.Duration).SetEase(config.LocalScaleEase));
        }

        return sequence;
    }

    private readonly SnapshotTweenConfig RequireConfig() =>
        Config ?? throw new InvalidOperationException("SnapshotTweenBuilder: no config to change. Make sure the builder is made with one of its constructors or given one with SetConfig.");
}
