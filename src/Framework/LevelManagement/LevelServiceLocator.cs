using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement;

/// <summary>
/// Holds the one active level loader, level database and progression manager, whatever their classes. The level
/// modules register themselves here in the first bootstrap pass, so the locator must be listed before them.
/// </summary>
public class LevelServiceLocator : SingletonModule<LevelServiceLocator>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "LevelServiceLocator";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/LevelServiceLocator";

    /// <summary>
    /// The level loader that registered in the first bootstrap pass; null until then, or when the registry lists none.
    /// </summary>
    public ILevelLoader? ActiveLoader { get; private set; }

    /// <summary>
    /// The level database that registered in the first bootstrap pass; null until then, or when the registry lists
    /// none.
    /// </summary>
    public ILevelDatabase? ActiveDatabase { get; private set; }

    /// <summary>
    /// The progression manager that registered in the first bootstrap pass; null until then, or when the registry lists
    /// none.
    /// </summary>
    public ProgressionManager? ActiveProgressionManager { get; private set; }

    /// <summary>Called by the loader base in its init pass.</summary>
    internal void RegisterActiveLoader(ILevelLoader levelLoader)
    {
        if (ReferenceEquals(levelLoader, ActiveLoader))
        {
            Log.Warning("LevelServiceLocator: The same level loader is trying to register itself again. Ignoring.");
            return;
        }

        if (ActiveLoader is not null)
        {
            throw new OrreryCommonException("LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered.");
        }

        Log.Info("LevelServiceLocator: Registering level loader (" + levelLoader.GetType().GetFormattedName() + ")");
        ActiveLoader = levelLoader;
    }

    /// <summary>Called by the database base in its init pass, before it checks its levels.</summary>
    internal void RegisterActiveDatabase(ILevelDatabase levelDatabase)
    {
        if (ReferenceEquals(levelDatabase, ActiveDatabase))
        {
            Log.Warning("LevelServiceLocator: The same level database is trying to register itself again. Ignoring.");
            return;
        }

        if (ActiveDatabase is not null)
        {
            throw new OrreryCommonException("LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered.");
        }

        Log.Info("LevelServiceLocator: Registering level database (" + levelDatabase.GetType().GetFormattedName() + ")");
        ActiveDatabase = levelDatabase;
    }

    /// <summary>Called by the progression manager in its init pass. A destroyed manager counts as absent here.</summary>
    internal void RegisterActiveProgressionManager(ProgressionManager progressionManager)
    {
        var held = ActiveProgressionManager;
        if (held.Exists() && ReferenceEquals(held, progressionManager))
        {
            Log.Warning("LevelServiceLocator: The same progression manager is trying to register itself again. Ignoring.");
            return;
        }

        if (held.Exists())
        {
            throw new OrreryCommonException("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.");
        }

        Log.Info("LevelServiceLocator: Registering progression manager (" + progressionManager.GetType().GetFormattedName() + ")");
        ActiveProgressionManager = progressionManager;
    }
}
