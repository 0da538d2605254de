namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>Emitted by the level loader at the first step of every load routine, before the loader prepares the level.</summary>
public readonly struct LevelLoadStartedEvent
{
    public LevelLoadStartedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload, int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
    }

    /// <summary>The loader's index when the load started; -1 before the first load of the run.</summary>
    public int CurrentLevelIndexBeforeLoad { get; }

    /// <summary>The index being loaded, already brought into range.</summary>
    public int CurrentLevelIndexAfterLoad { get; }

    public bool IsReload { get; }

    public int VirtualLevelIndexBeforeLoad { get; }

    /// <summary>The virtual index the loader will hold once the load completes.</summary>
    public int VirtualLevelIndexAfterLoad { get; }
}
