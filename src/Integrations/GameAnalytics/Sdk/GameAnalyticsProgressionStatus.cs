namespace Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

/// <summary>Where a progression stands: begun, finished with success, or finished with failure.</summary>
public enum GameAnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
