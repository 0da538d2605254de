/*
 * Checks how the prefab level loader picks a level, reports the load and keeps its state. A test
 * builds a LevelWorld with a level count, a load method and stored progress, sends requests
 * through its loader, and then examines the recorded started and completed events, the loader's
 * properties and the log. The first theory covers the choice of index row by row; later tests
 * cover random mode, timing, listeners that interfere and an empty database. Two counters matter
 * throughout: the current index, which wraps within the database, and the virtual index, which
 * goes on counting loads that are not reloads. Both are -1 before the first load.
 */
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class LevelLoaderTests
{
    private const LevelLoadMethodAfterCompletion Linear = LevelLoadMethodAfterCompletion.Linear;
    private const LevelLoadMethodAfterCompletion Randomized = LevelLoadMethodAfterCompletion.Randomized;
    /// <summary>
    /// Some lines carry "(base)" after the class name and others do not. Whole entries are
    /// compared, so an expected line needs the matching prefix.
    /// </summary>
    private const string Base = "PrefabLevelLoader (base): ";

    private static readonly Action<ILevelLoader> First = l => l.LoadFirstLevel();
    private static readonly Action<ILevelLoader> Next = l => l.LoadNextLevel();
    private static readonly Action<ILevelLoader> Reload = l => l.ReloadCurrentLevel();

    /// <summary>One request scenario: set-up, the requests (each run to its end), the values of the last load and the line the last request logs.</summary>
    public sealed record LoadCase(
        string Name,
        int LevelCount,
        int? StoredLast,
        bool? StoredDidComplete,
        LevelLoadMethodAfterCompletion Method,
        Action<ILevelLoader>[] Requests,
        (int Before, int After, bool IsReload, int VirtualBefore, int VirtualAfter) Last,
        int Loads,
        LogEntry Line)
    {
        /// <summary>
        /// Gives the test runner a short name for the row in place of the record's full field dump.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first level is the stored index plus one, modulo the level count: 4 of 5 gives 0, and 25
    /// gives 26 % 5 = 1. For int.MaxValue and 7 levels the result must be 2, whereas a plain int
    /// addition would overflow to a negative number. Index 7 of 5 wraps to 2; if that is already
    /// current, it counts as a reload and the virtual index stays put, unless the caller passes
    /// isReload false. In the override row the second request loads 2, from stored progress 1, so
    /// loading level 3 did not change that progress.
    /// </summary>
    public static TheoryData<LoadCase> Cases => new()
    {
        new("fresh install loads 0", 5, null, null, Linear, [First], (-1, 0, false, -1, 0), 1,
            new(LogLevel.Info, Base + "Skipping unload because previousLevelIndex is -1.")),
        new("stored 2 loads 3", 5, 2, null, Linear, [First], (-1, 3, false, -1, 0), 1,
            new(LogLevel.Info, Base + "Skipping unload because previousLevelIndex is -1.")),
        new("stored 4 loads 0", 5, 4, null, Linear, [First], (-1, 0, false, -1, 0), 1,
            new(LogLevel.Info, Base + "Skipping unload because previousLevelIndex is -1.")),
        new("stored largest integer of seven levels loads 2", 7, int.MaxValue, null, Linear, [First], (-1, 2, false, -1, 0), 1,
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_2")),
        new("stored 25 of a shrunk database loads 1", 5, 25, null, Linear, [First], (-1, 1, false, -1, 0), 1,
            new(LogLevel.Info, Base + "Skipping unload because previousLevelIndex is -1.")),
        new("next from 4 of 5 wraps to 0", 5, null, null, Linear, [First, Next, Next, Next, Next, Next], (4, 0, false, 4, 5), 6,
            new(LogLevel.Info, "PrefabLevelLoader: Unloading Level_4")),
        new("index 7 without isReload at current 2", 5, 1, null, Linear, [First, l => l.LoadLevelWithIndex(7)], (2, 2, true, 0, 0), 2,
            new(LogLevel.Warning, Base + "Level index too high. Given: 7 LevelCount: 5. Applying modulo operator.")),
        new("index 5 of 5 levels wraps to 0", 5, null, null, Linear, [First, l => l.LoadLevelWithIndex(5)], (0, 0, true, 0, 0), 2,
            new(LogLevel.Warning, Base + "Level index too high. Given: 5 LevelCount: 5. Applying modulo operator.")),
        new("linear with the completion flag set stays linear", 5, 2, true, Linear, [First, Next], (3, 4, false, 0, 1), 2,
            new(LogLevel.Info, "PrefabLevelLoader: Unloading Level_3")),
        new("index -3 without isReload at current 2", 5, 1, null, Linear, [First, l => l.LoadLevelWithIndex(-3)], (2, 0, false, 0, 1), 2,
            new(LogLevel.Warning, Base + "Level index negative. Given: -3. Assuming 0.")),
        new("explicit isReload false on the current index", 5, null, null, Linear, [First, l => l.LoadLevelWithIndex(0, false)], (0, 0, false, 0, 1), 2,
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_0")),
        new("reload before any load", 5, null, null, Linear, [Reload], (-1, 0, true, -1, -1), 1,
            new(LogLevel.Warning, Base + "Level index negative. Given: -1. Assuming 0.")),
        new("second request while loading is refused", 5, null, null, Linear, [l => { l.LoadFirstLevel(); l.LoadNextLevel(); }], (-1, 0, false, -1, 0), 1,
            new(LogLevel.Error, Base + "Already loading a level! Ignoring load request.")),
        new("randomized without the completion flag is linear", 5, 2, null, Randomized, [First, Next], (3, 4, false, 0, 1), 2,
            new(LogLevel.Info, "PrefabLevelLoader: Unloading Level_3")),
        new("randomized with the flag false is linear", 5, 2, false, Randomized, [First], (-1, 3, false, -1, 0), 1,
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_3")),
        new("a first-level override wins once over stored progress", 5, 1, null, Linear, [l => { l.FirstLevelIndexOverride = 3; l.LoadFirstLevel(); }, First], (3, 2, false, 0, 1), 2,
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_2")),
        new("a first-level override wins over random mode", 5, 4, true, Randomized, [l => { l.FirstLevelIndexOverride = 1; l.LoadFirstLevel(); }], (-1, 1, false, -1, 0), 1,
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_1")),
        new("randomized with one level loads that level", 1, 0, true, Randomized, [First, Next], (0, 0, false, 0, 1), 2,
            new(LogLevel.Info, "PrefabLevelLoader: Unloading Level_0")),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RequestsLoadTheChosenLevelAndReportIt(LoadCase c)
    {
        using var world = LevelWorld.Create(c.LevelCount, c.Method, c.StoredLast, c.StoredDidComplete);
        // Order matters, as later requests start from the level the earlier ones left. The refused
        // request sits in one delegate with the accepted one, so that it arrives while the load is
        // still running.
        foreach (var request in c.Requests)
        {
            world.Run(request);
        }

        // A refused request adds to neither list, which is why that row expects one load from two
        // calls.
        Assert.Equal(c.Loads, world.Started.Count);
        Assert.Equal(c.Loads, world.Completed.Count);
        var started = world.Started[^1];
        var completed = world.Completed[^1];
        // The started event already carries the index chosen for after the load, so both events
        // must agree on all five values.
        Assert.Equal(c.Last, (started.CurrentLevelIndexBeforeLoad, started.CurrentLevelIndexAfterLoad, started.IsReload, started.VirtualLevelIndexBeforeLoad, started.VirtualLevelIndexAfterLoad));
        Assert.Equal(c.Last, (completed.CurrentLevelIndexBeforeLoad, completed.CurrentLevelIndexAfterLoad, completed.IsReload, completed.VirtualLevelIndexBeforeLoad, completed.VirtualLevelIndexAfterLoad));
        Assert.Equal("Level_" + c.Last.After, completed.CurrentLevelNameAfterLoad);

        Assert.Equal(c.Last.After, world.Loader.CurrentLevelIndex);
        Assert.Equal(c.Last.VirtualAfter, world.Loader.VirtualCurrentLevelIndex);
        Assert.False(world.Loader.IsLoading);
        Assert.Equal("Level_" + c.Last.After, world.Loader.CurrentLevelRuntime!.Name);
        // The database entry is the template itself, while CurrentLevelRuntime is checked by name
        // only.
        Assert.Same(world.Templates[c.Last.After], world.Loader.CurrentLevelInDatabase);
        Assert.Contains(c.Line, world.Host.LogCapture.Entries);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomModeNeverDrawsTheCurrentIndexButFirstLoadMayDrawAny(int seed)
    {
        // Random mode needs both the Randomized method and a stored completion flag of true. The
        // seeds are fixed by the rows above.
        using var world = LevelWorld.Create(5, Randomized, storedLast: 4, storedDidComplete: true, seed: seed);
        Assert.True(world.Loader.IsInRandomLevelMode);
        // Collects the index of every load in the loop, not just the first one.
        var firsts = new HashSet<int>();
        var inLinearOrder = 0;
        for (var run = 0; run < 40; run++)
        {
            world.Run(Next);
            var e = world.Completed[^1];
            // On the first run the index before is -1, so this excludes nothing and any of the
            // five levels may come. From then on four candidates remain.
            Assert.NotEqual(e.CurrentLevelIndexBeforeLoad, e.CurrentLevelIndexAfterLoad);
            Assert.False(e.IsReload);
            firsts.Add(e.CurrentLevelIndexAfterLoad);
            // Counts loads that linear mode would have made as well. From -1 the successor is (-1
            // + 1) % 5 = 0, so the first run fits the same formula.
            inLinearOrder += e.CurrentLevelIndexAfterLoad == (e.CurrentLevelIndexBeforeLoad + 1) % 5 ? 1 : 0;
        }

        // The virtual index starts at -1 and goes up by one per load, so 40 loads end at 39.
        Assert.Equal(39, world.Loader.VirtualCurrentLevelIndex);
        Assert.Equal(5, firsts.Count);

        // One draw in four lands on the linear successor; forty of them in a row would be no draw at all.
        Assert.InRange(inLinearOrder, 1, 25);
    }

    [Fact]
    public void InRandomModeTheFirstLevelIsDrawnTooRatherThanTheOneAfterTheStoredLevel()
    {
        var firsts = new HashSet<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            // Declared inside the loop, so each world is disposed before the next seed builds its
            // own.
            using var world = LevelWorld.Create(5, Randomized, storedLast: 4, storedDidComplete: true, seed: seed);
            world.Run(First);
            firsts.Add(world.Loader.CurrentLevelIndex);
        }

        // The linear rule would load level 0 every time.
        Assert.True(firsts.Count > 1, string.Join(", ", firsts));
    }

    [Fact]
    public void ARequestReturnsLoadingAndTheLevelArrivesOnALaterFrame()
    {
        using var world = LevelWorld.Create(3);
        world.Loader.LoadFirstLevel();

        Assert.True(world.Loader.IsLoading);
        // The started event is raised within the request itself, before any frame has passed.
        Assert.Single(world.Started);
        Assert.Empty(world.Completed);
        // The index changes only when the level arrives, so during the load it still describes the
        // state before it.
        Assert.Equal(-1, world.Loader.CurrentLevelIndex);

        world.Host.Step();
        Assert.Single(world.Completed);
        Assert.False(world.Loader.IsLoading);
    }

    [Fact]
    public void CompletedListenersSeeTheNewLevelWhileStillLoadingAndTheirRequestsAreRefused()
    {
        using var world = LevelWorld.Create(3);
        var seen = new List<(bool IsLoading, int Current, int Virtual, string? Runtime)>();
        // The listener runs after the loader has taken over the new level but before IsLoading
        // drops. Its own request is therefore refused; if it were accepted, each completion would
        // start another load and the chain would not end.
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) =>
        {
            seen.Add((world.Loader.IsLoading, world.Loader.CurrentLevelIndex, world.Loader.VirtualCurrentLevelIndex, world.Loader.CurrentLevelRuntime?.Name));
            world.Loader.LoadNextLevel();
        });

        world.Run(First);
        world.Run(Next);

        Assert.Equal([(true, 0, 0, "Level_0"), (true, 1, 1, "Level_1")], seen);
        Assert.Equal(2, world.Host.LogCapture.Entries.Count(e => e == new LogEntry(LogLevel.Error, Base + "Already loading a level! Ignoring load request.")));
        // Two loads came from the two Run calls and none from the listener, and the refusals did
        // not block the second Run.
        Assert.Equal(2, world.Started.Count);
    }

    [Fact]
    public void EveryStepLogsItsLineInOrder()
    {
        using var world = LevelWorld.Create(3);
        world.Run(First);
        world.Run(Next);

        // The first three lines come from building the world. The first load has nothing to unload
        // and says so; the second unloads Level_0 before it loads Level_1. The comparison is
        // exact, so an extra line or a changed order fails.
        LogEntry[] expected =
        [
            new(LogLevel.Info, "LevelServiceLocator: Registering level database (PrefabLevelDatabase)"),
            new(LogLevel.Info, "LevelServiceLocator: Registering level loader (PrefabLevelLoader)"),
            new(LogLevel.Info, "LevelServiceLocator: Registering progression manager (ProgressionManager)"),
            new(LogLevel.Info, Base + "Skipping unload because previousLevelIndex is -1."),
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_0"),
            new(LogLevel.Info, "PrefabLevelLoader: Cleaning up"),
            new(LogLevel.Info, "PrefabLevelLoader: Unloading Level_0"),
            new(LogLevel.Info, "PrefabLevelLoader: Loading Level_1"),
            new(LogLevel.Info, "PrefabLevelLoader: Cleaning up"),
        ];
        Assert.Equal(expected, world.LevelLog);
    }

    [Fact]
    public void APreviousLevelDestroyedElsewhereIsReportedAndTheLoadGoesOn()
    {
        using var world = LevelWorld.Create(3);
        world.Run(First);
        // Destroys the level behind the loader's back. Its index stays 0 while the object is gone,
        // which is the mismatch the error line reports.
        Tinmarsh.Engine.Core.EngineObject.DestroyImmediate(world.Loader.CurrentLevelRuntime);

        world.Run(Next);

        Assert.Contains(new LogEntry(LogLevel.Error, Base + "Skipping unload because previousLevelIndex is 0, but previousLevelRuntime is invalid!"), world.Host.LogCapture.Entries);
        Assert.DoesNotContain(world.LevelLog, e => e.Message.StartsWith("PrefabLevelLoader: Unloading", StringComparison.Ordinal));
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
        Assert.Equal("Level_1", world.Loader.CurrentLevelRuntime!.Name);
    }

    [Fact]
    public void AThrowingStartedListenerEndsThatLoadButNotTheLoader()
    {
        using var world = LevelWorld.Create(3);
        // The throw happens while the load is starting, so no completed event follows. IsLoading
        // must still go back to false, or later requests would be refused for good.
        EventBus<LevelLoadStartedEvent>.AddListener(Throw);
        world.Run(First);
        // Naming the same static local function again gives an equal delegate, so this removes the
        // listener added above and the next load can succeed.
        EventBus<LevelLoadStartedEvent>.RemoveListener(Throw);

        Assert.Empty(world.Completed);
        Assert.False(world.Loader.IsLoading);
        world.Run(First);
        Assert.Single(world.Completed);

        static void Throw(object sender, LevelLoadStartedEvent e) => throw new InvalidOperationException("listener failed");
    }

    public static TheoryData<string, Action<ILevelLoader>> EmptyDatabaseRequests => new()
    {
        { "first", First },
        { "next", Next },
        { "reload", Reload },
        { "index 3", l => l.LoadLevelWithIndex(3) },
    };

    [Theory]
    [MemberData(nameof(EmptyDatabaseRequests))]
    public void ARequestAgainstAnEmptyDatabaseLogsOneErrorAndChangesNothing(string name, Action<ILevelLoader> request)
    {
        // Stored progress and random mode are both set, so the request has every reason to pick an
        // index. With 0 levels a modulo by the count would throw, so the check for an empty
        // database has to come before the choice.
        using var world = LevelWorld.Create(0, Randomized, storedLast: 2, storedDidComplete: true);
        Assert.Contains(new LogEntry(LogLevel.Error, "PrefabLevelDatabase (base): Level count is 0. Did you forget to register your levels on the level database?"), world.Host.LogCapture.Entries);
        // An empty database is reported when it is registered, but it still becomes the active
        // one.
        Assert.Same(world.Database, world.Locator.ActiveDatabase);
        // Taken after the world is built, so the registration lines and the error about the level
        // count are left out of the count below.
        var before = world.Host.LogCapture.Entries.Count;

        request(world.Loader);
        // Gives a load that had started by mistake time to arrive and show up in the checks.
        world.Host.Step(3);

        var logged = world.Host.LogCapture.Entries.Skip(before).ToList();
        // The request name is passed as the message, so a failure tells which row broke.
        Assert.True(logged.Count == 1, name);
        Assert.Equal(new LogEntry(LogLevel.Error, Base + "Cannot load a level, the level database holds 0 levels! Make sure your levels are registered on the level database."), logged[0]);
        Assert.Empty(world.Started);
        Assert.False(world.Loader.IsLoading);
        Assert.Equal((-1, -1), (world.Loader.CurrentLevelIndex, world.Loader.VirtualCurrentLevelIndex));
        // The stored index is still 2, so a failed request leaves saved progress as it was.
        Assert.Equal(2, PlayerPrefs.GetInt(LevelWorld.StoredLastKey));
    }
}
