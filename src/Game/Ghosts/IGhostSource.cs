namespace Tinmarsh.Game.Ghosts;

/// <summary>Where a level's ghost and best run come from: the best runs kept in the data folder, or a run given on the command line.</summary>
public interface IGhostSource
{
    /// <summary>Called when a level starts: the run its ghost replays, or none.</summary>
    GhostTrack? GhostFor(int levelIndex);

    /// <summary>Called when a level starts: the best run kept of it, or none.</summary>
    BestRun? BestOf(int levelIndex);
}
