using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The autoplay bot plays 20 levels while the program is killed with SIGKILL at seeded random moments and started
/// again on the same data folder each time. After every end the saved progress must parse and agree with what the
/// program reported (see <see cref="ProgressWitness"/>).
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-crash-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void KilledAtRandomMomentsTheGameNeverLosesOrRewindsACompletedLevelNorLosesOrDoublesItsMoney()
    {
        var kills = Budget.Get("SCOOPFALL_CRASH_KILLS", small: 5, full: 100);
        var seed = Budget.Get("SCOOPFALL_CRASH_SEED", small: 7, full: 7);

        // Moments up to this long after the start: start-up, level loads, play, finishes and saves all get hit.
        var longestMs = Budget.Get("SCOOPFALL_CRASH_MAX_MS", small: 2500, full: 2500);
        var random = new Random(seed);
        var levels = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources", "Levels"), "*.json").Length;
        Assert.True(levels > 0, "the game ships no level files");
        var witness = new ProgressWitness(_data, levels);
        var done = 0;
        var runs = 0;
        var clean = 0;
        while (done < kills)
        {
            runs++;
            var runSeed = (seed * 1000) + runs;
            using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "20", "--seed", runSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", _data);
            var moment = TimeSpan.FromMilliseconds(random.Next(0, longestMs));
            string how;
            if (game.WaitForExit(moment))
            {
                // It finished its 20 levels before the kill came: a clean run must be a clean exit.
                Assert.True(game.ExitCode == 0, $"run {runs} ended by itself with an error: {game}");
                clean++;
                how = "exited";
            }
            else
            {
                game.Kill();
                done++;
                how = $"killed at {moment.TotalMilliseconds:0} ms";
            }

            var completed = witness.Check($"run {runs} ({how})");
            output.WriteLine($"run {runs}: {how}, {completed} level(s) reported, saved {witness.Recorded?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}");
        }

        // One more start on the folder, left to finish: the game resumes where the kills left it and ends cleanly.
        using (var last = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--levels", "3", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", _data))
        {
            Assert.True(last.ExitCode == 0, $"the run after the last kill failed: {last}");
            var completed = witness.Check($"run {runs + 1} (to its end)");
            output.WriteLine($"run {runs + 1}: to its end, {completed} level(s) reported, saved {witness.Recorded?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}");
        }

        var line = $"kills={done} lost={witness.Lost} unreadable={witness.Unreadable}";
        output.WriteLine($"{line} runs={runs} clean_exits={clean} levels_reported={witness.Completions} wallet={witness.Wallet}");
        Assert.True(witness.Problems.Count == 0 && witness.Lost == 0 && witness.Unreadable == 0, line + "\n" + string.Join("\n", witness.Problems));

        Assert.True(witness.Completions >= 3, $"fewer levels were reported than the last run completed; {line}");
        Assert.True(witness.Wallet > 0, $"no level's money reached the wallet; {line}");
    }
}
