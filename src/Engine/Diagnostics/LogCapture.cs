/*
 * Appends entries in call order to one list that grows until Clear, and answers queries by
 * scanning it.
 */
namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Keeps every entry in memory, for tests that assert what was logged.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    /// <summary>
    /// Evaluated lazily: each enumeration sees entries added since the call, and logging midway
    /// makes it throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    public void Clear() => _entries.Clear();
}
