using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

namespace Tinmarsh.Orrery.Integrations.GameAnalytics;

/// <summary>
/// Initialises the game-analytics layer when created and reports every level as a progression: a start when it has
/// loaded, a completion or failure with the score when it is reported complete; and every design event the game reports.
/// </summary>
/// <remarks>Made by the splash from the template <see cref="AnalyticsTemplates.GameAnalyticsSdkController"/>; see <see cref="AnalyticsTemplates"/>.</remarks>
public sealed class GameAnalyticsSdkController : GlobalSingletonComponent<GameAnalyticsSdkController>
{
    /// <summary>The template of the object that carries the layer's <see cref="GameAnalyticsSettings"/>; set in the scene.</summary>
    public GameObject? gaPrefab;

    /// <summary>Called when the component is created: the singleton step, the settings object, then the layer.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!this.Exists())
        {
            return;
        }

        if (gaPrefab.Exists())
        {
            // Under the controller, so that the settings object survives scene loads with it.
            var sdkObject = Instantiate(gaPrefab, Transform);
            sdkObject.Name = gaPrefab.Name;
        }
        else
        {
            Log.Error("GameAnalyticsSdkController: gaPrefab is not set, so the GameAnalytics SDK finds no settings. Make sure the controller names the GameAnalytics template.");
        }

        GameAnalyticsSdk.Initialize();
    }

    /// <summary>Listens to level loads and completions while enabled.</summary>
    protected override void OnEnable()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadCompleted);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
        EventBus<DesignEvent>.AddListener(OnDesignEvent);
    }

    /// <summary>Stops listening when disabled.</summary>
    protected override void OnDisable()
    {
        EventBus<LevelLoadCompletedEvent>.RemoveListener(OnLevelLoadCompleted);
        EventBus<LevelCompletedEvent>.RemoveListener(OnLevelCompleted);
        EventBus<DesignEvent>.RemoveListener(OnDesignEvent);
    }

    /// <summary>Called when a level load completed, reloads included: a start progression under the level's name.</summary>
    public void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent levelStartedEvent) =>
        GameAnalyticsSdk.NewProgressionEvent(GameAnalyticsProgressionStatus.Start, levelStartedEvent.CurrentLevelNameAfterLoad);

    /// <summary>Called when the game reported a design event (a purchase): a design event with its value.</summary>
    public void OnDesignEvent(object sender, DesignEvent e) => GameAnalyticsSdk.NewDesignEvent(e.EventId, e.Value);

    /// <summary>Called when the progression manager reported a completed level: complete or fail, with the score.</summary>
    public void OnLevelCompleted(object sender, LevelCompletedEvent levelCompletedEvent) =>
        GameAnalyticsSdk.NewProgressionEvent(
            levelCompletedEvent.IsSuccess ? GameAnalyticsProgressionStatus.Complete : GameAnalyticsProgressionStatus.Fail,
            levelCompletedEvent.LevelName,
            levelCompletedEvent.Score);
}
