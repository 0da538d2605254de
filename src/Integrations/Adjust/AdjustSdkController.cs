using System.Globalization;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;

namespace Tinmarsh.Orrery.Integrations.Adjust;

/// <summary>
/// Starts the attribution layer when created, sends the level's start, restart, complete or fail token for every
/// level event, and writes every callback of the layer to the log.
/// </summary>
/// <remarks>Made by the splash from the template <see cref="AnalyticsTemplates.AdjustSdkController"/>; see <see cref="AnalyticsTemplates"/>.</remarks>
public sealed class AdjustSdkController : GlobalSingletonComponent<AdjustSdkController>
{
    /// <summary>The template of the object that carries the layer's <see cref="AdjustSettings"/>; set in the scene.</summary>
    public GameObject? adjustPrefab;

    private AdjustConfig? _config;

    /// <summary>The registered token module, looked up at each use.</summary>
    public static AdjustEventTokensDatabase TokensDatabase => AdjustEventTokensDatabase.Instance;

    /// <summary>The configuration handed to the layer at start-up; none before, or when start-up could not build one.</summary>
    internal AdjustConfig? Config => _config;

    /// <summary>Called when the component is created: the singleton step, then the layer's start.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!this.Exists())
        {
            return;
        }

        if (!adjustPrefab.Exists())
        {
            Log.Error("AdjustSdkController: adjustPrefab is not set, so the Adjust SDK is not started. Make sure the controller names the Adjust template.");
            return;
        }

        // Under the controller, so that the settings object survives scene loads with it.
        var sdkObject = Instantiate(adjustPrefab, Transform);
        sdkObject.Name = adjustPrefab.Name;
        var settings = sdkObject.GetComponent<AdjustSettings>();
        if (settings is null)
        {
            Log.Error("AdjustSdkController: the Adjust template '" + adjustPrefab.Name + "' carries no AdjustSettings, so the Adjust SDK is not started. Make sure the template has one.");
            return;
        }

        var config = new AdjustConfig(settings.appToken, settings.environment, settings.logLevel == AdjustLogLevel.Suppress)
        {
            LogLevel = settings.logLevel,
            SendInBackground = settings.sendInBackground,
            EventBufferingEnabled = settings.eventBuffering,
            LaunchDeferredDeeplink = settings.launchDeferredDeeplink,
        };
        config.SetLogDelegate(Adjust_OnLog);
        config.SetEventSuccessDelegate(Adjust_OnEventSuccess, "Adjust");
        config.SetEventFailureDelegate(Adjust_OnEventFailure, "Adjust");
        config.SetSessionSuccessDelegate(Adjust_OnSessionSuccess, "Adjust");
        config.SetSessionFailureDelegate(Adjust_OnSessionFailure, "Adjust");
        config.SetDeferredDeeplinkDelegate(Adjust_OnDeferredDeeplink, "Adjust");
        config.SetAttributionChangedDelegate(Adjust_OnAttributionChanged, "Adjust");

        _config = config;
        AdjustSdk.Start(config);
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

