using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// A long run under a seeded random pointer stream (which also presses Continue): no exception, and the managed heap
/// and the engine's live objects at the end within 5 % of what they were after level 20 — nothing piles up per level.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-soak-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void ALongRandomRunThrowsNothingAndHoldsNoMoreMemoryAtTheEndThanAfterLevel20()
    {
        var levels = Budget.Get("SCOOPFALL_SOAK_LEVELS", small: 200, full: 200);
        var seed = Budget.Get("SCOOPFALL_SOAK_SEED", small: 3, full: 3);
        Assert.True(levels > 20, "the soak compares its end with level 20, so it runs past it");

        using var game = GameProcess.Run(
            TimeSpan.FromMinutes(Budget.Get("SCOOPFALL_SOAK_MINUTES", small: 8, full: 30)),
            "--headless", "--random-input", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", _data);
        var summary = game.Summary;
        Assert.True(summary is not null, $"no summary line: {game}");
        output.WriteLine(summary.Line);

        Assert.Equal(0, summary.Long("exceptions"));
        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Equal(levels, summary.Long("levels_completed"));
        AssertWithin5Percent(summary, "heap_bytes");
        AssertWithin5Percent(summary, "live_objects");
    }

    private static void AssertWithin5Percent(Summary summary, string figure)
    {
        var early = summary.Double(figure + "_level20");
        var end = summary.Double(figure + "_end");
        Assert.True(early > 0, $"{figure}_level20 is {early}: {summary.Line}");
        var change = (end - early) / early;
        Assert.True(Math.Abs(change) <= 0.05, $"{figure} went from {early} after level 20 to {end} at the end ({change:P1}): {summary.Line}");
    }
}
