namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written; information is left out by quiet runs.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.Write(Prefix(level));
        writer.Write(message);
        writer.Write('\n');
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[exception] ",
    };
}
