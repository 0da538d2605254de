namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Receives every log entry; called on the thread that logged.</summary>
public interface ILogSink
{
    /// <summary>
    /// Writes one entry; <paramref name="message"/> may span lines (an exception with its stack). An exception thrown
    /// here is swallowed by the log.
    /// </summary>
    void Write(LogLevel level, string message);
}
