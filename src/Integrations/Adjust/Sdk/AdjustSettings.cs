using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>
/// The layer's own settings, carried by the Adjust template that the controller instantiates. The app token is a
/// secret: nothing writes it to the log.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public sealed class AdjustSettings : Component
{
    /// <summary>
    /// The app's token from the service's dashboard; empty keeps the layer from starting. A secret: never logged.
    /// </summary>
    public string appToken = string.Empty;

    /// <summary>Where the traffic goes; the sandbox unless the template says production.</summary>
    public AdjustEnvironment environment = AdjustEnvironment.Sandbox;

    /// <summary>
    /// How much the layer reports to the log; <see cref="AdjustLogLevel.Suppress"/> here also allows suppressing.
    /// </summary>
    public AdjustLogLevel logLevel = AdjustLogLevel.Info;

    /// <summary>Events wait and go up together instead of one upload each.</summary>
    public bool eventBuffering;

    /// <summary>Copied to <see cref="AdjustConfig.SendInBackground"/>.</summary>
    public bool sendInBackground;

    /// <summary>Copied to <see cref="AdjustConfig.LaunchDeferredDeeplink"/>.</summary>
    public bool launchDeferredDeeplink = true;
}
