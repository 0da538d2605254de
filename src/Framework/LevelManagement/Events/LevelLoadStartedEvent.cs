namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>Emitted by the level loader at the first step of every load routine, before the loader prepares the level.</summary>
public readonly struct LevelLoadStartedEvent
{
    /// <summary>
    /// The start of a load from <paramref name="currentLevelIndexBeforeLoad"/> to <paramref
    /// name="currentLevelIndexAfterLoad"/>, with the loader's virtual indices before and after.
    /// </summary>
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

    /// <summary>True when the same level is being loaded again (a restart); false for a new level start.</summary>
    public bool IsReload { get; }

    /// <summary>
    /// The loader's virtual index when the load started: the non-reload level starts of this run, counted from -1.
    /// </summary>
    public int VirtualLevelIndexBeforeLoad { get; }

    /// <summary>The virtual index the loader will hold once the load completes.</summary>
    public int VirtualLevelIndexAfterLoad { get; }
}
