using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Core;

/// <summary>
/// Forgetting the saved progress, the one way both the command line (<c>--reset-progress</c>) and the settings
/// screen's Reset progress take: the last level completed, whether every level was, the count of levels and the
/// first level's hint. What else the game keeps per player and forgets with it joins here.
/// </summary>
public static class ProgressReset
{
    /// <summary>Called before anything else reads the progress it forgets; nothing else of the prefs store is touched (sound, window).</summary>
    public static void Forget()
    {
        PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Delete();
        PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Delete();
        PlayerProgress.Forget();
    }

    /// <summary>The settings screen's Reset progress, once confirmed: forgets the progress and plays from the first level, behind the black screen.</summary>
    public static void ForgetAndStartAgain()
    {
        Forget();
        Log.Info("Scoopfall: saved progress forgotten (settings); playing from the first level.");
        GameController.Instance?.LoadFirstLevel();
    }
}
