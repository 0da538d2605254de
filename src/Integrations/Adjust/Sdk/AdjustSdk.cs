using System.Globalization;
using System.Text.Json.Nodes;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>
/// Our local stand-in for the attribution service: a start queues the session, each tracked event is queued in the
/// <c>adjust</c> outbox, and the simulated upload raises the configuration's success or failure callbacks on a
/// later frame. The first accepted session of a start also reports an organic attribution.
/// </summary>
public static class AdjustSdk
{
    /// <summary>The name of the layer's outbox: <c>analytics/adjust.jsonl</c> in the data folder.</summary>
    public const string OutboxName = "adjust";

    /// <summary>Frames a buffered event waits before its upload.</summary>
    internal const int BufferedUploadFrames = 600;

    private const string SessionKind = "session";
    private const string EventKind = "event";

    private static AdjustConfig? s_config;
    private static Outbox? s_outbox;
    private static Uploader? s_uploader;
    private static string s_adid = string.Empty;
    private static bool s_attributionReported;

    static AdjustSdk() => EngineState.RegisterReset(Reset);

    /// <summary>Whether the layer has been started with a configuration in this run of the engine.</summary>
    public static bool IsStarted => s_config is not null;

    /// <summary>The outbox of the running layer; none before a start.</summary>
    public static Outbox? Outbox => s_outbox;

    /// <summary>
    /// Called once per run with the controller's configuration: opens the outbox, queues the session and uploads it
    /// on the next frame. Without an app token the layer does not start.
    /// </summary>
    public static void Start(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (string.IsNullOrEmpty(config.AppToken))
        {
            Log.Error("AdjustSdk: the app token is empty, so the SDK does not start. Make sure the Adjust settings on the Adjust template carry the app token.");
            return;
        }

        if (s_config is not null)
        {
            Log.Warning("AdjustSdk: the SDK was already started; the second start is ignored.");
            return;
        }

        s_config = config;
        s_adid = Guid.NewGuid().ToString("N");
        s_outbox = new Outbox(OutboxName, OnDropped);
        s_uploader = new Uploader(s_outbox, OnAccepted, OnRefused);

        SdkLog(AdjustLogLevel.Info, $"Started in the {EnvironmentName(config.Environment)} environment; event buffering {OnOff(config.EventBufferingEnabled)}, sending in background {OnOff(config.SendInBackground)}.");
        s_outbox.Add(SessionKind, new JsonObject { ["environment"] = EnvironmentName(config.Environment) });
        s_uploader.Schedule();
    }

    /// <summary>Queues <paramref name="adjustEvent"/>; it goes up on the next frame, or later with event buffering on.</summary>
    public static void TrackEvent(AdjustEvent adjustEvent)
    {
        ArgumentNullException.ThrowIfNull(adjustEvent);
        if (s_config is null || s_outbox is null || s_uploader is null)
        {
            Log.Warning($"AdjustSdk: event {adjustEvent.EventToken} was tracked before the SDK started; it is dropped.");
            return;
        }

        var fields = new JsonObject { ["event_token"] = adjustEvent.EventToken };
        if (adjustEvent.CallbackId is not null)
        {
            fields["callback_id"] = adjustEvent.CallbackId;
        }

        if (adjustEvent.CallbackParameters.Count > 0)
        {
            var parameters = new JsonObject();
            foreach (var (key, value) in adjustEvent.CallbackParameters)
            {
                parameters[key] = value;
            }

            fields["callback_params"] = parameters;
        }

        s_outbox.Add(EventKind, fields);
        SdkLog(AdjustLogLevel.Debug, $"Event {adjustEvent.EventToken} queued.");
        s_uploader.Schedule(s_config.EventBufferingEnabled ? BufferedUploadFrames : 1);
    }

    private static void OnAccepted(OutboxEntry entry)
    {
        var config = s_config!;
        if (entry.Kind == SessionKind)
        {
            config.SessionSuccessDelegate?.Invoke(new AdjustSessionSuccess { Message = "Session tracked", Timestamp = Now(), Adid = s_adid });
            if (!s_attributionReported)
            {
                s_attributionReported = true;
                config.AttributionChangedDelegate?.Invoke(new AdjustAttribution { TrackerName = "Organic", Network = "Organic", Adid = s_adid });
            }

            return;
        }

        var token = entry.Field("event_token");
        SdkLog(AdjustLogLevel.Verbose, $"Event {token} delivered.");
        config.EventSuccessDelegate?.Invoke(new AdjustEventSuccess
        {
            Message = "Event tracked",
            Timestamp = Now(),
            Adid = s_adid,
            EventToken = token,
            CallbackId = entry.Field("callback_id"),
        });
    }

    private static void OnRefused(OutboxEntry entry, DeliveryFailure failure)
    {
        var config = s_config!;
        if (entry.Kind == SessionKind)
        {
            config.SessionFailureDelegate?.Invoke(new AdjustSessionFailure { Message = "Session failed: " + failure.Reason, Timestamp = Now(), Adid = s_adid, WillRetry = failure.WillRetry });
            return;
        }

        SdkLog(AdjustLogLevel.Warn, failure.WillRetry
            ? $"Event {entry.Field("event_token")} failed to upload: {failure.Reason}. It stays queued."
            : $"Event {entry.Field("event_token")} failed to upload: {failure.Reason}. It is dropped.");
        config.EventFailureDelegate?.Invoke(FailureOf(entry, "Event failed: " + failure.Reason, failure.WillRetry));
    }

    // An event that leaves a full outbox before it went up is lost: say so, on a later frame as for any upload.
    private static void OnDropped(OutboxEntry entry)
    {
        if (entry.Delivered || entry.Kind != EventKind)
        {
            return;
        }

        var failure = FailureOf(entry, "Event dropped from a full outbox", willRetry: false);
        var callback = s_config?.EventFailureDelegate;
        if (callback is not null)
        {
            AsyncOperation.Start(() => callback(failure));
        }
    }

    private static AdjustEventFailure FailureOf(OutboxEntry entry, string message, bool willRetry) => new()
    {
        Message = message,
        Timestamp = Now(),
        Adid = s_adid,
        EventToken = entry.Field("event_token"),
        CallbackId = entry.Field("callback_id"),
        WillRetry = willRetry,
    };

    private static void SdkLog(AdjustLogLevel level, string message)
    {
        var config = s_config;
        if (config?.LogDelegate is { } log && config.EffectiveLogLevel != AdjustLogLevel.Suppress && level >= config.EffectiveLogLevel)
        {
            log(message);
        }
    }

    private static string EnvironmentName(AdjustEnvironment environment) => environment == AdjustEnvironment.Production ? "production" : "sandbox";

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    internal static void Reset()
    {
        s_outbox?.Dispose();
        s_outbox = null;
        s_uploader = null;
        s_config = null;
        s_adid = string.Empty;
        s_attributionReported = false;
    }
}
