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

    /// <summary>
    /// The app's token from the service's dashboard; a secret, left out of every text (<see cref="ToString"/>
    /// included). Empty: the layer does not start.
    /// </summary>
    public string AppToken { get; }

    /// <summary>Where the traffic goes: the sandbox for test runs, production for players.</summary>
    public AdjustEnvironment Environment { get; }

    /// <summary>
    /// Whether <see cref="AdjustLogLevel.Suppress"/> is honoured; set when the configuration is made.
    /// </summary>
    public bool AllowSuppressLogLevel { get; }

    /// <summary>
    /// How much the layer reports through <see cref="LogDelegate"/>; see <see cref="EffectiveLogLevel"/> for what is
    /// used.
    /// </summary>
    public AdjustLogLevel LogLevel { get; set; } = AdjustLogLevel.Info;

    /// <summary>
    /// Whether uploads would go on while the app is in the background; the local layer names it in its start-up line
    /// and runs in the foreground only.
    /// </summary>
    public bool SendInBackground { get; set; }

    /// <summary>Tracked events wait for a buffered upload instead of going up on the next frame.</summary>
    public bool EventBufferingEnabled { get; set; }

    /// <summary>
    /// Whether a deferred deep link would be opened on arrival; the local layer receives none, so the switch only
    /// travels with the configuration.
    /// </summary>
    public bool LaunchDeferredDeeplink { get; set; } = true;

    /// <summary>The level the layer actually reports at: suppress only where it was allowed.</summary>
    public AdjustLogLevel EffectiveLogLevel =>
        LogLevel == AdjustLogLevel.Suppress && !AllowSuppressLogLevel ? AdjustLogLevel.Assert : LogLevel;

    /// <summary>Set with <see cref="SetLogDelegate"/>; none until then.</summary>
    public Action<string>? LogDelegate { get; private set; }

    /// <summary>Set with <see cref="SetEventSuccessDelegate"/>; none until then.</summary>
    public Action<AdjustEventSuccess>? EventSuccessDelegate { get; private set; }

    /// <summary>Set with <see cref="SetEventFailureDelegate"/>; none until then.</summary>
    public Action<AdjustEventFailure>? EventFailureDelegate { get; private set; }

    /// <summary>Set with <see cref="SetSessionSuccessDelegate"/>; none until then.</summary>
    public Action<AdjustSessionSuccess>? SessionSuccessDelegate { get; private set; }

    /// <summary>Set with <see cref="SetSessionFailureDelegate"/>; none until then.</summary>
    public Action<AdjustSessionFailure>? SessionFailureDelegate { get; private set; }

    /// <summary>Set with <see cref="SetDeferredDeeplinkDelegate"/>; none until then.</summary>
    public Action<string>? DeferredDeeplinkDelegate { get; private set; }

    /// <summary>Set with <see cref="SetAttributionChangedDelegate"/>; none until then.</summary>
    public Action<AdjustAttribution>? AttributionChangedDelegate { get; private set; }

    /// <summary>Each callback registration in the order it was made, as (callback, target name).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RegisteredCallbacks => _registeredCallbacks;

    /// <summary>Receives every message the layer writes at or above the effective log level.</summary>
    public void SetLogDelegate(Action<string> callback) => LogDelegate = callback;

    /// <summary>
    /// Receives each tracked event the service accepted, on a later frame; replaces an earlier callback, and the
    /// registration is listed in <see cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetEventSuccessDelegate(Action<AdjustEventSuccess> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        EventSuccessDelegate = callback;
        Record("event success", callbackTargetName);
    }

    /// <summary>
    /// Receives each tracked event whose upload failed, on a later frame; replaces an earlier callback, and the
    /// registration is listed in <see cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetEventFailureDelegate(Action<AdjustEventFailure> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        EventFailureDelegate = callback;
        Record("event failure", callbackTargetName);
    }

    /// <summary>
    /// Receives the accepted session of this start; replaces an earlier callback, and the registration is listed in
    /// <see cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetSessionSuccessDelegate(Action<AdjustSessionSuccess> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        SessionSuccessDelegate = callback;
        Record("session success", callbackTargetName);
    }

    /// <summary>
    /// Receives a failed session upload; replaces an earlier callback, and the registration is listed in <see
    /// cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetSessionFailureDelegate(Action<AdjustSessionFailure> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        SessionFailureDelegate = callback;
        Record("session failure", callbackTargetName);
    }

    /// <summary>
    /// Receives the address of a deferred deep link (the local layer never has one); replaces an earlier callback, and
    /// the registration is listed in <see cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetDeferredDeeplinkDelegate(Action<string> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        DeferredDeeplinkDelegate = callback;
        Record("deferred deep link", callbackTargetName);
    }

    /// <summary>
    /// Receives the install's attribution whenever it changes; replaces an earlier callback, and the registration is
    /// listed in <see cref="RegisteredCallbacks"/>.
    /// </summary>
    public void SetAttributionChangedDelegate(Action<AdjustAttribution> callback, string callbackTargetName = DefaultCallbackTarget)
    {
        AttributionChangedDelegate = callback;
        Record("attribution changed", callbackTargetName);
    }

    /// <summary>Names the environment and level only: the app token stays out of every text.</summary>
    public override string ToString() => $"AdjustConfig ({Environment}, log level {LogLevel})";

    private void Record(string callback, string targetName) => _registeredCallbacks.Add(new(callback, targetName));
}
