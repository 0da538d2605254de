namespace Tinmarsh.Engine.Diagnostics;

/// <summary>How serious a log entry is; sinks write from a minimum level up.</summary>
public enum LogLevel
{
    /// <summary>What the program did: loads, saves, choices.</summary>
    Info = 0,
    /// <summary>A problem the program went around; play goes on as it should.</summary>
    Warning = 1,
    /// <summary>Something the program could not do (a file not written, a bad asset refused).</summary>
    Error = 2,
    /// <summary>An exception caught from a hook, listener or routine, logged with its stack.</summary>
    Exception = 3,
}
