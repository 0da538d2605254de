using System.Text.Json.Nodes;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Facebook.Sdk;

/// <summary>
/// Our local stand-in for the Facebook layer: initialisation finishes on a later frame and succeeds when the
/// <see cref="FacebookSettings"/> name an app id; each app activation is queued in the <c>facebook</c> outbox and
/// goes up on the next frame.
/// </summary>
public static class FacebookSdk
{
    /// <summary>The name of the layer's outbox: <c>analytics/facebook.jsonl</c> in the data folder.</summary>
    public const string OutboxName = "facebook";

    private static Outbox? s_outbox;
    private static Uploader? s_uploader;
    private static string s_appId = string.Empty;

    static FacebookSdk() => EngineState.RegisterReset(Reset);

    /// <summary>Whether the layer has been initialised in this run of the engine.</summary>
    public static bool IsInitialized => s_outbox is not null;

    /// <summary>The outbox of the initialised layer; none before.</summary>
    public static Outbox? Outbox => s_outbox;

    /// <summary>Initialisations asked for that have not finished yet.</summary>
    internal static int PendingInitCount { get; private set; }

    /// <summary>
    /// Starts initialising; on a later frame the layer reads its settings and then calls
    /// <paramref name="onInitComplete"/>, whether or not it is now initialised. The hide-game callback would be told
    /// when the game loses the screen to the service's own views, which the local layer never shows.
    /// </summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        _ = onHideGame;
        _ = authResponse;
        PendingInitCount++;
        AsyncOperation.Start(() =>
        {
            PendingInitCount--;
            FinishInit();
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Queues an app activation; ignored with a warning before the layer is initialised.</summary>
    public static void ActivateApp()
    {
        if (s_outbox is null || s_uploader is null)
        {
            Log.Warning("FacebookSdk: ActivateApp was called before the SDK was initialised; nothing is reported.");
            return;
        }

        s_outbox.Add("activate_app", new JsonObject { ["app_id"] = s_appId });
        s_uploader.Schedule();
    }

    private static void FinishInit()
    {
        if (s_outbox is not null)
        {
            return;
        }

        var settings = Resources.Load<FacebookSettings>(FacebookSettings.ResourcePathName);
        if (settings is null || string.IsNullOrEmpty(settings.appId))
        {
            Log.Warning("FacebookSdk: no FacebookSettings with an app id at the resource path 'FacebookSettings', so the SDK is not initialised. Make sure the asset exists and names the app id.");
            return;
        }

        s_appId = settings.appId;
        s_outbox = new Outbox(OutboxName);
        s_uploader = new Uploader(s_outbox, static _ => { }, static (_, _) => { });
    }

    internal static void Reset()
    {
        s_outbox?.Dispose();
        s_outbox = null;
        s_uploader = null;
        s_appId = string.Empty;
        PendingInitCount = 0;
    }
}
