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

    public static int WarningCount { get; private set; }

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message)
    {
        WarningCount++;
        Write(LogLevel.Warning, message);
    }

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
