namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Keeps every entry in memory, for tests that assert what was logged.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Every entry written so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <inheritdoc/>
    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    /// <summary>The messages logged at <paramref name="level"/>, in order.</summary>
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>
    /// Whether an entry of <paramref name="level"/> has exactly <paramref name="message"/> (ordinal).
    /// </summary>
    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    /// <summary>Forgets every entry kept so far.</summary>
    public void Clear() => _entries.Clear();
}
