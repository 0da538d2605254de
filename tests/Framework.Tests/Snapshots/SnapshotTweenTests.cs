/*
 * Checks the tweens that move a transform towards a snapshot, both as one sequence set up through
 * a builder and as single tweens for one component. DOOrient gives a builder whose setters change
 * a config object, and Build reads that config and creates the sequence; the host is then stepped
 * frame by frame and the transform is compared with the expected pose. The expected values rely on
 * 60 steps making one second.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Orrery.Common.Snapshots;

namespace Tinmarsh.Orrery.Common.Tests.Snapshots;

public sealed class SnapshotTweenTests : IDisposable
{
    /// <summary>
    /// The pose differs from that of a new object in each component, so a tween that is missing or
    /// runs when it should not is visible.
    /// </summary>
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

        // Thirty frames are half of the default second. On a linear ease x is then halfway from 0
        // to 10, and the scale halfway from 1 to 3.
        _host.Step(30);
        Assert.Equal(5f, child.LocalPosition.X, 1);
        Assert.Equal(2f, child.LocalScale.X, 1);

        // This makes 61 frames, one more than a second needs, so that rounding in the summed frame
        // times cannot leave the sequence just short of its end.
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

        // SetAllSpace covers position and rotation only, as the scale is always tweened locally.
        var builder = child.DOOrient(Goal, 0.5f).SetAllSpace(TransformSpace.World);
        Assert.Equal((TransformSpace.World, TransformSpace.World), (builder.Config!.PositionSpace, builder.Config.RotationSpace));
        builder.Build();
        _host.Step(40);

        // World x 10 under a parent at 100 with scale 2 means a local x of -45, so treating the
        // goal as a local pose would fail clearly.
        Assert.True(Vector3.Distance(Goal.Position, child.Position) < 1e-3f, $"world position {child.Position}");
        Assert.True(Quaternion.Dot(Goal.Rotation, child.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(3, 3, 3), child.LocalScale);
    }

    [Fact]
    public void AllTweensDisabledGiveAnEmptySequenceOnTheTarget()
    {
        var transform = new GameObject("T").Transform;
        var sequence = transform.DOOrient(Goal).SetAllTweensEnabled(false).Build();

        // Even with nothing to play, Build returns an active sequence bound to the transform, with
        // a duration of zero, so callers need no special case for it.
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
        // The returned builder is dropped, yet the duration is set: the setters write to the
        // config object that was passed in, and whoever shares that object sees the change.
        transform.DOOrient(Goal, shared).SetDuration(2);
        Assert.Equal(2f, shared.Duration);

        // Without a config argument each call makes its own, so the ease set through a must not
        // appear in b.
        var a = transform.DOOrient(Goal);
        var b = transform.DOOrient(Goal);
        a.SetAllEase(Ease.InOutBack);
        Assert.Equal(Ease.InOutBack, a.Config!.LocalScaleEase);
        Assert.Equal(Ease.Linear, b.Config!.PositionEase);

        // Both names lead to the same config object, so a setting made through copy is visible
        // through a.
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
        // The sequence took its duration when it was built, so changing the config afterwards must
        // not affect it.
        config.SetDuration(5);

        Assert.Equal(0.5f, sequence.Duration, 4);
    }

    [Fact]
    public void ABadSpaceFailsWhileBuildingNamingTheParameter()
    {
        var transform = new GameObject("T").Transform;
        // The setter accepts an undefined space without complaint; the check happens only when the
        // sequence is built.
        var builder = transform.DOOrient(Goal).SetRotationSpace((TransformSpace)9);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => builder.Build());
        Assert.Equal("space", error.ParamName);
        // The single tween has no separate build step, so here the call itself throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => transform.DOOrientPosition(Goal, (TransformSpace)2, 1, false));
    }

    [Fact]
    public void SingleTweensMoveOneComponent()
    {
        var transform = new GameObject("T").Transform;
        // These tweens start without a Build call. A quarter of a second is 15 frames, so the 20
        // steps below run past the end.
        transform.DOOrientPosition(Goal, TransformSpace.World, 0.25f, snapping: false).SetEase(Ease.Linear);
        transform.DOOrientScale(Goal, 0.25f);
        _host.Step(20);

        Assert.Equal(Goal.Position, transform.Position);
        Assert.Equal(Goal.Scale, transform.LocalScale);
        Assert.Equal(Quaternion.Identity, transform.Rotation);
    }

    /// <summary>
    /// The numbers are the local x, the turn in degrees and the local scale after a third of the
    /// time. Linear gives 10/3, 90/3 = 30 and 1 + 2/3 = 5/3. A quad ease squares the third to 1/9,
    /// giving 10/9, 10 and 1 + 2/9 = 11/9. Snapping rounds 3.33 to 3, and a disabled tween leaves
    /// the starting value.
    /// </summary>
    public static TheoryData<string, Func<SnapshotTweenBuilder, SnapshotTweenBuilder>, float, float, float> BuilderSettings => new()
    {
        { "defaults", b => b, 10f / 3f, 30f, 5f / 3f },
        { "position snapped to whole numbers", b => b.SetPositionSnapping(true), 3f, 30f, 5f / 3f },
        { "position in quad", b => b.SetPositionEase(Ease.InQuad), 10f / 9f, 30f, 5f / 3f },
        { "position in world space", b => b.SetPositionSpace(TransformSpace.World), 5f / 3f, 30f, 5f / 3f },
        { "position off", b => b.SetPositionTweenEnabled(false), 0f, 30f, 5f / 3f },
        { "rotation in quad", b => b.SetRotationEase(Ease.InQuad), 10f / 3f, 10f, 5f / 3f },
        { "rotation off", b => b.SetRotationTweenEnabled(false), 10f / 3f, 0f, 5f / 3f },
        { "scale in quad", b => b.SetLocalScaleEase(Ease.InQuad), 10f / 3f, 30f, 11f / 9f },
        { "scale off", b => b.SetLocalScaleTweenEnabled(false), 10f / 3f, 30f, 1f },
    };

    // A third of the way through a one-second sequence towards x 10, a quarter turn and scale 3, under a parent of
    // scale 2 (so a world-space move covers half the local distance).
    [Theory]
    [MemberData(nameof(BuilderSettings))]
    public void EachBuilderSettingShowsInTheSequence(string name, Func<SnapshotTweenBuilder, SnapshotTweenBuilder> setting, float localX, float degrees, float scale)
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject("Child", parent).Transform;

        setting(child.DOOrient(Goal)).Build();
        _host.Step(20);

        // The w of a rotation is the cosine of half its angle, so 30 degrees is read back from
        // about 0.966. The clamp keeps a w rounded slightly above 1 from turning Acos into NaN.
        var turned = 2f * MathF.Acos(Math.Clamp(child.LocalRotation.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.True(Math.Abs(localX - child.LocalPosition.X) < 1e-3f, $"{name}: x {child.LocalPosition.X}");
        Assert.True(Math.Abs(degrees - turned) < 0.05f, $"{name}: {turned} degrees");
        Assert.True(Math.Abs(scale - child.LocalScale.X) < 1e-3f, $"{name}: scale {child.LocalScale.X}");
    }
}
