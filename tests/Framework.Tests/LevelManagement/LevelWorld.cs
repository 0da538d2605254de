/*
 * Builds and drives the world that the level tests share. Create sets up the host first, then the
 * stored preferences, then the objects, and finally Boot registers the modules and bootstraps
 * them, so stored progress is in place before a module starts. Tests send requests through Run,
 * which steps frames until the loader is idle, and then read the event lists that listeners from
 * Boot fill. Disposing the world disposes its host.
 */
using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

/// <summary>
/// A booted level subsystem on a headless host: event bus settings (emit log off), locator, a template database of
/// templates "Level_0".."Level_{n-1}" (each stored off the origin, turned and scaled), the template loader and the
/// progression manager, bootstrapped through the module registry. Records every load event.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public static readonly string StoredLastKey = Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex;
    public static readonly string StoredDidCompleteKey = Constants.PlayerPrefsKeys.DidCompleteAtLeastOnce;

    /// <summary>
    /// Takes the host as an argument because game objects and modules are made here, and the
    /// initialisers of Progression and Locator run even before this body.
    /// </summary>
    private LevelWorld(HeadlessHost host, int levelCount, LevelLoadMethodAfterCompletion method)
    {
        Host = host;
        Templates = new GameObject[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            var template = GameObject.CreateTemplateRoot("Level_" + i);
            // Position and rotation differ from the defaults so that a test can see the loader
            // reset them, while the scale of 2 shows what it keeps.
            template.Transform.LocalPosition = new Vector3(4, 5, 6);
            template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            template.Transform.LocalScale = new Vector3(2, 2, 2);
            Templates[i] = template;
        }

        Database = new PrefabLevelDatabase { Levels = Templates };
        Loader = new PrefabLevelLoader();
        // The field is named by a string, so the compiler will not notice when it is renamed in
        // the loader.
        SerializedField.Set(Loader, "levelLoadMethodAfterCompletion", method);
    }

    public HeadlessHost Host { get; }

    public GameObject[] Templates { get; }

    public PrefabLevelDatabase Database { get; }

    public PrefabLevelLoader Loader { get; }

    public ProgressionManager Progression { get; } = new();

    public LevelServiceLocator Locator { get; } = new();

    public List<LevelLoadStartedEvent> Started { get; } = [];

    public List<LevelLoadCompletedEvent> Completed { get; } = [];

    public List<LevelCompletedEvent> LevelsCompleted { get; } = [];

    /// <summary>Log lines of the level subsystem, in order.</summary>
    public List<LogEntry> LevelLog => Host.LogCapture.Entries.Where(e => e.Message.StartsWith("PrefabLevel", StringComparison.Ordinal) || e.Message.StartsWith("ProgressionManager", StringComparison.Ordinal) || e.Message.StartsWith("LevelServiceLocator", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A null for storedLast or storedDidComplete leaves the key unwritten, which is not the same
    /// as 0 or false. With storedLast 0 the first load lands on level 1, with null on level 0.
    /// </summary>
    public static LevelWorld Create(int levelCount, LevelLoadMethodAfterCompletion method = LevelLoadMethodAfterCompletion.Linear, int? storedLast = null, bool? storedDidComplete = null, int seed = 0, string? dataDirectory = null)
    {
        var host = new HeadlessHost(seed);
        if (dataDirectory is not null)
        {
            // Comes before the writes below so that they go to the store in this folder.
            PlayerPrefs.Open(dataDirectory);
        }

        if (storedLast is { } last)
        {
            PlayerPrefs.SetInt(StoredLastKey, last);
        }

        if (storedDidComplete is { } did)
        {
            PlayerPrefs.SetInt(StoredDidCompleteKey, did ? 1 : 0);
        }

        var world = new LevelWorld(host, levelCount, method);
        world.Boot();
        return world;
    }

    /// <summary>Makes a request and runs frames until the loader is idle again.</summary>
    public void Run(Action<PrefabLevelLoader> request)
    {
        request(Loader);
        // Only idleness is checked, so a refused request also passes here and the caller must
        // check which level is loaded. Reaching the limit of 30 fails the test.
        Assert.True(Host.RunUntil(() => !Loader.IsLoading, 30), "the load did not finish");
    }

    public void Dispose() => Host.Dispose();

    private void Boot()
    {
        var bus = new EventBusConfigModule { logEmit = false };
        // The locator stands ahead of the database, loader and progression manager because they
        // register with it during the bootstrap.
        var registry = new ModuleRegistry { modules = [bus, Locator, Database, Loader, Progression] };
        Resources.Register("ModuleRegistry", registry);
        Bootstrapper.Bootstrap();
        // Listeners are added after the bootstrap, so the lists hold only what is emitted from
        // here on.
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) => Started.Add(e));
        EventBus<LevelLoadCompletedEvent>.AddListener((_, e) => Completed.Add(e));
        EventBus<LevelCompletedEvent>.AddListener((_, e) => LevelsCompleted.Add(e));
    }
}
