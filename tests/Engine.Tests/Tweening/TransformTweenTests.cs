/*
 * Checks the tween shortcuts on Transform (jumps, moves, scaling, rotations) and how tweens
 * respond to time scale, destroyed objects and waiting routines. A test starts a tween, usually on
 * the shared subject, advances the headless host by frames of an eighth of a second, and reads
 * back the pose or value at known moments. Waiter supplies what the last tests need: a component
 * with a property to tween, and a routine that records the frame in which its wait ended.
 */
using System.Collections;
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.125f };
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before this object is created.
    /// Keep that order.
    /// </summary>
    private readonly Transform _t = new GameObject("subject").Transform;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void JumpStartsHopsToItsPowerAtEachHopMiddleAndLandsOnTheEnd()
    {
        _t.Position = new Vector3(0, 1, 0);
        _t.TweenJump(new Vector3(8, 1, 4), power: 2f, hops: 2, duration: 1f).SetEase(Ease.Linear);
        // Starting the jump moves nothing yet; the first change comes with the next frame.
        Assert.Equal(new Vector3(0, 1, 0), _t.Position);

        var heights = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            _host.Step();
            // Entry i is the position after (i + 1) × 0.125 s, so index 1 is 0.25 s and index 7 is
            // the end.
            heights.Add(_t.Position);
        }

        // Hop middles at 0.25 s and 0.75 s: the line's height plus the power; between hops back on the line.
        Assert.Equal(new Vector3(2, 3, 1), heights[1]);
        Assert.Equal(new Vector3(4, 1, 2), heights[3]);
        Assert.Equal(new Vector3(6, 3, 3), heights[5]);
        Assert.Equal(new Vector3(8, 1, 4), heights[7]);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void LocalJumpWithTheDefaultEaseLandsExactly()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 5, 5);
        // The subject keeps its local position of zero under a parent at (5, 5, 5). This separates
        // local from world space: a jump that wrote world positions would end at local (-5, -5,
        // -2), not (0, 0, 3).
        _t.SetParent(parent, worldPositionStays: false);
        _t.TweenLocalJump(new Vector3(0, 0, 3), 1f, 1, 0.5f);

        _host.Step(2);
        // Two of the four frames have passed, the middle of the single hop. The height is only
        // bounded, just under the power of 1, while the landing below must be exact.
        Assert.True(_t.LocalPosition.Y > 0.9f, $"mid-hop {_t.LocalPosition}");
        _host.Step(2);
        Assert.Equal(new Vector3(0, 0, 3), _t.LocalPosition);
    }

    /// <summary>
    /// The names are keys: the test picks both the tween and the property it reads by them. Angles
    /// are read back as 0 to 360, so a turn of -90 passes 315 halfway and ends at 270, and one of
    /// -160 passes 280 and ends at 200.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        // name, value after 0.5 s of a 1 s linear tween from the start pose, end value
        { "move", new Vector3(1, 2, 3), new Vector3(2, 4, 6) },
        { "local move y", new Vector3(0, 2, 0), new Vector3(0, 4, 0) },
        { "move z snapped", new Vector3(0, 0, 4), new Vector3(0, 0, 7) },
        { "scale", new Vector3(2, 2, 2), new Vector3(3, 3, 3) },
        { "euler fast (0,0,270) turns -90", new Vector3(0, 0, 315), new Vector3(0, 0, 270) },
        { "euler shortest path (0,200,0) turns -160", new Vector3(0, 280, 0), new Vector3(0, 200, 0) },
        { "quaternion", new Vector3(45, 0, 0), new Vector3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TransformTweenHalfwayAndAtTheEnd(string name, Vector3 half, Vector3 end)
    {
        // A name without its own arm falls through to the quaternion rotation, so a new row needs
        // an arm here.
        var tween = name switch
        {
            "move" => _t.TweenMove(new Vector3(2, 4, 6), 1f),
            "local move y" => _t.TweenLocalMoveY(4f, 1f),
            "move z snapped" => _t.TweenMoveZ(7f, 1f, snapping: true), // 3.5 rounds to even
            "scale" => _t.TweenScale(3f, 1f),
            "euler fast (0,0,270) turns -90" => _t.TweenLocalRotate(new Vector3(0, 0, 270), 1f, RotateMode.Fast),
            "euler shortest path (0,200,0) turns -160" => _t.TweenRotate(new Vector3(0, 200, 0), 1f, RotateMode.ShortestPath),
            _ => _t.TweenRotateQuaternion(EulerAngles.ToQuaternion(new Vector3(90, 0, 0)), 1f),
        };
        tween.SetEase(Ease.Linear);
        // Position also serves the local move, because the subject has no parent and its local and
        // world positions agree.
        var read = name.StartsWith("scale", StringComparison.Ordinal) ? () => _t.LocalScale
            : name.StartsWith("euler", StringComparison.Ordinal) || name == "quaternion" ? () => _t.EulerAngles
            : (Func<Vector3>)(() => _t.Position);

        _host.Step(4);
        AssertNear(half, read());
        _host.Step(4);
        AssertNear(end, read());
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DelayAndUnscaledTime()
    {
        Time.TimeScale = 0f;
        var scaled = _t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        // Delay and duration add up to 0.75 s, six frames of real time. It is therefore still
        // active after two frames and gone after six, while the scaled tween does not move at all.
        var unscaled = Tween.To(() => 0f, _ => { }, 1f, 0.5f).SetUnscaledTime().SetDelay(0.25f);

        _host.Step(2);
        Assert.True(unscaled.IsActive);
        _host.Step(4);
        Assert.False(unscaled.IsActive);
        Assert.True(scaled.IsActive);
        Assert.Equal(0f, _t.Position.X);
    }

    [Theory]
    [InlineData("float", false, 2f)]
    [InlineData("float", true, 4f)]
    [InlineData("move", false, 2f)]
    [InlineData("move", true, 4f)]
    [InlineData("sequence", false, 2f)]
    [InlineData("sequence", true, 4f)]
    public void AtHalfTimeScaleATweenMovesAtHalfSpeedUnlessItRunsOnRealTime(string kind, bool unscaled, float afterHalfASecond)
    {
        var value = 0f;
        Time.TimeScale = 0.5f;
        Tween tween = kind switch
        {
            "float" => Tween.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear),
            "move" => _t.TweenMoveX(8f, 1f).SetEase(Ease.Linear),
            _ => Tween.Sequence().Append(Tween.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear)),
        };
        // For a sequence the flag is set on the outside only, and the tween within must follow it.
        // Four frames are 0.5 s of real time but 0.25 s of scaled time, so 0→8 over 1 s reaches 4
        // or 2.
        tween.SetUnscaledTime(unscaled);

        _host.Step(4);
        Assert.Equal(afterHalfASecond, kind == "move" ? _t.Position.X : value, 4);
    }

    [Fact]
    public void DestroyingTheObjectEndsItsTweensQuietly()
    {
        var completed = false;
        _t.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completed = true);
        _host.Step();
        EngineObject.Destroy(_t.GameObject);
        // More than the 1 s the tween would have needed, so a missing completion shows that
        // destruction ended it and not that time was too short.
        _host.Step(10);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void TargetAccessorTweenWritesItsTargetAndEndsWithIt()
    {
        var holder = _t.GameObject.AddComponent<Waiter>();
        // This overload hands the target to both accessors, so the static lambdas capture nothing,
        // and it also makes the holder the tween's target without a SetTarget call.
        var tween = Tween.To(holder, static h => h.Level, static (h, v) => h.Level = v, 4f, 1f).SetEase(Ease.Linear);
        Assert.Same(holder, tween.Target);

        _host.Step(2);
        Assert.Equal(1f, holder.Level);
        EngineObject.Destroy(holder);
        _host.Step(3);
        Assert.False(tween.IsActive);
        Assert.Equal(1.5f, holder.Level); // one more frame before the deferred destruction
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 2)]
    public void RoutineWaitsUntilTheTweenCompletesOrIsKilled(bool kill, int resumedAtFrame)
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        // Must be set before the routine starts, because the routine reads it to find what to wait
        // for.
        waiter.Tween = _t.TweenMoveX(1f, 0.5f);
        waiter.StartRoutine(waiter.Wait());
        _host.Step();
        if (kill)
        {
            waiter.Tween.Kill();
        }

        _host.Step(6);
        // The move lasts four frames and the wait ends at frame count 5; killed after the first
        // frame, it ends at 2.
        Assert.Equal(resumedAtFrame, waiter.ResumedAtFrame);
        // Tells the two endings apart: a killed move stops short of 1, a completed one reaches it.
        Assert.Equal(kill, _t.Position.X < 1f);
    }

    /// <summary>
    /// The tolerance absorbs rounding, such as that of angles read back from a rotation. Angles are
    /// compared as plain numbers, so 0 and 360 would count as far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    public sealed class Waiter : Component
    {
        public Tween Tween { get; set; }

        public float Level { get; set; }

        /// <summary>
        /// Stays at -1 as long as the routine has not resumed, which matches no expected frame.
        /// </summary>
        public int ResumedAtFrame { get; private set; } = -1;

        public IEnumerator Wait()
        {
            yield return Tween.WaitForCompletion();
            ResumedAtFrame = Time.FrameCount;
        }
    }
}
