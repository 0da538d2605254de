using System.Collections;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>Brings levels in by instantiating a template of the <see cref="PrefabLevelDatabase"/> at the scene root, and destroys the previous instance.</summary>
public class PrefabLevelLoader : LevelLoader<PrefabLevelLoader, PrefabLevelDatabase, GameObject, GameObject?>
{
    public const string TypeName = "PrefabLevelLoader";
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

    protected override bool NeedUnloadBeforeLoad => true;

    protected override bool IsRuntimeLevelValid(GameObject? runtimeLevel) => runtimeLevel.Exists();

    /// <summary>Destroys the current instance at the end of the frame; the next level's instance lives beside it until then.</summary>
    protected override IEnumerator Unload(int levelIndexToLoad, GameObject levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Unloading " + CurrentLevelRuntime?.Name);
        EngineObject.Destroy(CurrentLevelRuntime);
        yield break;
    }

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
