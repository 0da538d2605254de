/*
 * Breaks the surroundings of a child process and judges it from outside, by its exit status, its
 * standard error, the log file and the saved prefs.json. Tests that interrupt a run poll the log
 * through CompletionsInLog until levels are completed, then send a signal, close the input or
 * start a second process, and check the saved state only after the exit. Tests that need a bad
 * disk prepare it before the start with MountTmpfs, then Remount or FillDisk. Everything lies
 * under _root, and _mounts records what Dispose must unmount before that tree can be deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Scoopfall.TestSupport;
using Tinmarsh.Orrery.Common.Core;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The data folder under the faults the operating system brings: stop signals, a second instance on the same
/// folder, a read-only folder, a full disk, something else where the log folder belongs; and a shipped content
/// file damaged before start-up. Each runs the real program; the mounts need root and skip without it.
/// </summary>
public sealed partial class DataFolderFaultTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Applies to each wait on its own, so a test with several waits may take longer than this in
    /// total.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row also gets a folder of
    /// its own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-faults-").FullName;
    /// <summary>
    /// Holds only folders whose mount succeeded; its count also numbers the next mount folder.
    /// </summary>
    private readonly List<string> _mounts = [];

    /// <summary>
    /// Not created here: most tests leave that to the program, and one that must put something
    /// inside before the start creates it itself.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        // Unmounting comes first because a folder that is still a mount point cannot be removed,
        // and files on a read-only mount cannot be deleted.
        foreach (var mount in _mounts)
        {
            RunTool("umount", mount);
        }

        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The number is both sent as the signal and used for the expected status: 2 gives 130, 15
    /// gives 143 and 1 gives 129.
    /// </summary>
    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void AStopSignalEndsTheRunAfterItsFrameFlushedWithTheSummaryAndStatus128PlusItsNumber(int number, string name)
    {
        // Far more levels than can be played within the limit, so the end of the run comes from
        // the signal and not from the bot finishing.
        using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--seed", "5", "--data-dir", Data);
        // Without completed levels before the signal, the comparison of saved and reported
        // progress below would have nothing to compare.
        Assert.True(game.WaitUntil(() => CompletionsInLog() >= 2, Limit), $"no two levels completed: {game}");

        game.Signal(number);

        Assert.True(game.WaitForExit(Limit), $"{name} did not end the run: {game}");
        output.WriteLine(game.Summary?.Line ?? "(no summary)");
        Assert.True(game.ExitCode == 128 + number, $"exit status after {name}: {game}");
        var summary = game.Summary;
        Assert.NotNull(summary);
        Assert.DoesNotContain("[exception]", game.Stderr, StringComparison.Ordinal);
        Assert.Contains($"Scoopfall: {name} received; the run ends after frame ", File.ReadAllText(LogFile), StringComparison.Ordinal);

        // Everything the run completed is saved and reported, nothing more and nothing less.
        var witness = new ProgressWitness(Data, LevelCount());
        // Runs after the exit, when log and prefs.json no longer change; Recorded is the saved
        // level index that this check found.
        witness.Check(name);
        Assert.True(witness.Problems.Count == 0, string.Join("\n", witness.Problems));
        Assert.Equal((int)summary.Long("last_level_index"), witness.Recorded);
    }

    [Fact]
    public void WithExitWithParentTheRunEndsInOrderWhenItsStandardInputCloses()
    {
        // StartWithInput leaves the writing end of the child's standard input with the test, which
        // CloseInput below needs.
        using var game = GameProcess.StartWithInput("--headless", "--autoplay", "--levels", "100000", "--seed", "5", "--data-dir", Data, "--exit-with-parent");
        Assert.True(game.WaitUntil(() => CompletionsInLog() >= 1, Limit), $"no level completed: {game}");

        // The editor holds the pipe; a SIGKILL of it closes the pipe just so.
        game.CloseInput();

        Assert.True(game.WaitForExit(Limit), $"the run outlived its standard input: {game}");
        // 129 is 128 + 1, the same status as for SIGHUP, though no signal is sent here.
        Assert.True(game.ExitCode == 129, $"exit status: {game}");
        Assert.NotNull(game.Summary);
        Assert.Contains("Scoopfall: standard input closed (the process that started this run ended); the run ends after frame ", File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondInstanceOnTheSameFolderExitsAtOnceNamingTheFolderAndTheRunningProcess()
    {
        // The first run must stay alive through both attempts below; a completed level in its log
        // shows that it already has the folder in use.
        using var first = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--seed", "6", "--data-dir", Data);
        Assert.True(first.WaitUntil(() => CompletionsInLog() >= 1, Limit), $"the first run completed no level: {first}");

        // The same folder under another name: the lock is on the folder, not on the words that name it.
        var alias = Path.Combine(_root, "alias");
        Directory.CreateSymbolicLink(alias, Data);
        foreach (var folder in new[] { Data, alias })
        {
            using var second = GameProcess.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--data-dir", folder);

            Assert.True(second.ExitCode == 4, $"second run on {folder}: {second}");
            // Blank lines are dropped, so Single demands exactly one line of standard error and
            // hands it on for the checks below.
            var message = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"process {first.Id}", message, StringComparison.Ordinal);
            // GetFullPath does not resolve symbolic links, so on the second pass the message must
            // name the alias the user typed, not the folder behind it.
            Assert.Contains(Path.GetFullPath(folder), message, StringComparison.Ordinal);
            Assert.Null(second.Summary);
        }

        // Being refused must not disturb the owner: the first run is still playing, and then ends
        // in order with 128 + 15 = 143.
        Assert.False(first.HasExited, $"the first run ended: {first}");
        first.Signal(15);
        Assert.True(first.WaitForExit(Limit) && first.ExitCode == 143, $"the first run after SIGTERM: {first}");
        var witness = new ProgressWitness(Data, LevelCount());
        witness.Check("first run");
        Assert.True(witness.Problems.Count == 0, string.Join("\n", witness.Problems));
        // An orderly end removes this file from the folder.
        Assert.False(File.Exists(Path.Combine(Data, "running.pid")));
    }

    [Fact]
    public void AFileWhereTheLogFolderBelongsSendsTheLogToStandardErrorWithOneMessage()
    {
        Directory.CreateDirectory(Data);
        // A plain file with this name makes it impossible to create the log folder, while the rest
        // of the data folder stays writable.
        File.WriteAllText(Path.Combine(Data, "log"), "not a folder");

        using var game = GameProcess.Run(Limit, "--headless", "--autoplay", "--levels", "2", "--seed", "2", "--data-dir", Data);

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Equal(2, game.Summary!.Long("levels_completed"));
        Assert.Single(Lines(game.Stderr), l => l.StartsWith("[error] Log: cannot write ", StringComparison.Ordinal));
        Assert.Contains("[info] Scoopfall: level ", game.Stderr, StringComparison.Ordinal);
        // Only the log is diverted; prefs.json lies beside it, so progress is still saved.
        Assert.Equal((int)game.Summary.Long("last_level_index"), SavedLevel(Data));
    }

    [SkippableFact]
    public void OnAReadOnlyFolderTheGamePlaysResumesAndSaysOnceWhatCannotBeSavedAndAtQuitWhatIsLost()
    {
        var folder = MountTmpfs("size=1m");
        // Must be written before the remount, while the folder still takes writes. With level 1
        // saved as the last success, the game resumes at level 2, so two levels end at index 3.
        // The two dollar signs let single braces stand as JSON and only doubled ones insert a
        // value.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), $$"""{ "ints": { "{{Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex}}": 1 }, "floats": {}, "strings": {} }""");
        Remount(folder, "remount,ro");

        using var game = GameProcess.Run(Limit, "--headless", "--autoplay", "--levels", "2", "--seed", "3", "--data-dir", folder);

        output.WriteLine(game.Stderr.Length > 3000 ? game.Stderr[..3000] : game.Stderr);
        Assert.True(game.ExitCode == 7, game.ToString());
        Assert.Equal((2, 3), (game.Summary!.Long("levels_completed"), game.Summary.Long("last_level_index")));
        Assert.Contains("[info] PrefabLevelLoader: Loading Level_02", game.Stderr, StringComparison.Ordinal);
        var stderr = Lines(game.Stderr);
        Assert.DoesNotContain(stderr, l => l.StartsWith("[exception]", StringComparison.Ordinal));
        // Single, here and below, fails on a repeat as well as on silence: two levels are
        // completed, yet each failing target may be reported only once.
        Assert.Single(stderr, l => l.StartsWith("[error] Log: cannot write ", StringComparison.Ordinal));
        Assert.Single(stderr, l => l.StartsWith("[warning] PlayerPrefs: ", StringComparison.Ordinal));
        foreach (var service in new[] { "adjust", "gameanalytics", "facebook" })
        {
            Assert.Single(stderr, l => l.StartsWith($"[error] Outbox {service}: cannot write ", StringComparison.Ordinal));
        }

        var lost = Assert.Single(stderr, l => l.StartsWith("[error] Scoopfall: at quit, ", StringComparison.Ordinal));
        Assert.Contains("prefs.json, with the progress of levels 2 and 3 completed in this run (Read-only file system)", lost, StringComparison.Ordinal);
        // The file still holds the level written before the remount, which shows that nothing of
        // this run was saved.
        Assert.Equal(1, SavedLevel(folder));
    }

    [SkippableFact]
    public void OnADiskFullForTheWholeRunTheQuitTriesOnceMoreThenNamesWhatIsLostAndExits7()
    {
        var folder = MountTmpfs("size=64k");
        // Nothing is saved beforehand, so play starts at level 0, and the message must name levels
        // 0 and 1.
        FillDisk(Path.Combine(folder, "ballast"));

        using var game = GameProcess.Run(Limit, "--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", folder);

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 7, game.ToString());
        Assert.Equal(2, game.Summary!.Long("levels_completed"));
        var stderr = Lines(game.Stderr);
        Assert.DoesNotContain(stderr, l => l.StartsWith("[exception]", StringComparison.Ordinal));

        // One message, after the last try, naming the levels, each outbox and why.
        var lost = Assert.Single(stderr, l => l.Contains("Scoopfall: at quit", StringComparison.Ordinal));
        Assert.StartsWith($"[error] Scoopfall: at quit, the data folder '{folder}' could not take prefs.json, with the progress of levels 0 and 1 completed in this run (No space left on device); ", lost, StringComparison.Ordinal);
        foreach (var service in new[] { "adjust", "gameanalytics", "facebook" })
        {
            // The number of entries is left open, but each outbox must be named together with the
            // reason.
            Assert.Matches($@"the {service} outbox, \d+ analytics entr(y|ies) of this run \(No space left on device\)", lost);
        }

        Assert.Contains("--data-dir", lost, StringComparison.Ordinal);
        // The failed save must not leave an empty or partial file under the real name, which a
        // later start would read.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [SkippableFact]
    public void ARecordingThatTheDiskCannotTakeAtTheEndIsNamedAndTheRunExits7WithItsProgressSaved()
    {
        // Only the recording goes to the full disk; Data lies on the ordinary one. That separates
        // the two results: status 7 for the recording, and progress saved all the same.
        var full = MountTmpfs("size=64k");
        FillDisk(Path.Combine(full, "ballast"));
        var recording = Path.Combine(full, "run.replay");

        using var game = GameProcess.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", Data, "--record", recording);

        Assert.True(game.ExitCode == 7, game.ToString());
        Assert.Equal(1, game.Summary!.Long("levels_completed"));
        var stderr = Lines(game.Stderr);
        Assert.DoesNotContain(stderr, l => l.StartsWith("[exception]", StringComparison.Ordinal));
        var lost = Assert.Single(stderr, l => l.Contains("could not be written", StringComparison.Ordinal));
        Assert.StartsWith($"[error] Scoopfall: the recording could not be written to '{recording}' (", lost, StringComparison.Ordinal);
        Assert.Equal((int)game.Summary.Long("last_level_index"), SavedLevel(Data));
    }

    /// <summary>
    /// Each value serves twice: as the path of the file to damage below Resources, and as the name
    /// the error message must begin with.
    /// </summary>
    [Theory]
    [InlineData("Modules/GameConfig.json")]
    [InlineData("Levels/Level_03.json")]
    public void ADamagedContentFileEndsStartUpWithItsOneMessageAndStatus2(string file)
    {
        // A copy of the built program, so that damaging its content leaves the shared build alone.
        var copy = Path.Combine(_root, "program");
        TestFolders.CopyTree(Path.GetDirectoryName(GameProcess.ExecutablePath)!, copy);
        var damaged = Path.Combine(copy, "Assets", "Resources", file);
        var text = File.ReadAllText(damaged);
        // Keeping the first half, 200 of 400 characters for example, leaves the outer JSON bracket
        // unclosed, so parsing must fail.
        File.WriteAllText(damaged, text[..(text.Length / 2)]);

        using var game = GameProcess.StartCopy(Path.Combine(copy, "Scoopfall.dll"), "--headless", "--autoplay", "--levels", "1", "--data-dir", Data);

        Assert.True(game.WaitForExit(Limit), game.ToString());
        Assert.True(game.ExitCode == 2, game.ToString());
        var message = Assert.Single(Lines(game.Stderr));
        Assert.StartsWith($"[error] {file}: the file is not valid JSON at line ", message, StringComparison.Ordinal);
        // No summary means the program stopped before any play began.
        Assert.Null(game.Summary);
    }

    private string LogFile => Path.Combine(Data, "log", "scoopfall.log");

    /// <summary>
    /// Polled while the program is writing, so the sharing flags must allow a writer, and each call
    /// counts again from the start of the file. A log or folder that does not exist yet raises a
    /// kind of IOException and counts as 0, which keeps the caller waiting.
    /// </summary>
    private int CompletionsInLog()
    {
        try
        {
            using var reader = new StreamReader(new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return CompletedLine().Count(reader.ReadToEnd());
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The word after the number matters: other log lines also name a level, and only completions
    /// may count.
    /// </summary>
    [GeneratedRegex(@"\[info\] Scoopfall: level \d+ completed ")]
    private static partial Regex CompletedLine();

    /// <summary>
    /// Dropping empty entries keeps the newline at the end of the output from counting as a line,
    /// which would break the checks for a single message.
    /// </summary>
    private static List<string> Lines(string text) => [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries)];

    private static int LevelCount() =>
        Directory.GetFiles(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources", "Levels"), "*.json").Length;

    /// <summary>
    /// Gives null when prefs.json lacks the key, so a comparison with a level index fails; a
    /// missing file or a missing "ints" object throws instead.
    /// </summary>
    private static int? SavedLevel(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
        return doc.RootElement.GetProperty("ints").TryGetProperty(Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex, out var last) ? last.GetInt32() : null;
    }

    /// <summary>A fresh tmpfs with <paramref name="options"/>, unmounted after the test; skips when this user may not mount.</summary>
    private string MountTmpfs(string options)
    {
        // The effective user id also admits a root user that goes by another name.
        Skip.IfNot(Environment.UserName == "root" || geteuid() == 0, "Mounting a tmpfs needs root (CI runs as root); run the tests as root to see this fault.");
        var folder = Path.Combine(_root, "mnt" + _mounts.Count.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var (status, text) = RunTool("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
        Skip.If(status != 0, $"mount -t tmpfs failed here ({text.Trim()}); a container without the mount capability cannot show this fault.");
        // Recorded only after the mount worked, since Skip.If leaves the method by throwing;
        // Dispose then never tries to unmount a plain folder.
        _mounts.Add(folder);
        return folder;
    }

    private static void Remount(string folder, string options)
    {
        var (status, text) = RunTool("mount", "-o", options, folder);
        // Fails rather than skips: MountTmpfs has already shown that mounting is possible here.
        Assert.True(status == 0, $"mount -o {options} {folder}: {text}");
    }

    /// <summary>
    /// Writes until the system refuses, so the path must lie on a small mount, never on an ordinary
    /// disk. On 64k at most 64 chunks of 1024 bytes fit. The file stays in place and keeps the disk
    /// full for the run.
    /// </summary>
    private static void FillDisk(string path)
    {
        var chunk = new byte[1024];
        // Without a buffer each write reaches the system at once, so the error arises inside the
        // try and not when the file is closed.
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                file.Write(chunk);
            }
        }
        catch (IOException)
        {
            // The disk is full: what the game writes now fails.
        }
    }

    /// <summary>
    /// Returns the status instead of asserting on it, so that the caller decides whether a failure
    /// skips, fails or is ignored. Arguments go through ArgumentList one by one, so paths need no
    /// quoting.
    /// </summary>
    private static (int Status, string Output) RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Read before the wait, because a tool blocked on a full pipe would not exit.
        var text = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
