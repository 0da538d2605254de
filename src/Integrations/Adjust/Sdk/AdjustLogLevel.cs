namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>How much the layer reports through the configuration's log callback, from everything to nothing.</summary>
public enum AdjustLogLevel
{
    /// <summary>Everything, including each step of every upload.</summary>
    Verbose = 1,
    /// <summary>Enough to follow what the layer does.</summary>
    Debug = 2,
    /// <summary>Starts, sessions and tracked events; the default.</summary>
    Info = 3,
    /// <summary>Problems the layer went around.</summary>
    Warn = 4,
    /// <summary>What failed.</summary>
    Error = 5,
    /// <summary>Only broken assumptions; what <see cref="Suppress"/> falls back to when not allowed.</summary>
    Assert = 6,

    /// <summary>Nothing at all; honoured only when the configuration was created allowing it.</summary>
    Suppress = 7,
}
