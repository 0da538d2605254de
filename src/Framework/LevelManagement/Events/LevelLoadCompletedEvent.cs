using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>
/// Emitted by the level loader at the last step of every load routine: the new indices and the level's runtime
/// handle are already stored, and the loader still reports that it is loading.
/// </summary>
public readonly struct LevelLoadCompletedEvent
{
    /// <summary>
    /// The end of a load from <paramref name="currentLevelIndexBeforeLoad"/> to <paramref
    /// name="currentLevelIndexAfterLoad"/>, with the loader's virtual indices before and after.
    /// </summary>
    public LevelLoadCompletedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload, int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;

        // Named after the database index, never the virtual one: analytics report which level was played.
        CurrentLevelNameAfterLoad = Utils.GetLevelName(currentLevelIndexAfterLoad);
    }

    /// <summary>
    /// The index of the level that was in the world before this load; -1 for the first load of the run.
    /// </summary>
    public int CurrentLevelIndexBeforeLoad { get; }

    /// <summary>The index of the level now loaded.</summary>
    public int CurrentLevelIndexAfterLoad { get; }

    /// <summary>
    /// True when the same level was loaded again (a restart); false for a new level start, even when a "next" load
    /// lands on the same index.
    /// </summary>
    public bool IsReload { get; }

    /// <summary>
    /// The loader's virtual index before the load: the non-reload level starts of this run, counted from -1.
    /// </summary>
    public int VirtualLevelIndexBeforeLoad { get; }

    /// <summary>The loader's virtual index now.</summary>
    public int VirtualLevelIndexAfterLoad { get; }

    /// <summary>
    /// The loaded level's name for analytics: "Level_" and its database index, never the virtual one.
    /// </summary>
    public string CurrentLevelNameAfterLoad { get; }
}
