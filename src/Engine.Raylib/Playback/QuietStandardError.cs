/*
 * Silences standard error by swapping what descriptor 2 refers to. Begin keeps a duplicate of the
 * original in the returned struct, and End copies it back over descriptor 2 and closes it. Call
 * End once for each Begin, in a finally block, as the duplicate's number may be reused after
 * closing. The swap is process-wide, so other threads' error output is lost meanwhile too.
 */
using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Raylib.Playback;

/// <summary>
/// Points the process's standard error at /dev/null for the span of one native call and back again, on Linux;
/// elsewhere, or when any step fails, it changes nothing.
/// </summary>
internal readonly partial struct QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    /// <summary>
    /// Duplicate of the original standard error, owned until End; -1 means nothing was redirected.
    /// </summary>
    private readonly int _saved;

    private QuietStandardError(int saved) => _saved = saved;

    public static QuietStandardError Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new QuietStandardError(-1);
        }

        try
        {
            var saved = Dup(StandardError);
            if (saved < 0)
            {
                return new QuietStandardError(-1);
            }

            var devNull = Open("/dev/null", WriteOnly);
            if (devNull < 0)
            {
                Close(saved);
                return new QuietStandardError(-1);
            }

            Dup2(devNull, StandardError);
            // Descriptor 2 now holds the file open by itself, so the first descriptor can go.
            Close(devNull);
            return new QuietStandardError(saved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietStandardError(-1);
        }
    }

    public void End()
    {
        if (_saved < 0)
        {
            return;
        }

        Dup2(_saved, StandardError);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
