using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>
/// Builds one sequence that moves, turns and scales a transform to a snapshot together. A value: copies share the
/// config object, and the config setters here write into it, so every holder of that config sees the change.
/// </summary>
public struct SnapshotTweenBuilder
{
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot)
        : this(target, snapshot, new SnapshotTweenConfig())
    {
    }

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

    public Transform? Target { get; set; }

    public Snapshot Snapshot { get; set; }

    public SnapshotTweenConfig? Config { get; set; }

    public SnapshotTweenBuilder SetTarget(Transform value)
    {
        Target = value;
        return this;
    }

    public SnapshotTweenBuilder SetSnapshot(Snapshot value)
    {
        Snapshot = value;
        return this;
    }

    public SnapshotTweenBuilder SetConfig(SnapshotTweenConfig value)
    {
        Config = value;
        return this;
    }

    public SnapshotTweenBuilder SetDuration(float value)
    {
        RequireConfig().SetDuration(value);
        return this;
    }

    public SnapshotTweenBuilder SetPositionTweenEnabled(bool value)
    {
        RequireConfig().SetPositionTweenEnabled(value);
        return this;
    }

    public SnapshotTweenBuilder SetPositionSpace(TransformSpace value)
    {
        RequireConfig().SetPositionSpace(value);
        return this;
    }

    public SnapshotTweenBuilder SetPositionEase(Ease value)
    {
        RequireConfig().SetPositionEase(value);
        return this;
    }

    public SnapshotTweenBuilder SetPositionSnapping(bool value)
    {
        RequireConfig().SetPositionSnapping(value);
        return this;
    }

    public SnapshotTweenBuilder SetRotationTweenEnabled(bool value)
    {
        RequireConfig().SetRotationTweenEnabled(value);
        return this;
    }

    public SnapshotTweenBuilder SetRotationSpace(TransformSpace value)
    {
        RequireConfig().SetRotationSpace(value);
        return this;
    }

    public SnapshotTweenBuilder SetRotationEase(Ease value)
    {
        RequireConfig().SetRotationEase(value);
        return this;
    }

    public SnapshotTweenBuilder SetLocalScaleTweenEnabled(bool value)
    {
        RequireConfig().SetLocalScaleTweenEnabled(value);
        return this;
    }

    public SnapshotTweenBuilder SetLocalScaleEase(Ease value)
    {
        RequireConfig().SetLocalScaleEase(value);
        return this;
    }

    public SnapshotTweenBuilder SetAllEase(Ease value)
    {
        RequireConfig().SetAllEase(value);
        return this;
    }

    public SnapshotTweenBuilder SetAllSpace(TransformSpace value)
    {
        RequireConfig().SetAllSpace(value);
        return this;
    }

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
