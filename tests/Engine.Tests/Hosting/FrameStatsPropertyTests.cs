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
        var stats = new FrameStats();
        stats.BeginSteadyState();
        var frames = FrameStats.SampleCapacity * 4;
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
        var stats = new FrameStats();
        stats.BeginSteadyState();
        Record(stats, [(100, 1.25), (300, 2.5), (200, 16.0625)]);

        var words = stats.FormatFigures(includeSimSpeed: false).Split(' ');
        Assert.Equal(["alloc_bytes_per_frame=200", "alloc_bytes_mean=200", "frame_ms_p50=2.5", "frame_ms_p99=16.063", "sim_speed=0", "sim_speed_run=0"], words.Where(w => !w.StartsWith("gen0_collections=", StringComparison.Ordinal)));
        Assert.Matches("^gen0_collections=[0-9]+$", words[2]);
        Assert.Matches("^sim_speed=[0-9.]+ sim_speed_run=[0-9.]+$", string.Join(' ', stats.FormatFigures(includeSimSpeed: true).Split(' ')[^2..]));
    }
}
