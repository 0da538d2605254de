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
    public string appToken = string.Empty;

    public AdjustEnvironment environment = AdjustEnvironment.Sandbox;

    public AdjustLogLevel logLevel = AdjustLogLevel.Info;

    /// <summary>Events wait and go up together instead of one upload each.</summary>
    public bool eventBuffering;

    public bool sendInBackground;

    public bool launchDeferredDeeplink = true;
}
