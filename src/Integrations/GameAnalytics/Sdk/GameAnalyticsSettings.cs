using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

/// <summary>
/// The layer's own settings, carried by the GameAnalytics template that the controller instantiates; the layer finds
/// them in the loaded scenes when it initialises. Both keys are secrets: nothing writes them to the log.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public sealed class GameAnalyticsSettings : Component
{
    /// <summary>The game's key in the service; the layer does not start without it.</summary>
    public string gameKey = string.Empty;

    /// <summary>The game's secret key in the service; the layer does not start without it.</summary>
    public string secretKey = string.Empty;

    /// <summary>The build name reported with the session.</summary>
    public string build = "1.0";

    /// <summary>The layer writes what it queues and uploads to the log.</summary>
    public bool infoLog;
}
