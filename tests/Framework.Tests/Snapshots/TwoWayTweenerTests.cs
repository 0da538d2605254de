/*
 * Checks a component that tweens an object back and forth between two stored poses. The
 * constructor places the poses at x 0 and x 10 with equal rotation and scale, so X alone shows the
 * progress, and _callbacks records which completion callbacks ran. The tests start a tween, step
 * the host by frames and then look at X, the state and the tweening flag, including when a tween
 * is interrupted or started from a callback.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Snapshots;

namespace Tinmarsh.Orrery.Common.Tests.Snapshots;

public sealed class TwoWayTweenerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TwoWayTweener _tweener;
    private readonly List<string> _callbacks = [];

    public TwoWayTweenerTests()
    {
        _tweener = new GameObject("Door").AddComponent<TwoWayTweener>();
        _tweener.FirstSnapshot = new Snapshot(Vector3.Zero, Quaternion.Identity, Vector3.One);
        _tweener.SecondSnapshot = new Snapshot(new Vector3(10, 0, 0), Quaternion.Identity, Vector3.One);
    }

    private float X => _tweener.Transform.LocalPosition.X;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AFreshTweenerGoesToTheSecondPoseWhateverItsTransform()
    {
        // The object starts at neither pose. The target is chosen from the stored state and not
        // from where the object stands.
        _tweener.Transform.LocalPosition = new Vector3(-3, 0, 0);
        // The flag is read inside the callback, to show that the tween already counts as finished
        // when the callback runs.
        _tweener.TweenToNext(false, () => _callbacks.Add($"second done, tweening {_tweener.IsCurrentlyTweening}"));

        // The state names the pose being headed for, so it changes as soon as the tween starts and
        // not on arrival.
        Assert.Equal(TwoWayTweener.State.Second, _tweener.CurrentState);
        Assert.True(_tweener.IsCurrentlyTweening);
        _host.Step(61);

        Assert.Equal(10f, X, 3);
        Assert.False(_tweener.IsCurrentlyTweening);
        Assert.Equal(["second done, tweening False"], _callbacks);
        Assert.False(_tweener.ActiveTween.IsActive);

        // Killing the finished sequence again has no visible effect.
        _tweener.TweenToNext(false, null);
        Assert.Equal(TwoWayTweener.State.First, _tweener.CurrentState);
        _host.Step(61);
        Assert.Equal(0f, X, 3);
    }

    [Theory]
    [InlineData(false, 5f, 2.5f)]
    [InlineData(true, 10f, 5f)]
    public void AnInterruptedTweenDropsItsCallbackAndTheNextOneTakesItsWholeDuration(bool completeActiveTween, float xAtInterrupt, float xHalfwayBack)
    {
        // At 30 of 60 frames x is 5. Without completion the way back starts there and is at 2.5
        // after half a second; with completion x first jumps to 10 and is at 5 by then. Both take
        // the full second, however short the remaining distance.
        _tweener.TweenToSecond(false, () => _callbacks.Add("second"));
        _host.Step(30);
        Assert.Equal(5f, X, 0);

        _tweener.TweenToFirst(completeActiveTween, () => _callbacks.Add("first"));
        Assert.Equal(xAtInterrupt, X, 0);
        Assert.Equal(TwoWayTweener.State.First, _tweener.CurrentState);

        _host.Step(30);
        Assert.Equal(xHalfwayBack, X, 0);
        Assert.True(_tweener.IsCurrentlyTweening);

        _host.Step(31);
        Assert.Equal(0f, X, 3);
        Assert.False(_tweener.IsCurrentlyTweening);
        // The callback of the interrupted tween is missing even in the row where that tween was
        // completed by force.
        Assert.Equal(["first"], _callbacks);
    }

    [Fact]
    public void TheCallbackCanStartTheNextTween()
    {
        _tweener.ToSecondTweenConfig.SetDuration(0.25f);
        _tweener.ToFirstTweenConfig.SetDuration(0.25f);
        // Each tween lasts 15 frames, so the way out and the way back fit into the 40 steps below.
        _tweener.TweenToNext(false, () => _tweener.TweenToNext(false, () => _callbacks.Add("back")));

        _host.Step(40);
        Assert.Equal(0f, X, 3);
        Assert.Equal(["back"], _callbacks);
        Assert.Equal(TwoWayTweener.State.First, _tweener.CurrentState);
    }

    [Fact]
    public void AnUnknownStateFailsWithoutAParameterName()
    {
        _tweener.CurrentState = (TwoWayTweener.State)4;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _tweener.TweenToNext(false, null));
        Assert.Null(error.ParamName);
    }
}
