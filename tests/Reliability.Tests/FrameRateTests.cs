using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The bot plays every shipped level headless at one seed and several frame rates, with and without seeded long
/// frames: every run completes every level, and its cones collected, cones lost and money, summed over the seeds,
/// stay within a tolerance of the 60 frames-a-second runs. One run of the bot is sensitive to the smallest change
/// of its path (58 and 62 frames a second differ by as much as 30 and 240 do), so single runs are not compared;
/// the sums over levels and seeds show a frame-rate dependence, which moves them all one way.
/// </summary>
public sealed class FrameRateTests(ITestOutputHelper output) : IDisposable
{
    private const int ShippedLevels = 12;

    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-fps-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static readonly (string Figure, double Tolerance)[] Figures =
    [
        ("cones_collected", 0.06),
        ("cones_lost", 0.15),
        ("money_total", 0.15),
    ];

    [Fact]
    public void EveryFrameRateAndLongFramesPlayTheLevelsAsSixtyFramesASecondDoes()
    {
        var seeds = Budget.Get("SCOOPFALL_FPS_SEEDS", small: 3, full: 8);
        string[] rates = Budget.Full
            ? ["30", "50", "120", "144", "240", "60 --hitches 50:250", "144 --hitches 25:250", "30 --hitches 10:300"]
            : ["30", "144", "240", "60 --hitches 50:250"];

        var runs = new List<(string Rate, int Seed)>();
        foreach (var rate in rates.Prepend("60"))
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                runs.Add((rate, seed));
            }
        }

        var summaries = new Dictionary<(string, int), Summary>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, run =>
        {
            // A level takes about 20 s of play: three times that bounds a run that has got stuck.
            var fps = int.Parse(run.Rate.Split(' ')[0], CultureInfo.InvariantCulture);
            var frames = (ShippedLevels * 60 * fps).ToString(CultureInfo.InvariantCulture);
            var dir = Path.Combine(_data, run.Rate.Replace(' ', '_').Replace(':', '_') + "-" + run.Seed.ToString(CultureInfo.InvariantCulture));
            string[] args =
            [
                "--headless", "--autoplay", "--reset-progress", "--levels", ShippedLevels.ToString(CultureInfo.InvariantCulture),
                "--frames", frames, "--seed", run.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--fps", .. run.Rate.Split(' '),
            ];
            using var game = GameProcess.Run(TimeSpan.FromMinutes(3), args);
            var summary = game.Summary;
            Assert.True(summary is not null && game.ExitCode == 0, $"--fps {run.Rate} --seed {run.Seed}: {game}");
            lock (summaries)
            {
                summaries[(run.Rate, run.Seed)] = summary;
            }
        });

        foreach (var ((rate, seed), summary) in summaries.OrderBy(s => s.Key.Item1, StringComparer.Ordinal).ThenBy(s => s.Key.Item2))
        {
            output.WriteLine($"--fps {rate} --seed {seed}: {summary.Line}");
            Assert.True(summary.Long("levels_completed") == ShippedLevels, $"--fps {rate} --seed {seed} did not complete every level: {summary.Line}");
        }

        var failures = new List<string>();
        foreach (var (figure, tolerance) in Figures)
        {
            var reference = Sum(summaries, "60", seeds, figure);
            foreach (var rate in rates)
            {
                var sum = Sum(summaries, rate, seeds, figure);
                var change = (sum - reference) / reference;
                output.WriteLine($"{figure} at --fps {rate}: {sum} against {reference} at 60 ({change:+0.0%;-0.0%})");
                if (Math.Abs(change) > tolerance)
                {
                    failures.Add($"{figure} at --fps {rate} is {sum} over {seeds} seeds, {change:+0.0%;-0.0%} from {reference} at 60 (tolerance {tolerance:P0})");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static double Sum(Dictionary<(string, int), Summary> summaries, string rate, int seeds, string figure)
    {
        var sum = 0d;
        for (var seed = 1; seed <= seeds; seed++)
        {
            sum += summaries[(rate, seed)].Long(figure);
        }

        return sum;
    }
}
