using System.Globalization;
using Scoopfall.Replays;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// A best run is replaced through a temporary file beside it: the program is killed with SIGKILL while that file is
/// being written, and the run kept before must still be there, whole, with its figures.
/// </summary>
public sealed class BestRunCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-best-crash-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void KilledWhileABetterRunIsWrittenTheGameKeepsThePreviousBestWhole()
    {
        var kept = Path.Combine(_data, "best-runs", "level-01.replay");
        var temporary = kept + ".tmp";

        // A poor run first: the random pointer completes level 1 with little money, so the bot's run replaces it.
        using (var poor = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--random-input", "--seed", "4", "--level", "1", "--levels", "1", "--data-dir", _data))
        {
            Assert.True(poor.ExitCode == 0, poor.ToString());
        }

        var before = File.ReadAllBytes(kept);
        var money = Money(kept);
        var wanted = Budget.Get("SCOOPFALL_BEST_CRASH_KILLS", small: 3, full: 20);
        var caught = 0;
        for (var attempt = 1; attempt <= wanted * 10 && caught < wanted; attempt++)
        {
            using var game = GameProcess.Start("--headless", "--autoplay", "--seed", attempt.ToString(CultureInfo.InvariantCulture), "--level", "1", "--levels", "1", "--data-dir", _data);
            while (!game.HasExited && !File.Exists(temporary))
            {
                Thread.SpinWait(50);
            }

            game.Kill();
            var during = File.Exists(temporary);
            Assert.True(ReplayFile.TryLoad(kept, out var replay, out var problem), $"attempt {attempt}: the kept best run {problem}");
            replay!.Dispose();
            if (during && File.ReadAllBytes(kept).AsSpan().SequenceEqual(before))
            {
                caught++;
                Assert.Equal(money, Money(kept));
            }
            else
            {
                // The kill came after the rename (or the run was not better): the new best is whole; the old one goes back for the next try.
                File.WriteAllBytes(kept, before);
            }

            output.WriteLine($"attempt {attempt}: {(during ? "killed while the temporary file was there" : "killed after the write")}");
        }

        Assert.True(caught >= wanted, $"the kill landed during the write {caught} times of the {wanted} wanted");

        // The next start on the folder plays on: its better run replaces the old one over the temporary file left behind.
        using var last = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "1", "--level", "1", "--levels", "1", "--data-dir", _data);
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.True(Money(kept) > money, "the run after the kills did not replace the poor best run");
    }

    private static long Money(string path)
    {
        Assert.True(ReplayFile.TryLoad(path, out var replay, out var problem), problem);
        using (replay)
        {
            return replay!.Track!.Money;
        }
    }
}
