using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Orrery.Common.Snapshots;

namespace Tinmarsh.Orrery.Common.Tests.Snapshots;

public sealed class SnapshotTweenTests : IDisposable
{
    private static readonly Snapshot Goal = new(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(3, 3, 3));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithTheDefaultsTheSequenceMovesTurnsAndScalesLocallyOverOneSecondLinearly()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = new GameObject("Child", parent).Transform;

        var sequence = child.DOOrient(Goal).Build();
        Assert.Equal(1f, sequence.Duration, 4);
        Assert.Same(child, sequence.Tween.Target);

        _host.Step(30);
        Assert.Equal(5f, child.LocalPosition.X, 1);
        Assert.Equal(2f, child.LocalScale.X, 1);

        _host.Step(31);
        Assert.False(sequence.IsActive);
        Assert.True(child.TakeSnapshot(TransformSpace.Local, getLocalScale: true) == Goal);
    }

    [Fact]
    public void WorldSpaceReachesTheWorldPoseWhileTheScaleStaysLocal()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child", parent).Transform;

        var builder = child.DOOrient(Goal, 0.5f).SetAllSpace(TransformSpace.World);
        Assert.Equal((TransformSpace.World, TransformSpace.World), (builder.Config!.PositionSpace, builder.Config.RotationSpace));
        builder.Build();
        _host.Step(40);

        Assert.True(Vector3.Distance(Goal.Position, child.Position) < 1e-3f, $"world position {child.Position}");
        Assert.True(Quaternion.Dot(Goal.Rotation, child.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(3, 3, 3), child.LocalScale);
    }

    [Fact]
    public void AllTweensDisabledGiveAnEmptySequenceOnTheTarget()
    {
        var transform = new GameObject("T").Transform;
        var sequence = transform.DOOrient(Goal).SetAllTweensEnabled(false).Build();

        Assert.True(sequence.IsActive);
        Assert.Equal(0f, sequence.Duration);
        Assert.Same(transform, sequence.Tween.Target);
        _host.Step(5);
        Assert.Equal(Vector3.Zero, transform.LocalPosition);
    }

    [Fact]
    public void BuildersShareOnlyTheConfigTheyWereGiven()
    {
        var transform = new GameObject("T").Transform;
        var shared = new SnapshotTweenConfig();
        transform.DOOrient(Goal, shared).SetDuration(2);
        Assert.Equal(2f, shared.Duration);

        var a = transform.DOOrient(Goal);
        var b = transform.DOOrient(Goal);
        a.SetAllEase(Ease.InOutBack);
        Assert.Equal(Ease.InOutBack, a.Config!.LocalScaleEase);
        Assert.Equal(Ease.Linear, b.Config!.PositionEase);

        var copy = a;
        copy.SetPositionSnapping(true);
        Assert.True(a.Config.PositionSnapping);
    }

    [Fact]
    public void TheConfigIsReadWhenBuilding()
    {
        var transform = new GameObject("T").Transform;
        var config = new SnapshotTweenConfig().SetDuration(0.5f);
        var sequence = transform.DOOrient(Goal, config).Build();
        config.SetDuration(5);

        Assert.Equal(0.5f, sequence.Duration, 4);
    }

    [Fact]
    public void ABadSpaceFailsWhileBuildingNamingTheParameter()
    {
        var transform = new GameObject("T").Transform;
        var builder = transform.DOOrient(Goal).SetRotationSpace((TransformSpace)9);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => builder.Build());
        Assert.Equal("space", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => transform.DOOrientPosition(Goal, (TransformSpace)2, 1, false));
    }

    [Fact]
    public void SingleTweensMoveOneComponent()
    {
        var transform = new GameObject("T").Transform;
        transform.DOOrientPosition(Goal, TransformSpace.World, 0.25f, snapping: false).SetEase(Ease.Linear);
        transform.DOOrientScale(Goal, 0.25f);
        _host.Step(20);

        Assert.Equal(Goal.Position, transform.Position);
        Assert.Equal(Goal.Scale, transform.LocalScale);
        Assert.Equal(Quaternion.Identity, transform.Rotation);
    }
}
