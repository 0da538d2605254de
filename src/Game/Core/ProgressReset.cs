using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Core;

/// <summary>
/// Forgetting the saved progress, the one way both the command line (<c>--reset-progress</c>) and the settings
/// screen's Reset progress take: the last level completed, whether every level was, the count of levels, the
/// first level's hint, the wallet, the looks bought and worn, and each level's best run. What else the game keeps per player and forgets with it joins here.
/// </summary>
public static class ProgressReset
{
    /// <summary>Raised by <see cref="Forget"/> for what is kept beside the prefs store and goes with the progress: the best runs in the data folder.</summary>
    public static event Action? Forgotten;

    /// <summary>Called before anything else reads the progress it forgets; nothing else of the prefs store is touched (sound, window).</summary>
    public static void Forget()
    {
        PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Delete();
        PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Delete();
        PlayerProgress.Forget();
        Shop.Wallet.Forget();
        Shop.Wardrobe.Forget();
        Forgotten?.Invoke();
    }

    /// <summary>The settings screen's Reset progress, once confirmed: forgets the progress and plays from the first level, behind the black screen.</summary>
    public static void ForgetAndStartAgain()
    {
        Forget();
        Log.Info("Scoopfall: saved progress forgotten (settings); playing from the first level.");
        GameController.Instance?.LoadFirstLevel();
    }
}
