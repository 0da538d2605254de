/*
 * Exercises --level, --check-content, --report and --against on the built program and asserts on
 * exit status, output and the files written; a last test inspects the memory map of a running
 * game. Steps within a test build on one another: saved progress from one run is compared after
 * the next, edits to the copied assets accumulate, and the first report is the baseline for later
 * ones. Their order therefore matters. The Run helper demands exit status 0, so steps that expect
 * a refusal or a content problem call GameProcess.Run directly.
 */
namespace Scoopfall.Reliability.Tests;

/// <summary>The designer's options run as a designer runs them: the built program as a child process.</summary>
public sealed class DesignerToolTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    /// <summary>
    /// The GUID keeps instances apart, so tests never share saved data, assets or reports.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "scoopfall-designer-" + Guid.NewGuid().ToString("N"));

    public DesignerToolTests() => Directory.CreateDirectory(_scratch);

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void StartingAtALevelLeavesSavedProgressAloneUntilThatLevelIsCompleted()
    {
        var data = Path.Combine(_scratch, "data");
        // Creates prefs.json with progress from two levels. Only this run passes --reset-progress;
        // the later ones must find that progress in place.
        Run("--headless", "--autoplay", "--levels", "2", "--reset-progress", "--data-dir", data);
        var prefs = Path.Combine(data, "prefs.json");
        var saved = File.ReadAllText(prefs);

        // 300 frames end the run before the level is completed, as the next check confirms, so the
        // saved file must still hold exactly the same text.
        var partway = Run("--headless", "--autoplay", "--level", "5", "--frames", "300", "--data-dir", data);
        Assert.Equal(0, partway.Summary!.Long("levels_completed"));
        Assert.Equal(saved, File.ReadAllText(prefs));

        var completed = Run("--headless", "--autoplay", "--level", "5", "--levels", "1", "--data-dir", data);
        // --level counts from 1 and the saved index from 0, so level 5 is stored as 4.
        Assert.Equal(4, completed.Summary!.Long("last_level_index"));
        Assert.Contains("\"Tinmarsh.Orrery.Common__LastSuccessfulLevelIndex\": 4", File.ReadAllText(prefs), StringComparison.Ordinal);

        // 13 is the first number past the 12 levels.
        var tooFar = GameProcess.Run(Limit, "--headless", "--level", "13", "--data-dir", data);
        Assert.Equal(2, tooFar.ExitCode);
        Assert.Contains("--level must name one of the 12 levels", tooFar.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void TheContentCheckPassesTheShippedLevelsAndNamesABrokenFileAPieceOffTheTrackAndAnUnfinishableLevel()
    {
        var shipped = GameProcess.Run(Limit, "--check-content", "--seeds", "2");
        Assert.True(shipped.ExitCode == 0, shipped.Stdout + shipped.Stderr);
        Assert.Contains("0 problems", shipped.Stdout, StringComparison.Ordinal);

        var assets = CopyOfTheAssets();
        // Puts 99 in front of the digits already there: a length of 120, say, would become 99120.
        // The file stays valid JSON, so the fault shows only when the level is played. File names
        // count from 0, which makes Level_01.json level 2.
        Replace(assets, "Levels/Level_01.json", "\"trackLength\": ", "\"trackLength\": 99");
        var broken = GameProcess.Run(Limit, "--check-content", "--seeds", "1", "--assets", assets);
        Assert.Equal(1, broken.ExitCode);
        Assert.Contains("level 2 (Levels/Level_01.json", broken.Stdout, StringComparison.Ordinal);
        Assert.Contains("cannot be completed", broken.Stdout, StringComparison.Ordinal);

        // A piece off the track is found before play, in one line, and no bot runs to add a second about it.
        Replace(assets, "Levels/Level_00.json", "\"lane\": 0,", "\"lane\": 6,");
        // Level 2 is still unfinishable in this copy, but only play would show it. Exactly two
        // lines, one for the piece and one for the total, therefore prove that no bot ran.
        var offTrack = GameProcess.Run(Limit, "--check-content", "--seeds", "1", "--assets", assets);
        Assert.Equal(1, offTrack.ExitCode);
        var lines = offTrack.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(static l => l.StartsWith("content check: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("Levels/Level_00.json, field 'placements[0].lane': Cone at lane 6 stands outside the track", lines[0], StringComparison.Ordinal);
        Assert.Contains("1 problem found before play", lines[1], StringComparison.Ordinal);

        // Text where a number belongs makes the file itself unreadable. The earlier two edits are
        // still in the copy, yet the message must name this file and field.
        Replace(assets, "Modules/GameConfig.json", "\"MoveSpeed\": 9.0", "\"MoveSpeed\": \"fast\"");
        var unreadable = GameProcess.Run(Limit, "--check-content", "--assets", assets);
        Assert.Equal(1, unreadable.ExitCode);
        Assert.Contains("Modules/GameConfig.json, field '_player.MoveSpeed'", unreadable.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReportWritesItsTableChartsAndFiguresForEveryLevelPlayedAndComparesWithAnEarlierOne()
    {
        var dir = Path.Combine(_scratch, "report");
        var report = GameProcess.Run(Limit, "--report", dir, "--seeds", "2");
        Assert.True(report.ExitCode == 0, report.Stdout + report.Stderr);

        var md = File.ReadAllText(Path.Combine(dir, "report.md"));
        // 12 levels on 2 seeds make the 24 runs.
        Assert.Contains("The careful bot played 12 levels on 2 seeds each: 24 runs in child processes", md, StringComparison.Ordinal);
        Assert.Contains("| 12 Grand sundae | 2/2 |", md, StringComparison.Ordinal);
        Assert.Contains("so it does not measure it", md, StringComparison.Ordinal);
        Assert.Contains("## Where cones are lost", md, StringComparison.Ordinal);
        foreach (var chart in new[] { "money.png", "cones.png", "time.png", "progress.png", "lost.png" })
        {
            Assert.Contains($"({chart})", md, StringComparison.Ordinal);
            var bytes = File.ReadAllBytes(Path.Combine(dir, chart));
            // A PNG file starts with one non-text byte followed by the letters P, N and G. The
            // size bound rules out a picture with next to nothing in it.
            Assert.True(bytes.Length > 5_000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', chart + " is no PNG picture");
        }

        using (var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))))
        {
            var levels = json.RootElement.GetProperty("levels");
            Assert.Equal(12, levels.GetArrayLength());
            foreach (var level in levels.EnumerateArray())
            {
                Assert.Equal("careful", level.GetProperty("profile").GetString());
                // An exact comparison works here because every run completes: 2 of 2 is exactly
                // 1.0.
                Assert.Equal(1.0, level.GetProperty("completion_rate").GetDouble());
                foreach (var figure in new[] { "level", "money_median", "lost_median", "collected_median" })
                {
                    // A figure written as null or as text would fail here, even though the
                    // property exists.
                    Assert.Equal(System.Text.Json.JsonValueKind.Number, level.GetProperty(figure).ValueKind);
                }
            }
        }

        // The same content on the same seeds plays the same: nothing moves. The explorer's figures do.
        var again = GameProcess.Run(Limit, "--report", Path.Combine(_scratch, "again"), "--seeds", "2", "--against", dir);
        Assert.True(again.ExitCode == 0, again.Stdout + again.Stderr);
        Assert.Contains("report: 0 figures moved more than 10 %", again.Stdout, StringComparison.Ordinal);
        var explorer = GameProcess.Run(Limit, "--report", Path.Combine(_scratch, "explorer"), "--seeds", "2", "--profile", "explorer", "--against", Path.Combine(dir, "report.json"));
        Assert.True(explorer.ExitCode == 0, explorer.Stdout + explorer.Stderr);
        var compared = File.ReadAllText(Path.Combine(_scratch, "explorer", "report.md"));
        Assert.Contains("The earlier report was played by the careful bot, this one by the explorer bot", compared, StringComparison.Ordinal);
        Assert.Contains("| lost_median |", compared, StringComparison.Ordinal);

        // The missing earlier report must be refused at the start, not after the levels have been
        // played.
        var nowhere = GameProcess.Run(Limit, "--report", Path.Combine(_scratch, "x"), "--against", Path.Combine(_scratch, "none"));
        Assert.Equal(2, nowhere.ExitCode);
        Assert.Contains("Option --against names", nowhere.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("playing", nowhere.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AGameRunNeverLoadsTheReportsPlottingLibrary()
    {
        // So many levels keep the game running while its map is read; leaving the test disposes
        // the process, which kills it.
        using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--data-dir", Path.Combine(_scratch, "data"));
        // Linux shows what a process has mapped, managed assemblies included, in /proc/<pid>/maps.
        var maps = $"/proc/{game.Id}/maps";

        // Once the game's assembly is mapped, start-up has walked every assembly it will load for its hooks.
        var mapped = string.Empty;
        // Polls every 50 ms, at most 200 times, so for about 10 s of waiting, and stops early once
        // the assembly is mapped or the game has ended.
        for (var i = 0; i < 200 && !mapped.Contains("Tinmarsh.Game.dll", StringComparison.Ordinal) && !game.HasExited; i++)
        {
            Thread.Sleep(50);
            mapped = File.ReadAllText(maps);
        }

        // Allows half a second for anything loaded just after the game's assembly.
        Thread.Sleep(500);
        // An ended process no longer has a readable map, so the last reading is kept.
        mapped = game.HasExited ? mapped : File.ReadAllText(maps);
        // Guards the two checks below, which an empty or too early reading would pass without
        // proving anything.
        Assert.Contains("Tinmarsh.Game.dll", mapped, StringComparison.Ordinal);
        Assert.DoesNotContain("ScottPlot", mapped, StringComparison.Ordinal);
        Assert.DoesNotContain("SkiaSharp", mapped, StringComparison.Ordinal);
    }

    /// <summary>
    /// For runs that must succeed: a failure is reported here with its arguments and stderr, before
    /// a caller reads the summary or the saved files.
    /// </summary>
    private GameProcess Run(params string[] args)
    {
        var process = GameProcess.Run(Limit, args);
        Assert.True(process.ExitCode == 0, $"scoopfall {string.Join(' ', args)} exited with {process.ExitCode}: {process.Stderr}");
        return process;
    }

    /// <summary>
    /// Copies the Assets folder beside the built program into the scratch folder, so that edits
    /// never touch the shipped files. File.Copy refuses to overwrite, so a test can call this only
    /// once.
    /// </summary>
    private string CopyOfTheAssets()
    {
        var shipped = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets");
        var copy = Path.Combine(_scratch, "Assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, which --assets and Replace both rely on.
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>Replaces the first <paramref name="from"/> in the copy's <paramref name="file"/>.</summary>
    private static void Replace(string assets, string file, string from, string to)
    {
        var path = Path.Combine(assets, "Resources", file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Fails at the edit itself if the shipped file no longer holds the text; otherwise the
        // check would run on unchanged content and fail for a misleading reason.
        Assert.True(at >= 0, $"{file} holds no {from}");
        // Splices at the first match only, since string.Replace would change every occurrence,
        // such as the lane of each piece.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }
}
