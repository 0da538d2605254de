using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests()
    {
        Recorder.Clear();

        // 1/50 s per frame: exactly one fixed step per frame, so journals read frame by frame.
        _host.FrameDelta = Time.FixedDeltaTime;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AwakeAndOnEnableRunInsideAddComponentAndStartPrecedesTheFirstUpdate()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        // No frame has run yet, so both calls must have come from inside AddComponent.
        Assert.Equal(["r.Awake@0", "r.OnEnable@0"], Recorder.Journal);

        _host.Step(2);
        Assert.Equal(
            ["r.Awake@0", "r.OnEnable@0", "r.Start@1", "r.FixedUpdate@1", "r.Update@1", "r.LateUpdate@1", "r.FixedUpdate@2", "r.Update@2", "r.LateUpdate@2"],
            Recorder.Journal);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Phase
    {
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        Routine,
        AsyncCompletion,
    }

    /// <summary>A component that, in one chosen phase of frame 2, creates a recorder on a new object.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Set by the test after AddComponent has returned. That is early enough, because it is
        /// first read in Start, on frame 1.
        /// </summary>
        public Phase When;
        /// <summary>
        /// Keeps a phase that runs more than once in frame 2 from spawning a second object.
        /// </summary>
        private bool _done;

        protected override void Start()
        {
            // Start runs on frame 1. Both the routine and the async operation begun here reach
            // Spawn on frame 2, the same frame in which SpawnIf acts for the other phases.
            if (When == Phase.Routine)
            {
                StartRoutine(SpawnLater());
            }
            else if (When == Phase.AsyncCompletion)
            {
                AsyncOperation.Start(Spawn);
            }
        }

        protected override void FixedUpdate() => SpawnIf(Phase.FixedUpdate);

        protected override void Update() => SpawnIf(Phase.Update);

        protected override void LateUpdate() => SpawnIf(Phase.LateUpdate);

        private System.Collections.IEnumerator SpawnLater()
        {
            // Gives up the rest of frame 1, so that Spawn runs when the routine is resumed on
            // frame 2.
            yield return null;
            Spawn();
        }

        private void SpawnIf(Phase phase)
        {
            if (phase == When && Time.FrameCount == 2 && !_done)
            {
                Spawn();
            }
        }

        private void Spawn()
        {
            _done = true;
            new GameObject("Spawned").AddComponent<SpawnedRecorder>();
        }
    }

    private sealed class SpawnedRecorder : Recorder
    {
        /// <summary>
        /// The label has to be set in the constructor, because Awake is journalled inside
        /// AddComponent; set afterwards, as other tests do, it would miss the first two entries.
        /// </summary>
        public SpawnedRecorder() => Label = "s";
    }

    [Theory]
    [InlineData(Phase.FixedUpdate, "s.Awake@2,s.OnEnable@2,s.Start@3,s.FixedUpdate@3,s.Update@3")]
    [InlineData(Phase.Update, "s.Awake@2,s.OnEnable@2,s.Start@3,s.FixedUpdate@3,s.Update@3")]
    [InlineData(Phase.LateUpdate, "s.Awake@2,s.OnEnable@2,s.Start@3,s.FixedUpdate@3,s.Update@3")]
    [InlineData(Phase.Routine, "s.Awake@2,s.OnEnable@2,s.Start@3,s.FixedUpdate@3,s.Update@3")]
    [InlineData(Phase.AsyncCompletion, "s.Awake@2,s.OnEnable@2,s.Start@3,s.FixedUpdate@3,s.Update@3")]
    public void AComponentAddedDuringAPhaseIsNotCalledByThatPhaseAndStartsNextFrame(Phase phase, string expected)
    {
        new GameObject("Spawner").AddComponent<Spawner>().When = phase;
        _host.Step(3);
        // Keeps the spawned recorder's entries and drops LateUpdate, so the expected strings make
        // no claim about that phase. Spawned on frame 2, it must show nothing but Awake and
        // OnEnable there, and Start on frame 3.
        var spawned = Recorder.Journal.Where(e => e.StartsWith("s.", StringComparison.Ordinal) && !e.Contains("LateUpdate", StringComparison.Ordinal));
        Assert.Equal(expected, string.Join(",", spawned));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTakesChildrenWithTheParent()
    {
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>().Label = "p";
        var child = new GameObject("C", parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        // This frame gets Awake, OnEnable and Start out of the way, so the journal checked below
        // holds frame 2 alone.
        _host.Step();
        Recorder.Clear();

        EngineObject.Destroy(parent);
        // Destroy only marks the object: until the next step it still exists and no callback has
        // run.
        Assert.True(parent.Exists());
        Assert.Empty(Recorder.Journal);

        _host.Step();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        // Both objects still get a full frame 2. Teardown then goes method by method, with
        // OnDisable on parent and child before either OnDestroy.
        Assert.Equal(
            ["p.FixedUpdate@2", "c.FixedUpdate@2", "p.Update@2", "c.Update@2", "p.LateUpdate@2", "c.LateUpdate@2", "p.OnDisable@2", "c.OnDisable@2", "p.OnDestroy@2", "c.OnDestroy@2"],
            Recorder.Journal);
    }

    [Fact]
    public void ADestroyedObjectLeavesItsParentAndItsScenesRoots()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        var sibling = new GameObject("S");
        var scene = parent.Scene!;

        // One object hangs under a parent and the other is a scene root, so both kinds of list
        // must let go of a destroyed object.
        EngineObject.Destroy(child);
        EngineObject.Destroy(sibling);
        _host.Step();

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal([parent], scene.GetRootGameObjects());
    }

    [Fact]
    public void ADestroyedComponentIsDisabledLosesItsRoutinesAndLeavesItsObject()
    {
        var go = new GameObject("G");
        // Keeps the default label r, while the second recorder is renamed k, so the journal tells
        // the destroyed component from the surviving one.
        var gone = go.AddComponent<Recorder>();
        go.AddComponent<Recorder>().Label = "k";
        var ticks = 0;
        gone.StartRoutine(Count());
        _host.Step();
        Recorder.Clear();

        EngineObject.Destroy(gone);
        _host.Step();
        // The component still had its updates in frame 2, so only the last two entries are
        // compared.
        Assert.Equal(["r.OnDisable@2", "r.OnDestroy@2"], Recorder.Journal.Where(e => e.StartsWith("r.", StringComparison.Ordinal)).TakeLast(2));
        var ticksAtDestruction = ticks;

        // Two more frames and then the object's own destruction on frame 5 must bring no further
        // call or tick for the component already gone; the survivor gets its teardown.
        Recorder.Clear();
        _host.Step(2);
        EngineObject.Destroy(go);
        _host.Step();
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("r.", StringComparison.Ordinal));
        Assert.Equal(["k.OnDisable@5", "k.OnDestroy@5"], Recorder.Journal.TakeLast(2));
        Assert.Equal(ticksAtDestruction, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void TheLiveCountFallsBackOnceCopiesWithChildrenAndComponentsAreDestroyed()
    {
        var template = GameObject.CreateTemplateRoot("T");
        new GameObject("C", template.Transform).AddComponent<Recorder>();
        _host.Step();
        // Taken with the template alive, so the final comparison demands that the copies go and
        // the template stays.
        var before = EngineObject.LiveCount;

        var copies = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            copies.Add(EngineObject.Instantiate(template));
        }

        var extra = copies[0].AddComponent<Recorder>();
        // Without this check, a count that never moved would pass the last assertion.
        Assert.True(EngineObject.LiveCount > before);

        EngineObject.DestroyImmediate(extra);
        // Destroying the same thing twice, here at once and below deferred, must lower the count
        // only once.
        EngineObject.DestroyImmediate(extra);
        EngineObject.DestroyImmediate(copies[0]);
        EngineObject.Destroy(copies[1]);
        EngineObject.Destroy(copies[2]);
        EngineObject.Destroy(copies[2]);
        _host.Step();
        Assert.Equal(before, EngineObject.LiveCount);
    }

    [Fact]
    public void DeactivationAndReactivationCallOnDisableAndOnEnableAtOnceAndPauseUpdates()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        child.AddComponent<Recorder>();
        _host.Step();
        Recorder.Clear();

        parent.SetActive(false);
        Assert.Equal(["r.OnDisable@1"], Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        _host.Step();
        parent.SetActive(true);
        _host.Step();
        // Frame 2 leaves no updates, and waking again brings OnEnable but no second Awake or
        // Start.
        Assert.Equal(["r.OnDisable@1", "r.OnEnable@2", "r.FixedUpdate@3", "r.Update@3", "r.LateUpdate@3"], Recorder.Journal);
    }

    [Fact]
    public void AnInactiveObjectWakesAtItsFirstActivation()
    {
        var go = new GameObject("Sleeper");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        _host.Step();
        // On an inactive object AddComponent does not call Awake, and stepping does not either.
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        _host.Step();
        Assert.Equal(["r.Awake@1", "r.OnEnable@1", "r.Start@2", "r.FixedUpdate@2", "r.Update@2", "r.LateUpdate@2"], Recorder.Journal);
    }

    [Fact]
    public void DestroyImmediateRunsTeardownBeforeReturning()
    {
        var go = new GameObject("Now");
        go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(["r.Awake@0", "r.OnEnable@0", "r.OnDisable@0", "r.OnDestroy@0"], Recorder.Journal);
        Assert.False(go.Exists());
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesButNotItsRoutines()
    {
        var go = new GameObject("G");
        var r = go.AddComponent<Recorder>();
        var ticks = 0;
        r.StartRoutine(Count());
        _host.Step();
        Recorder.Clear();
        r.Enabled = false;
        _host.Step(3);

        Assert.Equal(["r.OnDisable@1"], Recorder.Journal.Take(1));
        // The text Update is also part of FixedUpdate and LateUpdate, so this rules out all three.
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Update", StringComparison.Ordinal));
        // One tick from the routine's first run up to its yield, plus one for each of the 4
        // frames, 3 of them with the component disabled.
        Assert.Equal(5, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void AnUpdateThatThrowsIsLoggedAndTheOthersKeepRunning()
    {
        // Counters are created before and after the thrower, so the test sees both a component
        // updated ahead of the exception and one that comes behind it.
        var before = new GameObject("Before").AddComponent<Counter>();
        new GameObject("Thrower").AddComponent<Thrower>();
        var after = new GameObject("After").AddComponent<Counter>();

        _host.Step(3);

        Assert.Equal(3, before.Updates);
        Assert.Equal(3, after.Updates);
        // One exception per frame: a component that throws is not switched off but called again on
        // the next frame.
        Assert.Equal(3, Tinmarsh.Engine.Diagnostics.Log.ExceptionCount);
        var entry = _host.LogCapture.Entries[0];
        Assert.Equal(Tinmarsh.Engine.Diagnostics.LogLevel.Exception, entry.Level);
        Assert.Contains("boom", entry.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrower), entry.Message, StringComparison.Ordinal);
    }
}
