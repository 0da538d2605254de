namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>The level loader as code outside the level subsystem sees it, through the locator's active loader.</summary>
public interface ILevelLoader
{
    /// <summary>What comes after the last level is completed: the levels again in order, or at random.</summary>
    LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; }

    /// <summary>True from the first step of a load routine until its last, the completed-load listeners included.</summary>
    bool IsLoading { get; }

    /// <summary>True once every level was completed and the loader is set to draw at random; read afresh each time.</summary>
    bool IsInRandomLevelMode { get; }

    /// <summary>Non-reload level starts of this run, counted from -1.</summary>
    int VirtualCurrentLevelIndex { get; }

    /// <summary>Database index of the level in the world; -1 until the first load of the run completes.</summary>
    int CurrentLevelIndex { get; }

    /// <summary>
    /// When set, the next <see cref="LoadFirstLevel"/> requests this database index instead of the level the saved
    /// progress points to, and clears it. Saved progress is not touched: it changes only when a level is completed.
    /// </summary>
    int? FirstLevelIndexOverride { get; set; }

    /// <summary>Requests the level after the last one completed successfully (or the first, or a random one, or <see cref="FirstLevelIndexOverride"/>).</summary>
    void LoadFirstLevel();

    /// <summary>Requests the current level again, as a reload.</summary>
    void ReloadCurrentLevel();

    /// <summary>Requests the level after the current one (or a random other one).</summary>
    void LoadNextLevel();

    /// <summary>Requests a level by index; returns before it is in place. An absent <paramref name="isReload"/> means "reload when the index is the current one".</summary>
    void LoadLevelWithIndex(int levelIndex, bool? isReload = null);
}
