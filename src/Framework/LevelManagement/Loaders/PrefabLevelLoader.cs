using System.Collections;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>Brings levels in by instantiating a template of the <see cref="PrefabLevelDatabase"/> at the scene root, and destroys the previous instance.</summary>
public class PrefabLevelLoader : LevelLoader<PrefabLevelLoader, PrefabLevelDatabase, GameObject, GameObject?>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "PrefabLevelLoader";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/PrefabLevelLoader";

    private GameObject? _currentLevelRuntime;

    /// <summary>The instance of the current level's template; empty until the first load, and kept after it is destroyed.</summary>
    public override GameObject? CurrentLevelRuntime
    {
        get => _currentLevelRuntime;
        protected set => _currentLevelRuntime = value;
    }

    /// <summary>The template database singleton, not the locator's active database.</summary>
    public override PrefabLevelDatabase LevelDatabase => PrefabLevelDatabase.Instance;

    /// <summary>True: the previous instance is destroyed before the next is made.</summary>
    protected override bool NeedUnloadBeforeLoad => true;

    /// <summary>True while the instance exists (set and not destroyed).</summary>
    protected override bool IsRuntimeLevelValid(GameObject? runtimeLevel) => runtimeLevel.Exists();

    /// <summary>
    /// Refuses an entry that holds no template before anything else happens, so that a bad entry leaves the
    /// running level in place; the routine logs the refusal and the next request is served as usual.
    /// </summary>
    protected override IEnumerator Prepare(int levelIndexToLoad, GameObject levelInDatabaseToLoad)
    {
        if (levelInDatabaseToLoad is null)
        {
            throw new OrreryCommonException($"{FormattedLoaderTypeName}: The level template at index {levelIndexToLoad} of the {nameof(PrefabLevelDatabase)} is empty. Make sure every entry of the database holds a level template.");
        }

        if (levelInDatabaseToLoad.IsDestroyed)
        {
            throw new OrreryCommonException($"{FormattedLoaderTypeName}: The level template '{levelInDatabaseToLoad.Name}' at index {levelIndexToLoad} of the {nameof(PrefabLevelDatabase)} has been destroyed. Make sure no code destroys a level template; destroy the level's instance instead.");
        }

        yield break;
    }

    /// <summary>
    /// Takes the current instance out of play at once and destroys it at the end of the frame. Deactivated first,
    /// so that nothing it scheduled (routines, listeners, triggers, updates) runs beside the next level's instance
    /// in the frames until it is gone: a level restarted during its end must not be ended by the old run.
    /// </summary>
    protected override IEnumerator Unload(int levelIndexToLoad, GameObject levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Unloading " + CurrentLevelRuntime?.Name);
        CurrentLevelRuntime!.SetActive(false);
        EngineObject.Destroy(CurrentLevelRuntime);
        yield break;
    }

    /// <summary>
    /// Instantiates the template at the scene root, its position and rotation zeroed and its scale kept, and stores the
    /// instance as the current level.
    /// </summary>
    protected override IEnumerator Load(int levelIndexToLoad, GameObject levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Loading " + levelInDatabaseToLoad.Name);
        var instance = EngineObject.Instantiate(levelInDatabaseToLoad);
        CurrentLevelRuntime = instance;

        // Position and rotation are zeroed; the template's own scale stays.
        instance.Transform.ResetLocalPosRot();
        yield break;
    }

    /// <summary>Releases assets nothing references any more, in the background: the load does not wait for it.</summary>
    protected override IEnumerator Cleanup(int levelIndexToLoad, GameObject levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
        yield break;
    }

}
