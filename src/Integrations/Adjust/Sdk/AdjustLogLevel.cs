namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>How much the layer reports through the configuration's log callback, from everything to nothing.</summary>
public enum AdjustLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,

    /// <summary>Nothing at all; honoured only when the configuration was created allowing it.</summary>
    Suppress = 7,
}
