/*
 * Checks which scenes stay open, when the old level is unloaded and what is logged when a
 * SceneLevelLoader works in additive, single and undefined load modes. Each test calls Boot once,
 * which opens the game scene, starts the modules and subscribes to the completion event, and then
 * Run, which sends one request and drives the host until the loader is idle. The listener fills
 * _atCompletion, so a test can judge what the loader exposed while the event was being raised, not
 * only afterwards.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class SceneLevelLoaderTests : IDisposable
{
    /// <summary>
    /// Skip messages carry this longer prefix, while loading, unloading and clean-up lines begin
    /// with "SceneLevelLoader: ". LoaderLines filters on the part they share.
    /// </summary>
    private const string Base = "SceneLevelLoader (base): ";

    private readonly HeadlessHost _host = new();
    private readonly SceneLevelLoader _loader = new();
    /// <summary>
    /// One entry per completion event, in order. An entry of (null, false) would mean that the
    /// event came before the loader had a runtime to show.
    /// </summary>
    private readonly List<(string? RuntimePath, bool RuntimeLoaded)> _atCompletion = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AdditiveModeUnloadsThePreviousLevelSceneAndKeepsTheGameScene()
    {
        Boot(LoadSceneMode.Additive);
        Assert.Null(_loader.CurrentLevelRuntime);

        Run(l => l.LoadFirstLevel());
        // Held in a local because the next request replaces the loader's current runtime, and this
        // one is asked later whether its scene was closed.
        var first = _loader.CurrentLevelRuntime!;
        Assert.Equal("Scenes/Level_0", first.Path);
        Assert.True(first.IsLoaded);
        Assert.Equal(["Scenes/Game", "Scenes/Level_0"], LoadedPaths());
        // An additive load does not change the active scene, so the game scene keeps that role.
        Assert.Equal("Scenes/Game", SceneManager.GetActiveScene().Path);

        Run(l => l.LoadNextLevel());
        Assert.False(first.IsLoaded);
        Assert.Equal("Scenes/Level_1", _loader.CurrentLevelRuntime!.Path);
        Assert.Equal(["Scenes/Game", "Scenes/Level_1"], LoadedPaths());
        Assert.NotNull(GameObject.Find("Marker_1"));

        Assert.Equal([("Scenes/Level_0", true), ("Scenes/Level_1", true)], _atCompletion);
        // The order matters here: with no level before it the first request skips the unload at
        // index -1, while the second closes Level_0 before it starts loading Level_1.
        Assert.Equal(
            [
                Base + "Skipping unload because previousLevelIndex is -1.",
                "SceneLevelLoader: Loading Scenes/Level_0",
                "SceneLevelLoader: Cleaning up",
                "SceneLevelLoader: Unloading Scenes/Level_0",
                "SceneLevelLoader: Loading Scenes/Level_1",
                "SceneLevelLoader: Cleaning up",
            ],
            LoaderLines());
    }

    [Fact]
    public void ALevelSceneThatLoadsAnotherSceneBesideItIsStillTheOneTheLoaderHoldsAndUnloads()
    {
        // The first level's content opens an overlay scene of its own while it is built, so the level is not the
        // last scene loaded when its load completes.
        Boot(LoadSceneMode.Additive, firstLevelOpensOverlay: true);

        Run(l => l.LoadFirstLevel());
        // Overlay sits last in the list, so a loader that simply took the last scene would hold
        // the wrong one here.
        Assert.Equal(["Scenes/Game", "Scenes/Level_0", "Scenes/Overlay"], LoadedPaths());
        Assert.Equal("Scenes/Level_0", _loader.CurrentLevelRuntime!.Path);

        Run(l => l.LoadNextLevel());
        // Only the scene the loader holds is closed: Overlay survives and Level_1 is added after
        // it.
        Assert.Equal(["Scenes/Game", "Scenes/Overlay", "Scenes/Level_1"], LoadedPaths());
        Assert.Equal([("Scenes/Level_0", true), ("Scenes/Level_1", true)], _atCompletion);
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void SingleModeNeverUnloadsAndTheLoadClosesEveryOpenScene()
    {
        Boot(LoadSceneMode.Single);

        Run(l => l.LoadFirstLevel());
        Run(l => l.ReloadCurrentLevel());

        // The single load also closed the game scene, and the reload left one copy of Level_0, not
        // two.
        Assert.Equal(["Scenes/Level_0"], LoadedPaths());
        Assert.Equal([("Scenes/Level_0", true), ("Scenes/Level_0", true)], _atCompletion);
        Assert.Equal(
            [
                Base + "Skipping unload because the loader specified it doesn't need an unload call.",
                "SceneLevelLoader: Loading Scenes/Level_0",
                "SceneLevelLoader: Cleaning up",
                Base + "Skipping unload because the loader specified it doesn't need an unload call.",
                "SceneLevelLoader: Loading Scenes/Level_0",
                "SceneLevelLoader: Cleaning up",
            ],
            LoaderLines());
    }

    [Fact]
    public void AnUnknownLoadModeFailsWhenTheLoaderAsksWhetherToUnload()
    {
        // Boot succeeds with this value because it only stores it; the failure comes once a level
        // is requested.
        Boot((LoadSceneMode)3);
        Run(l => l.LoadFirstLevel());

        Assert.Empty(_atCompletion);
        // The exception reaches the test as a log entry, not as a throw from the request.
        // IsLoading must still fall back to false, or Run would fail at its limit.
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("System.ArgumentOutOfRangeException", StringComparison.Ordinal));
        Assert.False(_loader.IsLoading);
    }

    private static List<string> LoadedPaths()
    {
        var paths = new List<string>();
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            paths.Add(SceneManager.GetSceneAt(i).Path);
        }

        return paths;
    }

    private List<string> LoaderLines() =>
        _host.LogCapture.Entries.Where(e => e.Message.StartsWith("SceneLevelLoader", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>
    /// The build list must be set before scene 0 can be loaded, and the load mode is written into
    /// the loader before the bootstrap. The entries' callbacks fill each scene as it is built,
    /// which is how Level_0 can open Overlay in the middle of its own load.
    /// </summary>
    private void Boot(LoadSceneMode mode, bool firstLevelOpensOverlay = false)
    {
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Game", scene => _ = new GameObject("Controller")),
            new SceneBuildEntry("Scenes/Level_0", scene =>
            {
                _ = new GameObject("Marker_0");
                if (firstLevelOpensOverlay)
                {
                    SceneManager.LoadScene("Scenes/Overlay", LoadSceneMode.Additive);
                }
            }),
            new SceneBuildEntry("Scenes/Level_1", scene => _ = new GameObject("Marker_1")),
            new SceneBuildEntry("Scenes/Overlay", scene => _ = new GameObject("Overlay")),
        ]);
        SceneManager.LoadScene(0);

        // The field is set by its name as text, so renaming it in the loader means changing this
        // string too.
        SerializedField.Set(_loader, "levelSceneLoadMode", mode);
        var database = new SceneLevelDatabase { Levels = [new SceneReference("Scenes/Level_0"), new SceneReference("Scenes/Level_1")] };
        var registry = new ModuleRegistry { modules = [new EventBusConfigModule { logEmit = false }, new LevelServiceLocator(), database, _loader, new ProgressionManager()] };
        Resources.Register("ModuleRegistry", registry);
        Bootstrapper.Bootstrap();
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => _atCompletion.Add((_loader.CurrentLevelRuntime?.Path, _loader.CurrentLevelRuntime?.IsLoaded ?? false)));
    }

    /// <summary>
    /// Returns only when the loader is idle again, so the asserts after it see a finished load or a
    /// finished failure.
    /// </summary>
    private void Run(Action<ILevelLoader> request)
    {
        request(_loader);
        Assert.True(_host.RunUntil(() => !_loader.IsLoading, 30), "the load did not finish");
    }
}
