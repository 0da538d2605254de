using System.Globalization;
using CsCheck;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tests.Hosting;

/// <summary>
/// The figures of generated runs against the plain definitions: the mean over every steady frame, and the q-th
/// percentile as the smallest recorded value that at least q of the frames do not exceed.
/// </summary>
public sealed class FrameStatsPropertyTests
{
    /// <summary>Frames recorded before the steady state, the steady frames, and where (if anywhere) the steady state is begun a second time.</summary>
    public sealed record Run((long Bytes, double Ms)[] Warmup, (long Bytes, double Ms)[] Steady, int BeginAgainAt)
    {
        public override string ToString() =>
            $"warm-up {Warmup.Length}, begin again at {BeginAgainAt}, steady [{string.Join(", ", Steady.Select(f => $"{f.Bytes}/{f.Ms.ToString(CultureInfo.InvariantCulture)}"))}]";
    }

    // Few distinct values as often as spread ones, so that ties at the percentile are common.
    private static readonly Gen<(long, double)> Frame = Gen.Select(
        Gen.Frequency((2, Gen.Long[0, 4]), (1, Gen.Long[0, 5_000_000])),
        Gen.Frequency((2, Gen.Int[0, 4].Select(i => i * 0.5)), (1, Gen.Double[0, 250])));

    private static readonly Gen<Run> Runs = Gen.Select(Frame.Array[0, 5], Frame.Array[0, 300], Gen.Int[-1, 300], (w, s, again) => new Run(w, s, again));

    private static T Percentile<T>(IEnumerable<T> values, double q) where T : IComparable<T>
    {
        var all = values.ToList();
        return all.Where(v => all.Count(x => x.CompareTo(v) <= 0) >= q * all.Count).Min()!;
    }

    private static void Record(FrameStats stats, (long Bytes, double Ms)[] frames)
    {
        foreach (var (bytes, ms) in frames)
        {
            stats.Record(bytes, ms);
        }
    }

    [Fact]
    public void GeneratedRunsGiveTheMeanAndPercentilesOfTheirSteadyFrames() =>
        Runs.Check(
            run =>
            {
                var stats = new FrameStats();
                Record(stats, run.Warmup);
                Assert.Equal((0L, 0L, 0.0, 0.0, 0.0), (stats.SteadyFrames, stats.AllocBytesMedian, stats.AllocBytesMean, stats.FrameMsP50, stats.FrameMsP99));

                stats.BeginSteadyState();
                for (var i = 0; i < run.Steady.Length; i++)
                {
                    if (i == run.BeginAgainAt)
                    {
                        stats.BeginSteadyState();
                    }

                    stats.Record(run.Steady[i].Bytes, run.Steady[i].Ms);
                }

                var frames = run.Steady;
                Assert.Equal(frames.Length, stats.SteadyFrames);
                if (frames.Length == 0)
                {
                    Assert.Equal((0L, 0.0, 0.0, 0.0), (stats.AllocBytesMedian, stats.AllocBytesMean, stats.FrameMsP50, stats.FrameMsP99));
                    return;
                }

                Assert.Equal(frames.Average(f => (double)f.Bytes), stats.AllocBytesMean, 6);
                Assert.Equal(Percentile(frames.Select(f => f.Bytes), 0.5), stats.AllocBytesMedian);
                Assert.Equal(Percentile(frames.Select(f => f.Ms), 0.5), stats.FrameMsP50);
                Assert.Equal(Percentile(frames.Select(f => f.Ms), 0.99), stats.FrameMsP99);
            },
            small: 200,
            full: 5000,
            print: run => run.ToString());

    [Fact]
    public void ARunLongerThanTheSampleKeepsAUniformSampleOfItsFrames()
    {
        // Frame i takes i ms and allocates i bytes: a sample that favoured early or late frames would move the percentiles.
        // About ten hours at 60 frames a second: every kept slot is replaced many times over, the last slot included.
        var stats = new FrameStats();
        stats.BeginSteadyState();
        var frames = FrameStats.SampleCapacity * 32;
        for (var i = 0; i < frames; i++)
        {
            stats.Record(i, i);
        }

        Assert.Equal(frames, stats.SteadyFrames);
        Assert.Equal((frames - 1) / 2.0, stats.AllocBytesMean, 6);
        Assert.InRange(stats.FrameMsP50, frames * 0.49, frames * 0.51);
        Assert.InRange(stats.AllocBytesMedian, frames * 0.49, frames * 0.51);
        Assert.InRange(stats.FrameMsP99, frames * 0.985, frames * 0.995);
    }

    [Fact]
    public void TheFiguresReadAsKeyValueWords()
    {
        var stats = new FrameStats { SimulatedSeconds = 1e9 };
        stats.BeginSteadyState();
        Record(stats, [(100, 1.25), (300, 2.5), (200, 16.0625)]);

        // Left out, the speeds read 0 whatever they are.
        var words = stats.FormatFigures(includeSimSpeed: false).Split(' ');
        Assert.Equal(["alloc_bytes_per_frame=200", "alloc_bytes_mean=200", "frame_ms_p50=2.5", "frame_ms_p99=16.063", "sim_speed=0", "sim_speed_run=0"], words.Where(w => !w.StartsWith("gen0_collections=", StringComparison.Ordinal)));
        Assert.Matches("^gen0_collections=[0-9]+$", words[2]);
        Assert.Matches("^sim_speed=[0-9.]+ sim_speed_run=[1-9][0-9.]*$", string.Join(' ', stats.FormatFigures(includeSimSpeed: true).Split(' ')[^2..]));
    }

    [Fact]
    public void CollectionsAndSpeedCountFromTheSteadyStateAndLeaveOutInducedCollections()
    {
        var sinceCreated = System.Diagnostics.Stopwatch.StartNew();
        var stats = new FrameStats { SimulatedSeconds = 1e9 };
        stats.ExcludeInducedCollections(5);
        GC.Collect(0);
        Assert.Equal(0, stats.Gen0Collections);

        // Read before the steady state begins, so that a collection another thread causes in between is inside the
        // bound below as it is inside the count.
        var before = GC.CollectionCount(0);

        // Before any steady frame the speed is the whole run's: a billion simulated seconds in a moment.
        stats.BeginSteadyState();
        Assert.True(stats.SimSpeed > 1e6, $"speed {stats.SimSpeed}");

        // A collection the host forces and says so is not the frame loop's; other threads' collections may count.
        GC.Collect(0);
        stats.ExcludeInducedCollections(1);
        var collections = stats.Gen0Collections;
        Assert.InRange(collections, 0, GC.CollectionCount(0) - before - 1);
        GC.Collect(0);
        Assert.InRange(stats.Gen0Collections, collections + 1, int.MaxValue);

        // One steady frame adds one simulated second: the steady speed counts that second only, far below the run's.
        // Both are simulated seconds over wall seconds, and no wall span is longer than the one measured around it.
        var aroundFrame = System.Diagnostics.Stopwatch.StartNew();
        stats.BeginFrame();
        stats.SimulatedSeconds += 1;
        stats.EndFrame();
        var (steady, run) = (stats.SimSpeed, stats.SimSpeedOverRun);
        Assert.True(steady < run, $"steady {steady}, run {run}");
        Assert.True(steady >= 1 / (aroundFrame.Elapsed.TotalSeconds + sinceCreated.Elapsed.TotalSeconds), $"steady {steady}");
        Assert.True(run >= (1e9 + 1) / sinceCreated.Elapsed.TotalSeconds, $"run {run}");
    }
}
