namespace Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

/// <summary>Where a progression stands: begun, finished with success, or finished with failure.</summary>
public enum GameAnalyticsProgressionStatus
{
    /// <summary>Not set; the layer drops a progression event with it, with a warning.</summary>
    Undefined = 0,
    /// <summary>The level was begun (loaded, reloads included).</summary>
    Start = 1,
    /// <summary>The level was finished with success.</summary>
    Complete = 2,
    /// <summary>The level was finished with failure.</summary>
    Fail = 3,
}
