namespace Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

/// <summary>Where a progression stands: begun, finished with success, or finished with failure.</summary>
public enum GameAnalyticsProgressionStatus
{
    /// <summary>Not set; the layer refuses a progression event with it.</summary>
    Undefined = 0,
    /// <summary>The level has begun.</summary>
    Start = 1,
    /// <summary>The level was finished with success.</summary>
    Complete = 2,
    /// <summary>The level was finished with failure.</summary>
    Fail = 3,
}
