using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Core;

/// <summary>
/// The game's own saved progress beside the framework's: how many levels this installation has completed, which
/// gives the number the player sees ("Level 13" on the first layout after twelve), and whether the first-level
/// hint has been shown. The loader and the analytics keep counting by the level database's index.
/// </summary>
public static class PlayerProgress
{
    public const string LevelsCompletedKey = "Progress.LevelsCompleted";
    public const string HintShownKey = "Progress.FirstLevelHintShown";

    /// <summary>Levels completed in this installation, every completion counted, repeats of a layout too.</summary>
    public static int LevelsCompleted => Math.Max(0, PlayerPrefs.GetInt(LevelsCompletedKey, 0));

    /// <summary>The number shown at the last level start: the levels completed before it, plus one; 0 before the first level.</summary>
    public static int ShownLevelNumber { get; private set; }

    /// <summary>Whether every unlockable has been reached: the player has completed the last level of the database.</summary>
    public static bool CollectionComplete => PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value;

    /// <summary>Whether the first-level hint has been shown in this installation.</summary>
    public static bool HintShown => PlayerPrefs.GetInt(HintShownKey, 0) != 0;

    /// <summary>Called at every level start, reloads included: the number the card, the HUD and the success panel show for this level.</summary>
    public static void OnLevelStarted() => ShownLevelNumber = SafeIncrement(LevelsCompleted);

    /// <summary>
    /// Called from the completion's own report, before the progression manager saves the completed level: the
    /// count goes to disk in that same save, so a kill cannot keep one without the other.
    /// </summary>
    public static void OnLevelCompleted() => PlayerPrefs.SetInt(LevelsCompletedKey, SafeIncrement(LevelsCompleted));

    public static void MarkHintShown() => PlayerPrefs.SetInt(HintShownKey, 1);

    /// <summary>Forgets the count and the hint, with the rest of the saved progress (<c>--reset-progress</c>).</summary>
    public static void Forget()
    {
        PlayerPrefs.DeleteKey(LevelsCompletedKey);
        PlayerPrefs.DeleteKey(HintShownKey);
        ShownLevelNumber = 0;
    }

    private static int SafeIncrement(int value) => value == int.MaxValue ? value : value + 1;
}
