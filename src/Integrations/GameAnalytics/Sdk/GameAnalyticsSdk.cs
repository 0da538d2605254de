using System.Text.Json.Nodes;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

/// <summary>
/// Our local stand-in for the game-analytics service: initialising reads the <see cref="GameAnalyticsSettings"/>
/// in the loaded scenes and queues the session; progression events are queued in the <c>gameanalytics</c> outbox
/// and go up on the next frame. Only the first progression tier is used.
/// </summary>
public static class GameAnalyticsSdk
{
    /// <summary>The name of the layer's outbox: <c>analytics/gameanalytics.jsonl</c> in the data folder.</summary>
    public const string OutboxName = "gameanalytics";

    private static Outbox? s_outbox;
    private static Uploader? s_uploader;
    private static bool s_infoLog;

    static GameAnalyticsSdk() => EngineState.RegisterReset(Reset);

    /// <summary>Whether <c>Initialize</c> has run in this run of the engine.</summary>
    public static bool IsInitialized => s_outbox is not null;

    /// <summary>The outbox of the initialised layer; none before.</summary>
    public static Outbox? Outbox => s_outbox;

    /// <summary>Reads the settings from the loaded scenes, opens the outbox and queues the session.</summary>
    public static void Initialize()
    {
        if (s_outbox is not null)
        {
            Log.Warning("GameAnalyticsSdk: the SDK was already initialised; the second call is ignored.");
            return;
        }

        var settings = GameObject.FindFirstObjectOfType<GameAnalyticsSettings>(includeInactive: true);
        if (settings is null)
        {
            Log.Warning("GameAnalyticsSdk: no GameAnalyticsSettings in the loaded scenes, so the SDK is not initialised. Make sure the GameAnalytics template carries its settings.");
            return;
        }

        if (string.IsNullOrEmpty(settings.gameKey) || string.IsNullOrEmpty(settings.secretKey))
        {
            Log.Warning("GameAnalyticsSdk: the game key or the secret key is empty, so the SDK is not initialised. Make sure the settings on the GameAnalytics template carry both keys.");
            return;
        }

        s_infoLog = settings.infoLog;
        s_outbox = new Outbox(OutboxName, OnDropped);
        s_uploader = new Uploader(s_outbox, OnAccepted, OnRefused);
        s_outbox.Add("session_start", new JsonObject { ["build"] = settings.build });
        s_uploader.Schedule();
        if (s_infoLog)
        {
            Log.Info("GameAnalyticsSdk: initialised, build " + settings.build + ".");
        }
    }

    /// <summary>Queues a progression of <paramref name="status"/> named <paramref name="progression01"/>, without a score.</summary>
    public static void NewProgressionEvent(GameAnalyticsProgressionStatus status, string progression01) =>
        Queue(status, progression01, score: null);

    /// <summary>Queues a progression of <paramref name="status"/> named <paramref name="progression01"/> with its score.</summary>
    public static void NewProgressionEvent(GameAnalyticsProgressionStatus status, string progression01, int score) =>
        Queue(status, progression01, score);

    /// <summary>
    /// Queues a design event: something the player did that the designers count, by an id of colon-separated
    /// parts ("shop:buy:Hands/GardenGlove"), with its value (the price). It goes up as the progressions do.
    /// </summary>
    public static void NewDesignEvent(string eventId, float value)
    {
        if (s_outbox is null || s_uploader is null)
        {
            Log.Warning($"GameAnalyticsSdk: the design event '{eventId}' was sent before the SDK was initialised; it is dropped.");
            return;
        }

        if (string.IsNullOrEmpty(eventId) || !float.IsFinite(value))
        {
            Log.Warning($"GameAnalyticsSdk: a design event needs an id and a finite value (given '{eventId}' and {value}); it is dropped.");
            return;
        }

        s_outbox.Add("design", new JsonObject { ["event_id"] = eventId, ["value"] = value });
        s_uploader.Schedule();
        if (s_infoLog)
        {
            Log.Info($"GameAnalyticsSdk: design event '{eventId}' queued.");
        }
    }

    private static void Queue(GameAnalyticsProgressionStatus status, string progression01, int? score)
    {
        if (s_outbox is null || s_uploader is null)
        {
            Log.Warning($"GameAnalyticsSdk: a progression {StatusName(status)} of '{progression01}' was sent before the SDK was initialised; it is dropped.");
            return;
        }

        if (status == GameAnalyticsProgressionStatus.Undefined || string.IsNullOrEmpty(progression01))
        {
            Log.Warning($"GameAnalyticsSdk: a progression needs a status and a name (given {StatusName(status)} and '{progression01}'); it is dropped.");
            return;
        }

        var fields = new JsonObject { ["status"] = StatusName(status), ["progression"] = progression01 };
        if (score is { } value)
        {
            fields["score"] = value;
        }

        s_outbox.Add("progression", fields);
        s_uploader.Schedule();
        if (s_infoLog)
        {
            Log.Info($"GameAnalyticsSdk: progression {StatusName(status)} of '{progression01}' queued.");
        }
    }

    private static void OnAccepted(OutboxEntry entry)
    {
        if (s_infoLog)
        {
            Log.Info($"GameAnalyticsSdk: {entry.Kind} delivered.");
        }
    }

    private static void OnRefused(OutboxEntry entry, DeliveryFailure failure)
    {
        if (s_infoLog)
        {
            Log.Info(failure.WillRetry
                ? $"GameAnalyticsSdk: {entry.Kind} failed to upload: {failure.Reason}. It stays queued."
                : $"GameAnalyticsSdk: {entry.Kind} failed to upload: {failure.Reason}. It is dropped.");
        }
    }

    // The outbox has already warned; with the info log on, the layer says what it lost, as for a refused upload.
    private static void OnDropped(OutboxEntry entry)
    {
        if (s_infoLog)
        {
            Log.Info($"GameAnalyticsSdk: {entry.Kind} dropped from a full outbox before it was delivered; it is lost.");
        }
    }

    private static string StatusName(GameAnalyticsProgressionStatus status) => status switch
    {
        GameAnalyticsProgressionStatus.Start => "start",
        GameAnalyticsProgressionStatus.Complete => "complete",
        GameAnalyticsProgressionStatus.Fail => "fail",
        _ => "undefined",
    };

    internal static void Reset()
    {
        s_outbox?.Dispose();
        s_outbox = null;
        s_uploader = null;
        s_infoLog = false;
    }
}
