/*
 * Checks what a component sees when a headless host drives the frames: seeded random numbers, the
 * clock, a scripted pointer and simulated hitches. Most tests create a host, add a component that
 * notes what it reads in its own update, step some frames and compare the notes. The engine is
 * reached through static types, so game objects are made after the host, whose creation starts
 * from a clean engine.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// Draws a whole number and a fraction each frame, so a difference in either kind of draw shows
    /// in the log.
    /// </summary>
    private sealed class Dice : Component
    {
        protected override void Update() =>
            Log.Info($"frame {Time.FrameCount}: {EngineRandom.Range(0, 100)} {EngineRandom.Range(0f, 1f):0.000000}");
    }

    private static List<LogEntry> Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        new GameObject("Dice").AddComponent<Dice>();
        host.Step(50);
        // Copied into a new list before using disposes the host on return.
        return [.. host.LogCapture.Entries];
    }

    [Fact]
    public void TwoRunsWithOneSeedLogTheSameAndAnotherSeedDiffers()
    {
        var first = Run(7);
        Assert.Equal(50, first.Count);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void RangesHonourTheirEnds()
    {
        using var host = new HeadlessHost(3);
        // The upper end is left out for whole numbers: 2 to 5 gives 2, 3 and 4. With 2000 draws,
        // missing one of the three by chance is practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => EngineRandom.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);
        // An empty range gives its lower end instead of throwing.
        Assert.Equal(4, EngineRandom.Range(4, 4));
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.InRange(EngineRandom.Range(1f, 2f), 1f, 2f));
    }

    [Fact]
    public void TheClockSimulatesFramesAndClampsLongOnes()
    {
        using var host = new HeadlessHost();
        host.Step(60);
        Assert.Equal(60, Time.FrameCount);
        // Sixty default frames of 1/60 second make one second, compared to three decimals because
        // float sums drift.
        Assert.Equal(1f, Time.TimeSinceStart, 3);
        Assert.Equal(1f, Time.FixedTime, 3);

        host.FrameDelta = 5f;
        host.Step();
        // The frame was asked to last 5 seconds, but components are given no more than the
        // maximum.
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
    }

    private sealed class ClockReader : Component
    {
        public List<string> Seen = [];

        protected override void FixedUpdate() => Note("fixed");

        protected override void Update() => Note("update");

        private void Note(string phase) =>
            Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time.FrameCount} {phase} {Time.DeltaTime:0.0000} {Time.TimeSinceStart:0.0000}"));
    }

    [Fact]
    public void InsideAFixedStepTheClockReadsTheFixedStep()
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("Clock").AddComponent<ClockReader>();
        host.Step(2);

        // Frame 1 brings 0.0167 s, too little for a fixed step of 0.02. By frame 2 the total is
        // 0.0333, which pays for one step; it runs before the update and reads its own time,
        // 0.0200.
        Assert.Equal(["1 update 0.0167 0.0167", "2 fixed 0.0200 0.0200", "2 update 0.0167 0.0333"], reader.Seen);
    }

    [Fact]
    public void ScriptedPointerReportsPressMoveReleaseFrameByFrame()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        probe.Seen = seen;
        host.Step();

        host.Pointer.Press(10, 20);
        host.Step();
        host.Pointer.MoveTo(30, 20);
        host.Step();
        host.Pointer.Release();
        host.Step();
        host.Pointer.Press(5, 5);
        // Pressed and released with no step between, so one frame must report both and a quick
        // click is not lost.
        host.Pointer.Release();
        host.Step();

        Assert.Equal(["none", "down held (10, 20, 0)", "held (30, 20, 0)", "up (30, 20, 0)", "down up (5, 5, 0)"], seen.Skip(0));
    }

    private sealed class PointerProbe : Component
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            var parts = new List<string>();
            if (Pointer.WentDown)
            {
                parts.Add("down");
            }

            if (Pointer.WentUp)
            {
                parts.Add("up");
            }

            if (Pointer.IsHeld)
            {
                parts.Add("held");
            }

            var p = Pointer.Position;
            Seen.Add(parts.Count == 0 ? "none" : $"{string.Join(" ", parts)} ({p.X}, {p.Y}, {p.Z})");
        }
    }

    [Fact]
    public void ANewHostStartsFromACleanEngine()
    {
        // The block disposes the first host before the second is created, with an object and a
        // changed frame rate left behind on purpose.
        using (var first = new HeadlessHost())
        {
            new GameObject("Left over");
            Application.TargetFrameRate = 30;
            first.Step(5);
        }

        using var second = new HeadlessHost();
        Assert.Null(GameObject.Find("Left over"));
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(-1, Application.TargetFrameRate);
    }

    [Fact]
    public void HitchesComeAtSeededPlacesAboutOnceInNFramesAndTheHostRunsThemAsTheirLength()
    {
        static List<int> Places(int seed)
        {
            var clock = new HitchClock(1f / 60f, 50, 0.25f, seed);
            var places = new List<int>();
            for (var i = 0; i < 20_000; i++)
            {
                // Exact comparison works because 0.25 has an exact float value, and normal frames
                // last 1/60.
                if (clock.NextDelta() == 0.25f)
                {
                    places.Add(i);
                }
            }

            Assert.Equal(places.Count, clock.Hitches);
            return places;
        }

        Assert.Equal(Places(7), Places(7));
        Assert.NotEqual(Places(7), Places(8));
        // One in 50 over 20,000 frames is about 400 hitches; the seed is fixed, so the count does
        // not vary between runs.
        Assert.InRange(Places(7).Count, 300, 500);

        // At one in 1 each frame is a hitch, so four steps of 0.25 s make exactly one second.
        using var host = new HeadlessHost { Clock = new HitchClock(1f / 60f, 1, 0.25f, 1) };
        host.Step(4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1d, host.Stats.SimulatedSeconds, 4);
    }
}
