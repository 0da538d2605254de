/*
 * Tests how routines started on a component wait, resume, stop and clean up, with frames advanced
 * by hand on a headless host. Each test starts iterator methods on one shared component, steps the
 * host and then compares the notes they left, or asks a handle whether it is still running. A
 * routine runs to its first yield inside StartRoutine, at frame 0, and then waits for the host to
 * step, so the order of starting, stopping and stepping decides the expected frame numbers.
 */
using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Routines;

namespace Tinmarsh.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// The expected notes count frames from 0, so each test needs a host of its own, made before
    /// anything that touches the engine.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _steps = [];
    private readonly Host _component;

    public RoutineTests()
    {
        // A tenth of a second per frame turns waits into frame counts: 0.35 seconds is not over
        // after three frames (0.3) but is after four (0.4).
        _host.FrameDelta = 0.1f;
        _component = new GameObject("Host").AddComponent<Host>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Stamps the step with the current frame, so one list comparison checks both order and timing:
    /// "after" on frame 3 becomes after@3.
    /// </summary>
    private void Note(string what) => _steps.Add($"{what}@{Time.FrameCount}");

    /// <summary>
    /// The rows are static and made without a test instance, so each holds a factory, which the
    /// routine calls with its own test once host and component exist. The number is the frame of
    /// resumption. An operation due in two frames frees its waiter on frame 3, one frame later,
    /// whereas a finished nested enumerator or routine lets its parent go on in the same frame.
    /// </summary>
    public static TheoryData<string, Func<RoutineTests, object?>, int> Waits => new()
    {
        { "next frame", _ => null, 1 },
        { "scaled seconds", _ => new WaitForSeconds(0.35f), 4 },
        { "real seconds", _ => new WaitForSecondsRealtime(0.35f), 4 },
        { "condition", t => new WaitUntil(() => Time.FrameCount >= 3), 3 },
        { "while", t => new WaitWhile(() => Time.FrameCount < 2), 2 },
        { "async operation", _ => AsyncOperation.Start(null, framesFromNow: 2), 3 },
        { "nested enumerator", t => t.Nested(2), 2 },
        { "routine handle", t => t._component.StartRoutine(t.Nested(3)), 3 },
    };

    /// <summary>
    /// The first yield is reached on starting, so Nested(2) yields on frames 0 and 1 and ends on
    /// frame 2.
    /// </summary>
    private IEnumerator Nested(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitResumesOnTheExpectedFrame(string kind, Func<RoutineTests, object?> makeWait, int resumeFrame)
    {
        _component.StartRoutine(Body());
        Assert.Equal(["before@0"], _steps);

        // Six frames reach past the latest expected resumption, frame 4, so a wait that ends
        // slightly late shows its real frame instead of a missing note.
        _host.Step(6);
        Assert.Equal(["before@0", $"after@{resumeFrame}"], _steps);

        IEnumerator Body()
        {
            Note("before");
            yield return makeWait(this);
            Note("after");
            _ = kind;
        }
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScaleAndRealOnesDoNot()
    {
        // At half speed a frame adds 0.05 scaled seconds, so 0.2 takes four frames; the real wait
        // still gains 0.1 a frame and takes two.
        Time.TimeScale = 0.5f;
        _component.StartRoutine(Wait(new WaitForSeconds(0.2f), "scaled"));
        _component.StartRoutine(Wait(new WaitForSecondsRealtime(0.2f), "real"));
        _host.Step(5);
        Assert.Equal(["real@2", "scaled@4"], _steps);

        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            Note(name);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARoutineStopsWhenItsHostIsDestroyedOrDeactivatedMidWait(bool destroy)
    {
        var routine = _component.StartRoutine(Body());
        _host.Step(2);
        if (destroy)
        {
            EngineObject.Destroy(_component.GameObject);
        }
        else
        {
            _component.GameObject.SetActive(false);
        }

        // The wait was due around frame 5, so ten more frames would have exposed a routine that
        // was still alive.
        _host.Step(10);
        Assert.False(routine.IsRunning);
        Assert.Empty(_steps);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            Note("should not run");
        }
    }

    [Fact]
    public void AHostDestroyedByItsOwnRoutineStopsEveryRoutineEvenWhenAWaiterEndsMeanwhile()
    {
        // The child destroys the host while routines resume; stopping it lets its waiting parent run to its end at
        // once, so two routines leave the host's list in one stop. The one started first must still be stopped.
        _component.StartRoutine(Forever());
        _component.StartRoutine(Parent());
        _host.Step(3);

        // The child cleans up last because its own step destroys the host: its finally cannot run
        // until that step has reached the next yield.
        Assert.Equal(["parent on@1", "parent finally@1", "forever finally@1", "child finally@1"], _steps);
        Assert.True(_component.IsDestroyed);
        Assert.Equal(0, RoutineScheduler.RunningCount);
        Assert.Equal(0, Log.ExceptionCount);

        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Note("forever finally");
            }
        }

        IEnumerator Parent()
        {
            try
            {
                yield return _component.StartRoutine(Child());
                Note("parent on");
            }
            finally
            {
                Note("parent finally");
            }
        }

        IEnumerator Child()
        {
            try
            {
                yield return null;
                EngineObject.DestroyImmediate(_component.GameObject);
                yield return null;
            }
            finally
            {
                Note("child finally");
            }
        }
    }

    [Fact]
    public void StopRoutineAndStopAllRoutinesEndWaits()
    {
        var one = _component.StartRoutine(Forever("one"));
        _component.StartRoutine(Forever("two"));
        _host.Step();
        _component.StopRoutine(one);
        _host.Step();
        _component.StopAllRoutines();
        // One was stopped after frame 1 and two after frame 2, so these frames must add nothing.
        _host.Step(2);
        Assert.Equal(["one@1", "two@1", "two@2"], _steps);

        IEnumerator Forever(string name)
        {
            while (true)
            {
                yield return null;
                Note(name);
            }
        }
    }

    [Fact]
    public void AStepThatThrowsIsLoggedAndEndsOnlyThatRoutine()
    {
        var bad = _component.StartRoutine(Throws());
        // This one needs three frames, so it must still be running after two, although the other
        // threw on frame 1.
        var good = _component.StartRoutine(Nested(3));
        _host.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(1, Tinmarsh.Engine.Diagnostics.Log.ExceptionCount);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    public enum Abandon
    {
        InnermostThrows,
        StoppedFromOutside,
        StoppedFromItsOwnStep,
        HostDeactivated,
    }

    [Theory]
    [InlineData(Abandon.InnermostThrows, 1)]
    [InlineData(Abandon.StoppedFromOutside, 0)]
    [InlineData(Abandon.StoppedFromItsOwnStep, 0)]
    [InlineData(Abandon.HostDeactivated, 0)]
    public void AnAbandonedStackRunsItsFinallyBlocksInnermostFirst(Abandon how, int exceptions)
    {
        // Declared ahead of its value because Innermost captures it. StartRoutine runs Innermost
        // to its first yield while this is still null, so Innermost may read it only after that
        // yield.
        Routine? routine = null;
        routine = _component.StartRoutine(Level("outer", Level("middle", Innermost())));
        _host.Step();
        // The other two ways need nothing here: they happened inside Innermost's own step, during
        // the frame above.
        switch (how)
        {
            case Abandon.StoppedFromOutside:
                _component.StopRoutine(routine);
                break;
            case Abandon.HostDeactivated:
                _component.GameObject.SetActive(false);
                break;
        }

        _host.Step(3);

        // Notes such as "innermost resumed" and the frame stamps are dropped, since only the order
        // of cleanup must be the same for all four ways.
        Assert.Equal(["finally innermost", "finally middle", "finally outer"], _steps.Where(s => s.StartsWith("finally", StringComparison.Ordinal)).Select(s => s.Split('@')[0]));
        Assert.DoesNotContain(_steps, s => s.Contains("should not go on", StringComparison.Ordinal));
        Assert.False(routine.IsRunning);
        Assert.Equal(exceptions, Tinmarsh.Engine.Diagnostics.Log.ExceptionCount);

        IEnumerator Innermost()
        {
            try
            {
                yield return null;
                Note("innermost resumed");
                if (how == Abandon.InnermostThrows)
                {
                    throw new InvalidOperationException("bad step");
                }

                if (how == Abandon.StoppedFromItsOwnStep)
                {
                    // Stopping does not cut the running step short: it goes on to its next yield,
                    // and only then can its finally run.
                    _component.StopRoutine(routine);
                    Note("after the stop");
                }

                yield return null;
                Note("innermost should not go on");
            }
            finally
            {
                Note("finally innermost");
            }
        }

        IEnumerator Level(string name, IEnumerator nested)
        {
            try
            {
                yield return nested;
                Note(name + " should not go on");
            }
            finally
            {
                Note("finally " + name);
            }
        }
    }

    private static void FailCleanup() => throw new InvalidOperationException("cleanup failed");

    [Fact]
    public void AFinallyThatThrowsIsLoggedAndTheOuterOnesStillRun()
    {
        var routine = _component.StartRoutine(Outer());
        // No frame is stepped in between: starting has already taken Inner into its try block,
        // without which its finally would have nothing to run.
        _component.StopRoutine(routine);

        Assert.Equal(["finally outer@0"], _steps);
        Assert.Equal(1, Tinmarsh.Engine.Diagnostics.Log.ExceptionCount);

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                Note("finally outer");
            }
        }

        static IEnumerator Inner()
        {
            try
            {
                yield return null;
            }
            finally
            {
                FailCleanup();
            }
        }
    }
}