    /// <summary>Called when a level load completed: sends the level's start token, or its restart token for a reload.</summary>
    public void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent e)
    {
        var token = TokensDatabase.GetStartProgressionEventToken(e.CurrentLevelIndexAfterLoad, e.IsReload);
        if (token is not null)
        {
            Send(token, e.CurrentLevelNameAfterLoad);
        }
    }

    /// <summary>Called when the progression manager reported a completed level: sends its complete or fail token.</summary>
    public void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        var token = TokensDatabase.GetCompleteProgressionEventToken(e.LevelIndex, e.IsSuccess);
        if (token is not null)
        {
            Send(token, e.LevelName);
        }
    }

    /// <summary>Called when the game reported a design event (a purchase): sends the design token with the event's id and value.</summary>
    public void OnDesignEvent(object sender, DesignEvent e)
    {
        if (TokensDatabase.DesignEventToken is not { } token)
        {
            return;
        }

        try
        {
            var adjustEvent = new AdjustEvent(token);
            adjustEvent.AddCallbackParameter("design_event", e.EventId);
            adjustEvent.AddCallbackParameter("value", e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            AdjustSdk.TrackEvent(adjustEvent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    /// <summary>Tracks one event for <paramref name="token"/>; a failure is logged and the token is lost, never retried.</summary>
    public void AdjustSendEvent(string token) => Send(token, levelName: null);

    // The level rides along as a callback parameter, so that the studio's receiver need not map tokens back to levels.
    private void Send(string token, string? levelName)
    {
        try
        {
            var adjustEvent = new AdjustEvent(token);
            if (!string.IsNullOrEmpty(levelName))
            {
                adjustEvent.AddCallbackParameter("level", levelName);
            }

            AdjustSdk.TrackEvent(adjustEvent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    /// <summary>Called by the layer with each message it writes at or above the configured log level.</summary>
    public void Adjust_OnLog(string? data) =>
        Log.Info($"AdjustSdkController: Adjust_OnLog\nMessage: {data}\n");

    /// <summary>Called by the layer when a tracked event was uploaded; writes what it says to the log.</summary>
    public void Adjust_OnEventSuccess(AdjustEventSuccess? eventSuccessData) =>
        Log.Info($"AdjustSdkController: Adjust_OnEventSuccess\nMessage: {eventSuccessData?.Message}\nTimestamp: {eventSuccessData?.Timestamp}\nAdid: {eventSuccessData?.Adid}\nEvent token: {eventSuccessData?.EventToken}\nCallback ID: {eventSuccessData?.CallbackId}\n");

    /// <summary>Called by the layer when the upload of a tracked event failed; writes what it says, and whether it will retry, to the log.</summary>
    public void Adjust_OnEventFailure(AdjustEventFailure? eventFailureData) =>
        Log.Info($"AdjustSdkController: Adjust_OnEventFailure\nMessage: {eventFailureData?.Message}\nTimestamp: {eventFailureData?.Timestamp}\nAdid: {eventFailureData?.Adid}\nEvent token: {eventFailureData?.EventToken}\nCallback ID: {eventFailureData?.CallbackId}\nWill retry: {(eventFailureData?.WillRetry == true ? "True" : "False")}\n");

    /// <summary>Called by the layer when the session was uploaded; writes what it says to the log.</summary>
    public void Adjust_OnSessionSuccess(AdjustSessionSuccess? sessionSuccessData) =>
        Log.Info($"AdjustSdkController: Adjust_OnSessionSuccess\nMessage: {sessionSuccessData?.Message}\nTimestamp: {sessionSuccessData?.Timestamp}\nAdid: {sessionSuccessData?.Adid}\n");

    /// <summary>Called by the layer when the upload of the session failed; writes what it says, and whether it will retry, to the log.</summary>
    public void Adjust_OnSessionFailure(AdjustSessionFailure? sessionFailureData) =>
        Log.Info($"AdjustSdkController: Adjust_OnSessionFailure\nMessage: {sessionFailureData?.Message}\nTimestamp: {sessionFailureData?.Timestamp}\nAdid: {sessionFailureData?.Adid}\nWill retry: {(sessionFailureData?.WillRetry == true ? "True" : "False")}\n");

    /// <summary>Called by the layer with a deep link that came with the install; writes it to the log.</summary>
    public void Adjust_OnDeferredDeeplink(string? deeplinkUrl) =>
        Log.Info($"AdjustSdkController: Adjust_OnDeferredDeeplink\nURL: {deeplinkUrl}\n");

    /// <summary>The cost amount prints in invariant form whatever the device language, or "Unspecified" when absent.</summary>
    public void Adjust_OnAttributionChanged(AdjustAttribution? attributionData) =>
        Log.Info($"AdjustSdkController: Adjust_OnAttributionChanged\nTracker name: {attributionData?.TrackerName}\nTracker token: {attributionData?.TrackerToken}\nNetwork: {attributionData?.Network}\nCampaign: {attributionData?.Campaign}\nAd group: {attributionData?.Adgroup}\nCreative: {attributionData?.Creative}\nClick label: {attributionData?.ClickLabel}\nAdid: {attributionData?.Adid}\nCost type: {attributionData?.CostType}\nCost currency: {attributionData?.CostCurrency}\nCost amount: {(attributionData?.CostAmount is { } amount ? amount.ToString(CultureInfo.InvariantCulture) : "Unspecified")}\n");
}
