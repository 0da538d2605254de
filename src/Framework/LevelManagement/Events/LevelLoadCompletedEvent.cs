using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>
/// Emitted by the level loader at the last step of every load routine: the new indices and the level's runtime
/// handle are already stored, and the loader still reports that it is loading.
/// </summary>
public readonly struct LevelLoadCompletedEvent
{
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

    public int CurrentLevelIndexBeforeLoad { get; }

    /// <summary>The index of the level now loaded.</summary>
    public int CurrentLevelIndexAfterLoad { get; }

    public bool IsReload { get; }

    public int VirtualLevelIndexBeforeLoad { get; }

    /// <summary>The loader's virtual index now.</summary>
    public int VirtualLevelIndexAfterLoad { get; }

    public string CurrentLevelNameAfterLoad { get; }
}
