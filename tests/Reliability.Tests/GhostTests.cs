/*
 * Races ghosts on the built program and asserts on its output, its summary and its exit status.
 * The tests that should succeed load a replay with ReplayFile first, take from it the level or
 * money they need, and compare that with what the child process prints. The refusal theory writes
 * one unusable ghost, or one unsuitable pairing, per row of Refused and expects a single message
 * before any play. Checked-in replays come from ReplayTests.Folder, while everything written goes
 * to a temporary folder of the test's own.
 */
using Scoopfall.Replays;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// <c>--ghost FILE</c> on the real program: a ghost changes no outcome of a run, and a file that cannot be raced is
/// refused as <c>--replay</c> refuses one, with one message and status 2.
/// </summary>
public sealed class GhostTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-ghosts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Each checked-in replay, raced against its own first level, ends with the figures it recorded.</summary>
    [Theory]
    [MemberData(nameof(ReplayTests.Replays), MemberType = typeof(ReplayTests))]
    public void ACheckedInReplayRacingAGhostEndsAsItsRecordedRunDid(string name)
    {
        var path = Path.Combine(ReplayTests.Folder, name);
        Assert.True(ReplayFile.TryLoad(path, out var replay, out var problem), problem);
        int level;
        using (replay)
        {
            // LevelIndex counts from 0 and the program's levels from 1. The number is copied out
            // because the replay is disposed at the end of this block.
            level = replay!.Track!.LevelIndex + 1;
        }


        // The same file serves as replay and ghost, so the two agree on level and content by
        // construction.
        using var game = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", path, "--ghost", path);
        output.WriteLine(game.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("replay:", StringComparison.Ordinal)) ?? game.ToString());
        Assert.True(game.Stdout.Contains($"replay: '{path}' ended as recorded", StringComparison.Ordinal), $"{name} raced by a ghost did not replay to its recorded figures.\n{game}");
        // Shows that the ghost really ran; without it, an unchanged outcome would prove nothing.
        Assert.True(game.Summary!.Long("ghost_steps") > 100, $"the ghost of level {level} did not run beside the replay: {game.Summary.Line}");
    }

    /// <summary>A level's kept best run is a replay of that level alone: played back, its frames start at the level's start and complete it as the run did.</summary>
    [Fact]
    public void AKeptBestRunPlaysBackFromItsLevelsStart()
    {
        var data = Path.Combine(_folder, "data");
        // The run is over before its best-run file is opened, and exit status 0 is required first,
        // so a failed game is not mistaken for a missing file.
        using (var run = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "2", "--level", "1", "--levels", "1", "--data-dir", data))
        {
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        var kept = Path.Combine(data, "best-runs", "level-01.replay");
        Assert.True(ReplayFile.TryLoad(kept, out var replay, out var problem), problem);
        long money;
        using (replay)
        {
            // Read from the file itself, so the sums printed below are checked against what was
            // recorded, not against a fixed number.
            money = replay!.Track!.Money;
            Assert.True(replay.Header.FromLevelStart && replay.Header.StartLevel == 1);
        }

        using var game = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--replay", kept);
        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Contains($"is the best run of level 1 (${money} in ", game.Stdout, StringComparison.Ordinal);
        Assert.Contains($"played from the level's start, completed it with ${money}.", game.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the case, which picks the ghost to build, then extra arguments split at
    /// spaces, then a fragment the message must contain.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "damaged", "", "is damaged" },
        { "other content", "", "was recorded with other content" },
        { "no completed level", "", "holds no completed level to race" },
        { "another level than --level", "--level 3", "is a run of level 1, and --level asks for level 3" },
        { "another level than the replay", "--replay autoplay-level4-seed6.replay", "is a run of level 1, and the replay" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AGhostThatCannotBeRacedIsRefusedWithOneMessageAndStatus2(string what, string more, string expected)
    {
        var ghost = Path.Combine(_folder, "ghost.replay");
        var level1 = Path.Combine(ReplayTests.Folder, "autoplay-level1-seed1.replay");
        // The hash of the shipped content lets the ghost without a completed level pass the
        // content check and be refused for its own reason.
        var hash = ContentHash.Of(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources"));
        switch (what)
        {
            case "damaged":
                var bytes = File.ReadAllBytes(level1);
                // Flips a single bit in the fifth byte from the end, so the file keeps its length
                // and its beginning.
                bytes[^5] ^= 0x40;
                File.WriteAllBytes(ghost, bytes);
                break;
            case "other content":
                RawReplay.Of(new string('0', 64), 120).Save(ghost);
                break;
            case "no completed level":
                RawReplay.Of(hash, 120).Save(ghost);
                break;
            default:
                // The ghost is a good run of level 1 here; what makes it unsuitable is the level
                // or replay named in the extra arguments.
                File.Copy(level1, ghost);
                break;
        }

        List<string> args = ["--headless", "--ghost", ghost, "--data-dir", Path.Combine(_folder, "data")];
        var words = more.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words is ["--replay", var replay])
        {
            // Drops --data-dir and its value, which must therefore stay the last two entries of
            // the list: five arguments become three, then five again with --replay and the full
            // path of its file.
            args.RemoveRange(args.Count - 2, 2);
            args.AddRange(["--replay", Path.Combine(ReplayTests.Folder, replay)]);
        }
        else
        {
            args.AddRange(words);
        }

        using var game = GameProcess.Run(TimeSpan.FromMinutes(1), [.. args]);
        output.WriteLine($"{what}: exit {game.ExitCode}: {game.Stderr.Trim()}");
        Assert.True(game.ExitCode == 2, $"{what}: {game}");
        // Assert.Single fails on a second line, so a stack trace or a repeated message would be
        // caught.
        var message = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the ghost '{ghost}'", message, StringComparison.Ordinal);
        Assert.Contains(expected, message, StringComparison.Ordinal);
        // No summary line means that the program stopped before finishing a run.
        Assert.Null(game.Summary);
    }
}
