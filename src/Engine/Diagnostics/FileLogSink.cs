using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tinmarsh.Engine.Diagnostics;

/// <summary>
/// Appends every entry, stamped with UTC time, to a file in the data folder's log directory; each line reaches the
/// file as it is written. The file is rotated at <see cref="MaxFileBytes"/> (<c>game.log.1</c> is the newest
/// older file, up to <see cref="KeptOlderFiles"/> of them). Writing never throws: when the file cannot be written
/// (a read-only folder, a full disk, something else at its name), the sink says so once on standard error, sends
/// its lines there instead, and tries the file again once a second.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The file's name unless told: an application names it after itself (<c>&lt;name&gt;.log</c>).</summary>
    public const string DefaultFileName = "game.log";

    /// <summary>Older files kept beside the current one.</summary>
    public const int KeptOlderFiles = 3;

    private static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(1);

    private readonly string _directory;
    private readonly TextWriter _fallback;
    private readonly TimeSpan _retryInterval;
    private FileStream? _file;
    private long _retryAt;
    private bool _failureReported;
    private int _linesSentElsewhere;

    /// <param name="fallback">Where lines go while the file cannot be written; standard error unless given.</param>
    /// <param name="maxFileBytes">Size at which the file is rotated.</param>
    /// <param name="retryInterval">How long after a failure the file is tried again.</param>
    public FileLogSink(string directory, string fileName = DefaultFileName, TextWriter? fallback = null, long maxFileBytes = DefaultMaxFileBytes, TimeSpan? retryInterval = null)
    {
        _directory = directory;
        Path = System.IO.Path.Combine(directory, fileName);
        _fallback = fallback ?? Console.Error;
        MaxFileBytes = maxFileBytes;
        _retryInterval = retryInterval ?? DefaultRetryInterval;
        TryOpen();
    }

    /// <summary>
    /// The full path of the current file: the directory joined with the file name; older files add ".1", ".2", ….
    /// </summary>
    public string Path { get; }

    /// <summary>
    /// Size in bytes at which the current file is rotated; checked after each line, so a file ends a little past it.
    /// </summary>
    public long MaxFileBytes { get; }

    /// <summary>
    /// The lowest level a console sink already writes to standard error, if one does: while the file cannot be
    /// written, entries from this level up are left to it, so that no line is said twice.
    /// </summary>
    public LogLevel? ConsoleShowsFrom { get; init; }

    /// <summary>False while the lines go to standard error because the file cannot be written.</summary>
    public bool IsWritingToFile => _file is not null;

    /// <summary>
    /// Appends one stamped line to the file at once; while the file cannot be written, to standard error instead. Never
    /// throws.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        if (_file is null && (Stopwatch.GetTimestamp() < _retryAt || !TryOpen()))
        {
            WriteElsewhere(level, message);
            return;
        }

        var line = Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture) + ConsoleLogSink.Prefix(level) + message + "\n");
        try
        {
            // Unbuffered: handed to the system at once, so that a process that is killed or crashes leaves every
            // line it wrote; the last lines before a crash are the ones that explain it.
            _file!.Write(line);
        }
        catch (Exception ex)
        {
            Failed(ex);
            WriteElsewhere(level, message);
            return;
        }

        try
        {
            if (_file.Length >= MaxFileBytes)
            {
                Rotate();
            }
        }
        catch (Exception ex)
        {
            Failed(ex);
        }
    }

    /// <summary>Kept for callers that flush at exit; every line is already in the file when its write returns.</summary>
    public void Flush()
    {
    }

    /// <summary>Closes the file; a later <see cref="Write"/> opens it again.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(_directory);
            _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception ex)
        {
            Failed(ex);
            return false;
        }

        if (_failureReported)
        {
            _failureReported = false;
            var resumed = Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture) + ConsoleLogSink.Prefix(LogLevel.Info)
                + $"Log: '{Path}' is written again after an earlier failure; {_linesSentElsewhere} line(s) went to standard error meanwhile.\n");
            _linesSentElsewhere = 0;
            try
            {
                _file.Write(resumed);
            }
            catch (Exception ex)
            {
                Failed(ex);
                return false;
            }
        }

        return true;
    }

    private void Rotate()
    {
        Dispose();
        var oldest = OlderFile(KeptOlderFiles);
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (var n = KeptOlderFiles - 1; n >= 1; n--)
        {
            if (File.Exists(OlderFile(n)))
            {
                File.Move(OlderFile(n), OlderFile(n + 1));
            }
        }

        File.Move(Path, OlderFile(1));
        TryOpen();
    }

    private string OlderFile(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    private void Failed(Exception ex)
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // The handle is given up either way; the failure that brought us here is the one worth reporting.
        }

        _file = null;
        _retryAt = Stopwatch.GetTimestamp() + (long)(_retryInterval.TotalSeconds * Stopwatch.Frequency);
        if (_failureReported)
        {
            return;
        }

        _failureReported = true;
        TryWriteFallback($"[error] Log: cannot write '{Path}' ({ex.Message}); log lines go to standard error until it can be written again.\n");
    }

    private void WriteElsewhere(LogLevel level, string message)
    {
        _linesSentElsewhere++;
        if (level >= ConsoleShowsFrom)
        {
            return;
        }

        TryWriteFallback(ConsoleLogSink.Prefix(level) + message + "\n");
    }

    private void TryWriteFallback(string text)
    {
        try
        {
            _fallback.Write(text);
        }
        catch (Exception)
        {
            // Standard error itself is gone (a closed pipe): there is nowhere left to say anything.
        }
    }
}
