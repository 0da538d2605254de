namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>
/// Everything <see cref="AdjustSdk.Start"/> needs: the app and environment, the log level and switches, and the
/// callbacks the layer raises. The app token is a secret and is kept out of every text this type produces.
/// </summary>
public sealed class AdjustConfig
{
    /// <summary>The callback target name used when a registration names none.</summary>
    public const string DefaultCallbackTarget = "Adjust";

    private readonly List<KeyValuePair<string, string>> _registeredCallbacks = [];

    /// <param name="allowSuppressLogLevel">Whether <see cref="AdjustLogLevel.Suppress"/> may silence the layer
    /// completely; without it that level still lets assertions through.</param>
    public AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    /// <summary>The app's token in the service; stays out of every text the layer writes.</summary>
    public string AppToken { get; }

    /// <summary>Where the traffic goes: the sandbox for tests, production for players.</summary>
    public AdjustEnvironment Environment { get; }

    /// <summary>Whether <see cref="AdjustLogLevel.Suppress"/> may be used as the log level.</summary>
    public bool AllowSuppressLogLevel { get; }

    /// <summary>How much the layer reports through <see cref="LogDelegate"/>.</summary>
    public AdjustLogLevel LogLevel { get; set; } = AdjustLogLevel.Info;

    /// <summary>Whether the layer keeps uploading while the program is in the background.</summary>
    public bool SendInBackground { get; set; }

    /// <summary>Tracked events wait for a buffered upload instead of going up on the next frame.</summary>
    public bool EventBufferingEnabled { get; set; }

    /// <summary>Whether a deep link that came with the install is opened once received.</summary>
    public bool LaunchDeferredDeeplink { get; set; } = true;

    /// <summary>The level the layer actually reports at: suppress only where it was allowed.</summary>
    public AdjustLogLevel EffectiveLogLevel =>
        LogLevel == AdjustLogLevel.Suppress && !AllowSuppressLogLevel ? AdjustLogLevel.Assert : LogLevel;

    /// <summary>Receives the layer's log messages; set with <see cref="SetLogDelegate"/>.</summary>
    public Action<string>? LogDelegate { get; private set; }

    /// <summary>Called when a tracked event was uploaded.</summary>
    public Action<AdjustEventSuccess>? EventSuccessDelegate { get; private set; }

    /// <summary>Called when the upload of a tracked event failed.</summary>
    public Action<AdjustEventFailure>? EventFailureDelegate { get; private set; }

    /// <summary>Called when the session was uploaded.</summary>
    public Action<AdjustSessionSuccess>? SessionSuccessDelegate { get; private set; }

    /// <summary>Called when the upload of the session failed.</summary>
    public Action<AdjustSessionFailure>? SessionFailureDelegate { get; private set; }

    /// <summary>Called with a deep link that came with the install.</summary>
    public Action<string>? DeferredDeeplinkDelegate { get; private set; }

    /// <summary>Called when the install's attribution changes.</summary>
    public Action<AdjustAttribution>? AttributionChangedDelegate { get; private set; }

    /// <summary>Each callback registration in the order it was made, as (callback, target name).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RegisteredCallbacks => _registeredCallbacks;

    /// <summary>Receives every message the layer writes at or above the effective log level.</summary>
    public void SetLogDelegate(Action<string> callback) => LogDelegate = callback;

    /// <summary>Sets <see cref="EventSuccessDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetEventSuccessDelegate(Action<AdjustEventSuccess> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        EventSuccessDelegate = callback;
        Record("event success", callbackTargetName);
    }

    /// <summary>Sets <see cref="EventFailureDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetEventFailureDelegate(Action<AdjustEventFailure> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        EventFailureDelegate = callback;
        Record("event failure", callbackTargetName);
    }

    /// <summary>Sets <see cref="SessionSuccessDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetSessionSuccessDelegate(Action<AdjustSessionSuccess> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        SessionSuccessDelegate = callback;
        Record("session success", callbackTargetName);
    }

    /// <summary>Sets <see cref="SessionFailureDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetSessionFailureDelegate(Action<AdjustSessionFailure> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        SessionFailureDelegate = callback;
        Record("session failure", callbackTargetName);
    }

    /// <summary>Sets <see cref="DeferredDeeplinkDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetDeferredDeeplinkDelegate(Action<string> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        DeferredDeeplinkDelegate = callback;
        Record("deferred deep link", callbackTargetName);
    }

    /// <summary>Sets <see cref="AttributionChangedDelegate"/>, registered under <paramref name="callbackTargetName"/>.</summary>
    public void SetAttributionChangedDelegate(Action<AdjustAttribution> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        AttributionChangedDelegate = callback;
        Record("attribution changed", callbackTargetName);
    }

    /// <summary>Names the environment and level only: the app token stays out of every text.</summary>
    public override string ToString() => $"AdjustConfig ({Environment}, log level {LogLevel})";

    private void Record(string callback, string targetName) => _registeredCallbacks.Add(new(callback, targetName));
}
