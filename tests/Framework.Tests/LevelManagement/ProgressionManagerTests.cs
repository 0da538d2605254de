/*
 * Tests how ProgressionManager handles a finished level: it guards against a second report, stores
 * the last successful index and the completion flag in PlayerPrefs, and emits LevelCompletedEvent.
 * A table of cases covers the options of HandleLevelComplete, each run in its own LevelWorld. The
 * other tests follow progress across loads: the guard clearing, the switch to random levels,
 * resuming from a data folder, and the order of event and save. Those using a folder delete it in
 * a finally block.
 */
using System.Text.Json;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class ProgressionManagerTests
{
    /// <summary>
    /// One completion scenario over five levels: whether the first level was loaded (it lands on
    /// <c>StoredLast</c> + 1), the reports made, and what is stored and emitted after the last report.
    /// </summary>
    public sealed record CompletionCase(
        string Name,
        int? StoredLast,
        bool LoadFirst,
        Action<ProgressionManager>[] Reports,
        int? ExpectedStoredLast,
        bool? ExpectedDidComplete,
        (int Index, bool IsSuccess, int Score, string Name)[] ExpectedEvents,
        bool ExpectedGuard,
        LogEntry? Line)
    {
        /// <summary>
        /// Replaces the long text a record generates, so a case is identified by its name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// With StoredLast 3 the first load lands on level 4, the last of the five, so its completion
    /// also sets the flag. An expected null means that the key must be absent, not that it holds 0.
    /// The guard belongs to the level in the world: with level 0 loaded, an override of 3 stores
    /// and announces 3 but leaves the guard clear. With safety checks off and no level loaded, the
    /// index is -1 and is stored and announced as such.
    /// </summary>
    public static TheoryData<CompletionCase> Cases => new()
    {
        new("level 0 of a fresh install", null, true, [p => p.HandleLevelComplete(true, 120)],
            0, null, [(0, true, 120, "Level_0")], true, null),
        new("the last level sets the completion flag", 3, true, [p => p.HandleLevelComplete(true, 5)],
            4, true, [(4, true, 5, "Level_4")], true, null),
        new("a second report of the same level", 3, true, [p => p.HandleLevelComplete(true, 5), p => p.HandleLevelComplete(true, 9)],
            4, true, [(4, true, 5, "Level_4")], true, new(LogLevel.Warning, "ProgressionManager: Complete of level 4 already handled! Ignoring.")),
        new("a second report naming another level warns with the level in the world", 3, true, [p => p.HandleLevelComplete(true, 5), p => p.HandleLevelComplete(true, 9, levelIndexOverride: 2)],
            4, true, [(4, true, 5, "Level_4")], true, new(LogLevel.Warning, "ProgressionManager: Complete of level 4 already handled! Ignoring.")),
        new("a failure writes nothing but still reports", 1, true, [p => p.HandleLevelComplete(false)],
            1, null, [(2, false, 0, "Level_2")], true, null),
        new("an override of another level leaves the guard clear", null, true, [p => p.HandleLevelComplete(true, 7, levelIndexOverride: 3)],
            3, null, [(3, true, 7, "Level_3")], false, null),
        new("an override of the last level sets the flag", null, true, [p => p.HandleLevelComplete(true, levelIndexOverride: 4)],
            4, true, [(4, true, 0, "Level_4")], false, null),
        new("before any load, with safety checks", 2, false, [p => p.HandleLevelComplete(true, 5)],
            2, null, [], false, new(LogLevel.Error, "ProgressionManager: Cannot handle level complete, no levels are loaded yet!")),
        new("before any load, safety checks off", 2, false, [p => p.HandleLevelComplete(true, 5, canPerformSafetyChecks: false)],
            -1, null, [(-1, true, 5, "Level_-1")], true, null),
        new("safety checks off report twice", null, true, [p => p.HandleLevelComplete(true, 1, canPerformSafetyChecks: false), p => p.HandleLevelComplete(true, 2, canPerformSafetyChecks: false)],
            0, null, [(0, true, 1, "Level_0"), (0, true, 2, "Level_0")], true, null),
        new("every write and the notice switched off", 3, true,
            [p => p.HandleLevelComplete(true, 5, canSetDidHandleCompleteForCurrentLevel: false, canSetLastSuccessfulLevelIndex: false, canSetDidCompleteAtLeastOnce: false, canNotify: false)],
            3, null, [], false, null),
        new("only the flag switched off", 3, true, [p => p.HandleLevelComplete(true, 5, canSetDidCompleteAtLeastOnce: false)],
            4, null, [(4, true, 5, "Level_4")], true, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACompletionIsGuardedStoredAndAnnounced(CompletionCase c)
    {
        using var world = LevelWorld.Create(5, storedLast: c.StoredLast);
        if (c.LoadFirst)
        {
            world.Run(l => l.LoadFirstLevel());
        }

        // The reports follow each other with no load between them, so a second one meets whatever
        // guard the first has left.
        foreach (var report in c.Reports)
        {
            report(world.Progression);
        }

        // Presence is checked apart from the value, so a key that was never written cannot pass
        // for a stored number.
        Assert.Equal(c.ExpectedStoredLast.HasValue, PlayerPrefs.HasKey(LevelWorld.StoredLastKey));
        if (c.ExpectedStoredLast is { } last)
        {
            Assert.Equal(last, PlayerPrefs.GetInt(LevelWorld.StoredLastKey));
        }

        Assert.Equal(c.ExpectedDidComplete.HasValue, PlayerPrefs.HasKey(LevelWorld.StoredDidCompleteKey));
        if (c.ExpectedDidComplete is true)
        {
            Assert.Equal(1, PlayerPrefs.GetInt(LevelWorld.StoredDidCompleteKey));
        }

        // Compares the whole list in order, so a missing, extra or repeated event fails the case
        // as well as a wrong field.
        Assert.Equal(c.ExpectedEvents, world.LevelsCompleted.Select(e => (e.LevelIndex, e.IsSuccess, e.Score, e.LevelName)).ToArray());
        Assert.Equal(c.ExpectedGuard, world.Progression.DidHandleCompleteForCurrentLevel);
        Assert.Equal(c.ExpectedStoredLast.HasValue || c.ExpectedDidComplete.HasValue, ProgressionManager.HasAnyProgressionData);
        if (c.Line is { } line)
        {
            // Exactly one matching entry is required, so logging the same line twice would fail
            // too.
            Assert.Equal(1, world.Host.LogCapture.Entries.Count(e => e == line));
        }
    }

    [Fact]
    public void EveryCompletedLoadReArmsTheGuardReloadsIncluded()
    {
        using var world = LevelWorld.Create(5);
        world.Run(l => l.LoadFirstLevel());
        world.Progression.HandleLevelComplete(true);
        Assert.True(world.Progression.DidHandleCompleteForCurrentLevel);

        // The reload brings back the same level, yet its completion clears the guard, which lets
        // the second report through and gives two completion events.
        world.Run(l => l.ReloadCurrentLevel());
        Assert.False(world.Progression.DidHandleCompleteForCurrentLevel);
        world.Progression.HandleLevelComplete(true, 3);

        Assert.Equal(2, world.LevelsCompleted.Count);
        Assert.True(world.Completed[^1].IsReload);
    }

    [Fact]
    public void CompletingLevelsSteersTheLoader()
    {
        using var world = LevelWorld.Create(3, Orrery.Common.LevelManagement.Loaders.LevelLoadMethodAfterCompletion.Randomized);
        var played = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // With nothing loaded or stored, the first call gives level 0 and the next ones 1 and
            // 2.
            world.Run(l => l.LoadNextLevel());
            played.Add(world.Loader.CurrentLevelIndex);
            // Checked before the completion is reported: although the method is Randomized, the
            // loader stays in order until the last level, 2, has been completed.
            Assert.False(world.Loader.IsInRandomLevelMode);
            world.Progression.HandleLevelComplete(true);
        }

        Assert.Equal([0, 1, 2], played);
        Assert.True(world.Loader.IsInRandomLevelMode);
    }

    [Fact]
    public void ANewProgramRunOverTheSameDataFolderResumesAfterTheLastCompletedLevel()
    {
        var folder = Directory.CreateTempSubdirectory("scoopfall-resume-").FullName;
        try
        {
            // The braces end the first world before the second opens the same folder, as a program
            // exit would, so only what is on disk carries over.
            using (var first = LevelWorld.Create(5, dataDirectory: folder))
            {
                for (var i = 0; i < 2; i++)
                {
                    first.Run(l => l.LoadNextLevel());
                    first.Progression.HandleLevelComplete(true, 10);
                }

                Assert.Equal(1, first.Loader.CurrentLevelIndex);
            }

            using var second = LevelWorld.Create(5, dataDirectory: folder);
            second.Run(l => l.LoadFirstLevel());
            // Levels 0 and 1 were completed, so the stored index is 1 and the first load goes to
            // 2.
            Assert.Equal(2, second.Loader.CurrentLevelIndex);
            // Only the stored progress survives, not the loaded level, so the new loader starts
            // from -1.
            Assert.Equal(-1, second.Started[0].CurrentLevelIndexBeforeLoad);
        }
        finally
        {
            // The second world is declared inside the try block and is therefore disposed before
            // the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ACompletionIsSavedRightAfterItsListenersReportedIt()
    {
        // A listener reports the completion to the outside (analytics) and has it on disk before it returns; the
        // progress follows at once. A kill between the two replays the level and reports it again, which the
        // outside tolerates; a saved level whose report was never made could not be repaired.
        var folder = Directory.CreateTempSubdirectory("scoopfall-durable-").FullName;
        try
        {
            using var world = LevelWorld.Create(5, dataDirectory: folder);
            var heard = new List<int?>();
            var returned = new List<int?>();
            // Reads the file from inside the event, which shows what was on disk before
            // HandleLevelComplete had saved the new index.
            EventBus<LevelCompletedEvent>.AddListener((_, _) => heard.Add(StoredLastOnDisk(folder)));
            for (var i = 0; i < 3; i++)
            {
                world.Run(l => l.LoadNextLevel());
                world.Progression.HandleLevelComplete(true, 10);
                returned.Add(StoredLastOnDisk(folder));
            }

            world.Run(l => l.LoadNextLevel());
            // Level 3 fails, so the event is still emitted but the index on disk stays at 2.
            world.Progression.HandleLevelComplete(false);
            returned.Add(StoredLastOnDisk(folder));

            // Each entry trails the completed level by one: nothing is stored when level 0 is
            // announced, 0 when level 1 is, and 2 when level 3 fails.
            Assert.Equal([null, 0, 1, 2], heard);
            Assert.Equal([0, 1, 2, 2], returned);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads prefs.json directly instead of asking PlayerPrefs, so a value held only in memory does
    /// not count. Returns null both when the file is missing and when the key is not in it.
    /// </summary>
    private static int? StoredLastOnDisk(string folder)
    {
        var file = Path.Combine(folder, "prefs.json");
        if (!File.Exists(file))
        {
            return null;
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        // Only the key may be absent: GetProperty throws if the file has no "ints" object. The
        // number is read out before the document is disposed.
        return doc.RootElement.GetProperty("ints").TryGetProperty(LevelWorld.StoredLastKey, out var v) ? v.GetInt32() : null;
    }
}
