using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Unlockables;

/// <summary>
/// Which rewards the player has: one is unlocked once the level it measures to has been completed (the saved last
/// completed level is at or past it), and all of them once every level has been completed.
/// </summary>
public static class UnlockProgress
{
    /// <summary>Whether <paramref name="unlockable"/> is the player's, by the saved progress.</summary>
    public static bool IsUnlocked(Unlockable unlockable)
    {
        ArgumentNullException.ThrowIfNull(unlockable);
        if (Core.PlayerProgress.CollectionComplete)
        {
            return true;
        }

        var last = PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
        return last.HasValue && last.Value >= unlockable.finalLevelIndex;
    }

    /// <summary>The unlocked reward that comes last in the list (the newest on a first way through the levels), or none.</summary>
    public static Unlockable? Latest()
    {
        var unlockables = ProgressDatabase.Instance.Unlockables;
        for (var i = unlockables.Count - 1; i >= 0; i--)
        {
            if (IsUnlocked(unlockables[i]))
            {
                return unlockables[i];
            }
        }

        return null;
    }

    /// <summary>The level number (from 1) that unlocks <paramref name="unlockable"/> on a first way through the levels.</summary>
    public static int UnlockingLevelNumber(Unlockable unlockable) => unlockable.finalLevelIndex + 1;
}
