using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Diagnostics;

/// <summary>The engine's log: information, warnings, errors and caught exceptions, fanned out to the sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];

    /// <summary>Errors logged since the run (or the last reset) began; caught exceptions not included.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Exceptions caught by the frame loop, hooks, listeners and routines.</summary>
    public static int ExceptionCount { get; private set; }

    /// <summary>Warnings logged since the run (or the last reset) began.</summary>
    public static int WarningCount { get; private set; }

    /// <summary>
    /// Sends every later entry to <paramref name="sink"/> too; a sink added twice gets each entry twice.
    /// </summary>
    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    /// <summary>Stops sending entries to <paramref name="sink"/>; nothing when it was not added.</summary>
    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Logs a line of information: what the program did, for someone reading the log afterwards.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>
    /// Logs a warning (something went around a problem the player may notice) and counts it in <see
    /// cref="WarningCount"/>.
    /// </summary>
    public static void Warning(string message)
    {
        WarningCount++;
        Write(LogLevel.Warning, message);
    }

    /// <summary>Logs an error (something the program could not do) and counts it in <see cref="ErrorCount"/>.</summary>
    public static void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    /// <summary>Logs a caught exception with its stack; <paramref name="context"/> names the object whose code threw.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        ExceptionCount++;
        var where = context switch
        {
            null => string.Empty,
            Component c when !c.IsDestroyed || c.GameObject is not null => $" in {c.GetType().Name} on '{SafeName(c)}'",
            _ => $" in '{context.Name}'",
        };
        Write(LogLevel.Exception, $"{exception.GetType().FullName}{where}: {exception.Message}\n{exception.StackTrace}");
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private static void Write(LogLevel level, string message)
    {
        for (var i = 0; i < Sinks.Count; i++)
        {
            // A sink that fails must neither end the game nor keep the entry from the other sinks.
            try
            {
                Sinks[i].Write(level, message);
            }
            catch (Exception)
            {
                // Nowhere to report it but the sinks themselves; the file sink says its own failures on stderr.
            }
        }
    }

    /// <summary>Clears the counters; sinks stay unless <paramref name="removeSinks"/>.</summary>
    internal static void Reset(bool removeSinks)
    {
        ErrorCount = 0;
        ExceptionCount = 0;
        WarningCount = 0;
        if (removeSinks)
        {
            Sinks.Clear();
        }
    }
}
