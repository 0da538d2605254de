/*
 * Plays the headless game on a private copy of the shipped content, disturbs that copy from
 * outside, and judges the outcome only by the game's exit code and log. Each test copies the
 * assets, starts the game and waits for a first completed level, then makes its change and waits
 * for further log lines. Lines reads the log from disk on each call, so Count gives a running
 * total, and "the levels go on" means that total rising above a value noted earlier. RunTool does
 * the permission work. Signal 15 ends each run, and Dispose then removes the folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Scoopfall.TestSupport;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// <c>--assets</c> under what the file system does to the folder while the game plays from it: a folder the game
/// may not read, files and folders removed while it looks, links that lead back up. Each runs the real program
/// on a copy of the shipped Assets folder; the level flow must go on, and what cannot be read is said once.
/// </summary>
public sealed partial class LiveReloadFaultTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Bounds each single wait, not a whole test, so a test with three waits may take up to three
    /// times this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-reload-faults-").FullName;

    private string Assets => Path.Combine(_root, "Assets");

    private string Levels => Path.Combine(Assets, "Resources", "Levels");

    private string Data => Path.Combine(_root, "data");

    private string LogFile => Path.Combine(Data, "log", "scoopfall.log");

    public void Dispose()
    {
        // A folder left at mode 000 cannot be listed by an ordinary owner, so the recursive delete
        // would throw unless the owner's rights are given back first.
        RunTool("chmod", "-R", "u+rwx", _root);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The first case closes the folder holding the layouts themselves; the second leaves them
    /// readable and adds one closed folder beside them. The message names the folder that was
    /// refused.
    /// </summary>
    [SkippableTheory]
    [InlineData("chmod 000 Levels", "Levels/: the folder cannot be read")]
    [InlineData("mkdir -m 000 Levels/private", "Levels/private/: the folder cannot be read")]
    public void AFolderTheGameMayNotReadKeepsTheContentInPlaySaysSoOnceAndTheLevelsGoOn(string fault, string message)
    {
        // Comes first because it may skip the test, and because it opens the root and data folders
        // to the user the game will run as.
        var wrapper = AsAnotherUser();
        CopyAssets();
        using var game = GameProcess.StartWrapped(wrapper, "--headless", "--autoplay", "--levels", "100000", "--seed", "3", "--assets", Assets, "--data-dir", Data);
        // A completed level proves the content was loaded before the fault, so what follows tests
        // a reload and not the start.
        Assert.True(game.WaitUntil(() => Count(CompletedLine()) >= 1, Limit), $"no level completed: {game}");

        // The fault text is only a label: its first word picks the branch, and the real arguments
        // are given here.
        var (status, text) = fault.StartsWith("chmod", StringComparison.Ordinal) ? RunTool("chmod", "000", Levels) : RunTool("mkdir", "-m", "000", Path.Combine(Levels, "private"));
        Assert.True(status == 0, text);

        // Counted after the fault, so a total of 4 here means waiting for 7.
        var before = Count(CompletedLine());
        Assert.True(game.WaitUntil(() => Count(CompletedLine()) >= before + 3, Limit), $"the levels stopped after '{fault}': {game}\n{Tail()}");
        game.Signal(15);
        // 143 is 128 + 15, the usual exit status for an end by signal 15; another code means the
        // game stopped for some other reason.
        Assert.True(game.WaitForExit(Limit) && game.ExitCode == 143, game.ToString());

        var refusals = Lines().Where(static l => l.Contains("[warning] Scoopfall: content not read again", StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join('\n', refusals));
        Assert.Contains(message, Assert.Single(refusals), StringComparison.Ordinal);
        Assert.DoesNotContain(Lines(), static l => l.Contains("[exception]", StringComparison.Ordinal));
    }

    [Fact]
    public void FilesAndFoldersRemovedWhileTheGameLooksNeverStopTheLevels()
    {
        CopyAssets();
        using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--seed", "4", "--assets", Assets, "--data-dir", Data);
        Assert.True(game.WaitUntil(() => Count(CompletedLine()) >= 1, Limit), $"no level completed: {game}");

        // A generated folder whose files and sub-folders are removed and made anew all the time, and an editor's
        // save that unlinks the layout and writes it again. The files are of a class the reload does not read, so
        // that a reload may succeed while they come and go.
        using var stop = new CancellationTokenSource();
        var scratch = Path.Combine(Assets, "Resources", "Scratch");
        const string Material = """{ "$type": "Material" }""";
        Directory.CreateDirectory(scratch);
        // The churn below deletes file i and writes file i + 3000, so the folder holds about 3000
        // files throughout: step 0 swaps 0.json for 3000.json, and step 3000 deletes that one in
        // turn.
        for (var i = 0; i < 3000; i++)
        {
            File.WriteAllText(Path.Combine(scratch, $"{i}.json"), Material);
        }

        var level = Path.Combine(Levels, "Level_05.json");
        var text = File.ReadAllText(level);
        var churn = new Thread(() =>
        {
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                File.Delete(Path.Combine(scratch, $"{i}.json"));
                File.WriteAllText(Path.Combine(scratch, $"{i + 3000}.json"), Material);
                if (i % 50 == 0)
                {
                    var folder = Directory.CreateDirectory(Path.Combine(scratch, $"folder-{i}")).FullName;
                    File.WriteAllText(Path.Combine(folder, "a.json"), Material);
                    // Step 0 has no earlier folder, and deleting a missing one throws, which on
                    // this thread would bring down the test process. Step 50 makes folder-50 and
                    // removes folder-0.
                    if (i > 0)
                    {
                        Directory.Delete(Path.Combine(scratch, $"folder-{i - 50}"), recursive: true);
                    }
                }

                if (i % 500 == 0)
                {
                    File.Delete(level);
                    File.WriteAllText(level, text);
                }
            }
        });
        churn.Start();

        var before = Count(CompletedLine());
        // The result is kept, not asserted at once, so that the thread is stopped and joined even
        // when the wait fails; otherwise it would go on writing while Dispose deletes the folder.
        var going = game.WaitUntil(() => Count(CompletedLine()) >= before + 8, Limit);
        stop.Cancel();
        churn.Join();
        Assert.True(going, $"the levels stopped while files were removed: {game}\n{Tail()}");
        game.Signal(15);
        Assert.True(game.WaitForExit(Limit) && game.ExitCode == 143, game.ToString());
        Assert.DoesNotContain(Lines(), static l => l.Contains("[exception]", StringComparison.Ordinal));
        // A look at the layout may end in a reload or, if it falls between delete and write, in a
        // refusal, so both count as having seen it.
        Assert.True(Count(ReadAgainLine()) + Count(ReloadLine()) >= 2, $"the rewritten layout was never seen: {Tail()}");
    }

    [Fact]
    public void LinksBackUpAndOutOfTheFolderAreNotFollowedAndAnEditStillApplies()
    {
        CopyAssets();
        // The target is relative to the link's own folder, so this leads to Resources, which holds
        // Levels again. With two such links, following them would double the paths at each round:
        // 1024 after ten.
        Directory.CreateSymbolicLink(Path.Combine(Levels, "Up"), "..");
        Directory.CreateSymbolicLink(Path.Combine(Levels, "Again"), "..");
        Directory.CreateSymbolicLink(Path.Combine(Levels, "Everything"), "/");
        using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--seed", "5", "--assets", Assets, "--data-dir", Data);
        Assert.True(game.WaitUntil(() => Count(CompletedLine()) >= 1, Limit), $"no level completed with the links in place: {game}");

        var level = Path.Combine(Levels, "Level_03.json");
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"Good dog\"", "\"Good dog, edited\"", StringComparison.Ordinal));
        // Setting the time by hand makes the stamp differ from the earlier one however coarse the
        // file system's clock is.
        File.SetLastWriteTimeUtc(level, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        Assert.True(game.WaitUntil(() => Count(ReadAgainLine()) >= 1, Limit), $"the edit was not read: {game}\n{Tail()}");
        game.Signal(15);
        Assert.True(game.WaitForExit(Limit) && game.ExitCode == 143, game.ToString());
        Assert.Equal(0, Count(ReloadLine()));
    }

    /// <summary>
    /// The command that runs the game as a user the permissions bind: root reads any folder, so as root (as CI runs)
    /// the game runs as nobody through setpriv; any other user runs it as itself.
    /// </summary>
    private string[] AsAnotherUser()
    {
        if (geteuid() != 0)
        {
            return [];
        }

        string[] wrapper = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
        // A trial run of "true" under the same wrapper; a missing setpriv gives status 127 and
        // also skips.
        var (status, text) = RunTool(wrapper[0], [.. wrapper[1..], "true"]);
        Skip.If(status != 0, $"setpriv cannot run a command as nobody here ({text.Trim()}); as root, the permissions of a folder cannot be shown without it.");

        // Nobody must reach the copy and write the data folder; the temporary folder is the test user's alone.
        Directory.CreateDirectory(Data);
        RunTool("chmod", "777", _root, Data);
        return wrapper;
    }

    private void CopyAssets()
    {
        TestFolders.CopyTree(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets"), Assets);

        // Capital X adds the execute right to folders but not to plain files. This must precede
        // any fault, since it would undo a chmod 000.
        RunTool("chmod", "-R", "a+rX", Assets);
    }

    private List<string> Lines()
    {
        try
        {
            // The sharing flags allow for the game still writing, renaming or deleting the log
            // during the read.
            using var reader = new StreamReader(new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return [.. reader.ReadToEnd().Split('\n')];
        }
        catch (IOException)
        {
            // Before the game creates the log, a missing file or folder counts as no lines, so
            // waits simply look again.
            return [];
        }
    }

    private int Count(Regex line) => Lines().Count(line.IsMatch);

    private string Tail() => string.Join('\n', Lines().TakeLast(15));

    [GeneratedRegex(@"\[info\] Scoopfall: level \d+ completed ")]
    private static partial Regex CompletedLine();

    [GeneratedRegex(@"\[info\] Scoopfall: content read again after an edit\.")]
    private static partial Regex ReadAgainLine();

    /// <summary>
    /// Matches refused reloads, not successful ones.
    /// </summary>
    [GeneratedRegex(@"\[warning\] Scoopfall: content not read again")]
    private static partial Regex ReloadLine();

    private static (int Status, string Output) RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(info)!;
            var text = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // A tool that cannot be started is reported as 127, as a shell does, so callers need
            // only test the status.
            return (127, ex.Message);
        }
    }

    /// <summary>
    /// The effective user id, which file permission checks go by; 0 is root.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
