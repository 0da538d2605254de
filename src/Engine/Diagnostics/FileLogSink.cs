using System.Globalization;
using System.Text;

namespace Tinmarsh.Engine.Diagnostics;

/// <summary>Appends every entry, stamped with UTC time, to a file in the data folder's log directory; each line reaches the file as it is written.</summary>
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

        // Handed to the system at once, so that a process that is killed or crashes leaves every line it wrote:
        // the last lines before a crash are the ones that explain it. (A power cut may still take the newest.)
        _writer.Flush();
    }

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();
}
