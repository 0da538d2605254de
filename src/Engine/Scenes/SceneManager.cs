using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Scenes;

/// <summary>
/// The build list and the loaded scenes. A scene is filled by its builder with every lifecycle call held
/// back, then woken as a whole, so that Awake code can find any object of the scene.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// The path of the scene that survives scene loads (see <see cref="EngineObject.DontDestroyOnLoad"/>).
    /// </summary>
    public const string PersistentScenePath = "DontDestroyOnLoad";
    private const string UntitledScenePath = "Untitled";

    private static readonly List<SceneBuildEntry> BuildEntries = [];
    private static readonly List<Scene> Loaded = [];
    private static readonly List<Scene> LoadedWithPersistent = [];
    private static Scene? s_active;
    private static Scene? s_persistent;
    private static Scene? s_building;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene and its objects are gone.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The scenes that can be loaded, by index, as the last <see cref="SetBuildList"/> gave them.</summary>
    public static IReadOnlyList<SceneBuildEntry> BuildList => BuildEntries;

    /// <summary>The number of scenes in the build list.</summary>
    public static int SceneCountInBuildSettings => BuildEntries.Count;

    /// <summary>Number of loaded scenes, not counting the persistent one.</summary>
    public static int SceneCount => Loaded.Count;

    /// <summary>The scene whose objects survive scene loads; created on first use.</summary>
    public static Scene PersistentScene
    {
        get
        {
            if (s_persistent is null)
            {
                s_persistent = new Scene(PersistentScenePath, -1);
                RebuildSceneList();
            }

            return s_persistent;
        }
    }

    /// <summary>Where new objects go: the scene being built, else the active scene, else a fresh untitled one.</summary>
    internal static Scene ActiveSceneOrNull => s_building ?? s_active ?? CreateUntitled();

    internal static bool IsBuilding(Scene? scene) => scene is not null && ReferenceEquals(scene, s_building);

    /// <summary>
    /// Replaces the build list with <paramref name="entries"/>, in order: each entry's index is its place. Loaded
    /// scenes stay.
    /// </summary>
    public static void SetBuildList(IEnumerable<SceneBuildEntry> entries)
    {
        BuildEntries.Clear();
        BuildEntries.AddRange(entries);
    }

    /// <summary>The path of the build list's scene at <paramref name="buildIndex"/>; empty outside the list.</summary>
    public static string GetScenePathByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < BuildEntries.Count ? BuildEntries[buildIndex].Path : string.Empty;

    /// <summary>
    /// The index of the build list's scene with exactly <paramref name="path"/>; -1 when there is none.
    /// </summary>
    public static int GetBuildIndexByScenePath(string path) => BuildEntries.FindIndex(e => e.Path == path);

    /// <summary>
    /// The scene new objects go into; when none is loaded, a fresh "Untitled" scene is made and made active.
    /// </summary>
    public static Scene GetActiveScene() => s_active ?? CreateUntitled();

    /// <summary>
    /// Makes a loaded scene the one new objects go into; false (and nothing changes) for an unloaded scene or the
    /// persistent one.
    /// </summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, s_persistent))
        {
            return false;
        }

        s_active = scene;
        return true;
    }

    /// <summary>
    /// The loaded scene at <paramref name="index"/>, in load order, the persistent one not counted; throws <see
    /// cref="ArgumentOutOfRangeException"/> outside 0 to <see cref="SceneCount"/> − 1.
    /// </summary>
    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>The loaded scene with exactly <paramref name="path"/>; null when none is loaded.</summary>
    public static Scene? GetSceneByPath(string path) => Loaded.Find(s => s.Path == path);

    /// <summary>The loaded scenes and, when it exists, the persistent one, in load order. Do not modify.</summary>
    internal static List<Scene> LoadedScenesIncludingPersistent() => LoadedWithPersistent;

    /// <summary>Loads a scene of the build list by index, at once.</summary>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= BuildEntries.Count)
        {
            Log.Error($"SceneManager: no scene with build index {buildIndex}; the build list holds {BuildEntries.Count} scenes.");
            return null;
        }

        return Load(buildIndex, mode);
    }

    /// <summary>Loads a scene of the build list by path (or by its last segment), at once.</summary>
    public static Scene? LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(path);
        if (index < 0)
        {
            Log.Error($"SceneManager: no scene '{path}' in the build list.");
            return null;
        }

        return Load(index, mode);
    }

    /// <summary>Loads a scene of the build list on a later frame; the operation is done once the scene is built and woken.</summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= BuildEntries.Count)
        {
            Log.Error($"SceneManager: no scene with build index {buildIndex}; the build list holds {BuildEntries.Count} scenes.");
            return null;
        }

        return AsyncOperation.Start(() => Load(buildIndex, mode));
    }

    /// <summary>
    /// Loads a scene of the build list by path (or by its last segment) on a later frame; null, with an error logged,
    /// for a path not in the list.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(path);
        if (index < 0)
        {
            Log.Error($"SceneManager: no scene '{path}' in the build list.");
            return null;
        }

        return AsyncOperation.Start(() => Load(index, mode));
    }

    /// <summary>Unloads a scene and destroys its objects on a later frame.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, s_persistent))
        {
            Log.Error($"SceneManager: scene '{scene.Path}' is not loaded and cannot be unloaded.");
            return null;
        }

        return AsyncOperation.Start(() => Unload(scene));
    }

    /// <summary>Moves the root of <paramref name="obj"/> (a game object or component) into the persistent scene.</summary>
    internal static void MoveToPersistentScene(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed || go.IsTemplate)
        {
            return;
        }

        if (go.Transform.Parent is not null)
        {
            Log.Warning($"SceneManager: '{go.Name}' is not a root object; its root '{go.Transform.Root.GameObject.Name}' is kept across scene loads instead.");
            go = go.Transform.Root.GameObject;
        }

        var target = PersistentScene;
        if (ReferenceEquals(go.Scene, target))
        {
            return;
        }

        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(target);
        target.AddRoot(go);
    }

    private static int IndexOf(string path)
    {
        var index = BuildEntries.FindIndex(e => e.Path == path);
        return index >= 0 ? index : BuildEntries.FindIndex(e => e.Path.EndsWith("/" + path, StringComparison.Ordinal));
    }

    private static Scene Load(int buildIndex, LoadSceneMode mode)
    {
        var entry = BuildEntries[buildIndex];
        if (mode == LoadSceneMode.Single)
        {
            for (var i = Loaded.Count - 1; i >= 0; i--)
            {
                Unload(Loaded[i]);
            }
        }

        var scene = new Scene(entry.Path, buildIndex);
        Loaded.Add(scene);
        RebuildSceneList();
        if (mode == LoadSceneMode.Single || s_active is null)
        {
            s_active = scene;
        }

        var outer = s_building;
        s_building = scene;
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            s_building = outer;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            Lifecycle.WakeSubtree(root);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            Lifecycle.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        Loaded.Remove(scene);
        RebuildSceneList();
        if (ReferenceEquals(s_active, scene))
        {
            s_active = Loaded.Count > 0 ? Loaded[0] : null;
        }

        SceneUnloaded?.Invoke(scene);
    }

    private static Scene CreateUntitled()
    {
        var scene = new Scene(UntitledScenePath, -1);
        Loaded.Add(scene);
        RebuildSceneList();
        s_active = scene;
        return scene;
    }

    private static void RebuildSceneList()
    {
        LoadedWithPersistent.Clear();
        LoadedWithPersistent.AddRange(Loaded);
        if (s_persistent is not null)
        {
            LoadedWithPersistent.Add(s_persistent);
        }
    }

    internal static void Reset()
    {
        BuildEntries.Clear();
        Loaded.Clear();
        LoadedWithPersistent.Clear();
        s_active = null;
        s_persistent = null;
        s_building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
