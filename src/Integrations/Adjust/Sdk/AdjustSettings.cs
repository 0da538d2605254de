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
    /// <summary>The app's token in the service.</summary>
    public string appToken = string.Empty;

    /// <summary>Where the traffic goes; the sandbox unless set.</summary>
    public AdjustEnvironment environment = AdjustEnvironment.Sandbox;

    /// <summary>How much the layer reports to the log.</summary>
    public AdjustLogLevel logLevel = AdjustLogLevel.Info;

    /// <summary>Events wait and go up together instead of one upload each.</summary>
    public bool eventBuffering;

    /// <summary>Whether the layer keeps uploading while the program is in the background.</summary>
    public bool sendInBackground;

    /// <summary>Whether a deep link that came with the install is opened once received.</summary>
    public bool launchDeferredDeeplink = true;
}
