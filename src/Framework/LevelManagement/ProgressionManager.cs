using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Orrery.Common.LevelManagement;

/// <summary>
/// Turns the report that a level was finished into persisted progress and a <see cref="LevelCompletedEvent"/>,
/// guarding against completing the level in the world twice. The guard is re-armed by every completed load.
/// </summary>
public class ProgressionManager : SingletonModule<ProgressionManager>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "ProgressionManager";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/ProgressionManager";

    private bool _hasFirstLevelLoaded;

    /// <summary>True once a completion of the level now in the world has been handled; cleared by every completed load.</summary>
    public bool DidHandleCompleteForCurrentLevel { get; private set; }

    /// <summary>True when either persisted level-progress entry holds a value.</summary>
    public static bool HasAnyProgressionData => LastSuccessfulLevelIndex.HasValue || DidCompleteAtLeastOnce.HasValue;

    private static PlayerPrefsEntryInt LastSuccessfulLevelIndex => PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex;

    private static PlayerPrefsEntryBool DidCompleteAtLeastOnce => PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce;

    private static int CurrentLevelIndex => LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex;

    private static int LevelCount => LevelServiceLocator.Instance.ActiveDatabase!.LevelCount;

    /// <summary>
    /// Records a completion: with the safety checks on, refused before the first level load and for a level already
    /// handled; then the guard, the persisted progress and the event, each as its flag allows.
    /// </summary>
    public void HandleLevelComplete(
        bool isSuccess,
        int score = 0,
        int? levelIndexOverride = null,
        bool canPerformSafetyChecks = true,
        bool canSetDidHandleCompleteForCurrentLevel = true,
        bool canSetLastSuccessfulLevelIndex = true,
        bool canSetDidCompleteAtLeastOnce = true,
        bool canNotify = true)
    {
        if (canPerformSafetyChecks)
        {
            if (!_hasFirstLevelLoaded)
            {
                Log.Error("ProgressionManager: Cannot handle level complete, no levels are loaded yet!");
                return;
            }

            if (DidHandleCompleteForCurrentLevel)
            {
                Log.Warning($"ProgressionManager: Complete of level {CurrentLevelIndex} already handled! Ignoring.");
                return;
            }
        }

        var levelIndex = levelIndexOverride ?? CurrentLevelIndex;

        // An override naming another level leaves the guard of the level in the world untouched.
        if (canSetDidHandleCompleteForCurrentLevel && levelIndex == CurrentLevelIndex)
        {
            DidHandleCompleteForCurrentLevel = true;
        }

        if (isSuccess)
        {
            if (canSetLastSuccessfulLevelIndex)
            {
                LastSuccessfulLevelIndex.Value = levelIndex;
            }

            if (canSetDidCompleteAtLeastOnce && levelIndex == LevelCount - 1)
            {
                DidCompleteAtLeastOnce.Value = true;
            }

        }

        // Listeners report the completion to the outside world, each report on disk before it returns; the progress
        // is saved right after them rather than at the end of the frame. A kill between the two costs a replay of
        // the level and a second report of it, never a saved level whose report is missing.
        if (canNotify)
        {
            EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(levelIndex, isSuccess, score));
        }

        if (isSuccess)
        {
            PlayerPrefs.Save();
        }
    }

    /// <summary>Called once, in the first bootstrap pass.</summary>
    protected override void Init()
    {
        base.Init();
        LevelServiceLocator.Instance.RegisterActiveProgressionManager(this);
    }

    /// <summary>Called once, in the second bootstrap pass: the subscription is never removed.</summary>
    protected override void InitSecondPass()
    {
        base.InitSecondPass();
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadComplete);
    }

    private void OnLevelLoadComplete(object sender, LevelLoadCompletedEvent e)
    {
        _hasFirstLevelLoaded = true;
        DidHandleCompleteForCurrentLevel = false;
    }
}
