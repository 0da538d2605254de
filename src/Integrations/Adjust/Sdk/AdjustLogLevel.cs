namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>How much the layer reports through the configuration's log callback, from everything to nothing.</summary>
public enum AdjustLogLevel
{
    /// <summary>Everything.</summary>
    Verbose = 1,
    /// <summary>Debugging detail and above.</summary>
    Debug = 2,
    /// <summary>Information and above (the default).</summary>
    Info = 3,
    /// <summary>Warnings and above.</summary>
    Warn = 4,
    /// <summary>Errors and above.</summary>
    Error = 5,
    /// <summary>Only what should never happen.</summary>
    Assert = 6,

    /// <summary>Nothing at all; honoured only when the configuration was created allowing it.</summary>
    Suppress = 7,
}
