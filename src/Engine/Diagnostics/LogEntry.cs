namespace Tinmarsh.Engine.Diagnostics;

/// <summary>One captured log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
