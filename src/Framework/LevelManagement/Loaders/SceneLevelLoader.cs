using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;

namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>
/// Brings levels in by loading a scene of the <see cref="SceneLevelDatabase"/> asynchronously, by default beside
/// the scenes already open, and unloads the previous level scene. The loaded scene is not made the active scene.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class SceneLevelLoader : LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneReference, Scene?>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "SceneLevelLoader";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/SceneLevelLoader";

    [SerializeField]
    private LoadSceneMode levelSceneLoadMode = LoadSceneMode.Additive;

    private Scene? _currentLevelRuntime;

    /// <summary>
    /// How a level scene is loaded: additive (beside the open scenes, the default) or single (closing them).
    /// </summary>
    public LoadSceneMode LevelSceneLoadMode
    {
        get => levelSceneLoadMode;
        private set => levelSceneLoadMode = value;
    }

    /// <summary>The level scene most recently loaded; empty (invalid) before the first load.</summary>
    public override Scene? CurrentLevelRuntime
    {
        get => _currentLevelRuntime;
        protected set => _currentLevelRuntime = value;
    }

    /// <summary>The scene database singleton, not the locator's active database.</summary>
    public override SceneLevelDatabase LevelDatabase => SceneLevelDatabase.Instance;

    /// <summary>A single-mode load closes the previous level scene itself; an additive one needs it unloaded first.</summary>
    protected override bool NeedUnloadBeforeLoad => LevelSceneLoadMode switch
    {
        LoadSceneMode.Single => false,
        LoadSceneMode.Additive => true,
        _ => throw new ArgumentOutOfRangeException(),
    };

    /// <summary>True while the scene is set and still loaded.</summary>
    protected override bool IsRuntimeLevelValid(Scene? runtimeLevel) => IsValid(runtimeLevel);

    /// <summary>Unloads the previous level scene, with its objects, and waits for the unload to finish.</summary>
    protected override IEnumerator Unload(int levelIndexToLoad, SceneReference levelInDatabaseToLoad)
    {
        var scene = CurrentLevelRuntime!;
        Log.Info(FormattedLoaderTypeName + ": Unloading " + scene.Path);

        // The engine's unload takes every object of the scene with it.
        var operation = SceneManager.UnloadSceneAsync(scene);
        if (operation is not null)
        {
            yield return operation;
        }
    }

    /// <summary>
    /// Loads the level scene by its path and waits for it; stores the loaded scene as the current level. A path missing
    /// from the build list has been reported by the engine and loads nothing.
    /// </summary>
    protected override IEnumerator Load(int levelIndexToLoad, SceneReference levelInDatabaseToLoad)
    {
        var path = levelInDatabaseToLoad.ScenePath;
        Log.Info(FormattedLoaderTypeName + ": Loading " + path);
        var operation = SceneManager.LoadSceneAsync(path, LevelSceneLoadMode);
        if (operation is null)
        {
            // The engine has reported the path it cannot load.
            yield break;
        }

        operation.Completed += _ => CurrentLevelRuntime = FindLoadedScene(path);
        yield return operation;

        // The completion callback runs before a waiting routine resumes; this makes the handle certain to be
        // stored before the completed-load event goes out, whatever the order of the two.
        if (!IsValid(CurrentLevelRuntime) || !IsScene(CurrentLevelRuntime!, path))
        {
            CurrentLevelRuntime = FindLoadedScene(path);
        }
    }

    /// <summary>Releases assets nothing references any more, in the background.</summary>
    protected override IEnumerator Cleanup(int levelIndexToLoad, SceneReference levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
        yield break;
    }

    private static bool IsValid([NotNullWhen(true)] Scene? scene) => scene is not null && scene.IsLoaded;

    private static bool IsScene(Scene scene, string path) =>
        scene.Path == path || scene.Path.EndsWith("/" + path, StringComparison.Ordinal);

    /// <summary>The most recently loaded scene with this path (the build list also accepts a path's last segments).</summary>
    private static Scene? FindLoadedScene(string path)
    {
        for (var i = SceneManager.SceneCount - 1; i >= 0; i--)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (IsScene(scene, path))
            {
                return scene;
            }
        }

        return null;
    }

}
