using System.Globalization;
using System.Text;

namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Appends every entry, stamped with UTC time, to a file in the data folder's log directory.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string directory, string fileName = "scoopfall.log")
    {
        Directory.CreateDirectory(directory);
        Path = System.IO.Path.Combine(directory, fileName);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = false,
        };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture));
        _writer.Write(ConsoleLogSink.Prefix(level));
        _writer.Write(message);
        _writer.Write('\n');

        // Problems must survive a crash; information can wait for the next flush.
        if (level != LogLevel.Info)
        {
            _writer.Flush();
        }
    }

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();
}
