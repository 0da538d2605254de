using System.Globalization;
using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Runtime;

/// <summary>
/// An exclusive lock on a folder, held by one process at a time until it is disposed or the process ends (the
/// system drops it with the process, so a killed run leaves nothing to clean up). On Unix the folder itself is
/// locked (<c>flock</c> on its handle), which works on a read-only folder and whatever path names it; the holder
/// writes its process id to <see cref="PidFileName"/> beside it so that a second run can say who holds the folder.
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    /// <summary>The file in the folder that names the process holding the lock, while it runs.</summary>
    public const string PidFileName = "running.pid";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private readonly string _pidFile;
    private int _fd;
    private FileStream? _windowsLock;
    private bool _wrotePid;

    private FolderLock(string folder, int fd, FileStream? windowsLock)
    {
        _pidFile = Path.Combine(folder, PidFileName);
        _fd = fd;
        _windowsLock = windowsLock;
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. False when another process holds it, with its process id when it
    /// could be read. True otherwise; <paramref name="warning"/> says when the system offered no lock to take, so
    /// that the run goes on unguarded.
    /// </summary>
    public static bool TryAcquire(string folder, out FolderLock? acquired, out int? holder, out string? warning)
    {
        acquired = null;
        holder = null;
        warning = null;
        folder = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var stream = new FileStream(Path.Combine(folder, "running.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                acquired = new FolderLock(folder, -1, stream);
            }
            catch (IOException)
            {
                holder = ReadHolder(folder);
                return false;
            }
            catch (UnauthorizedAccessException ex)
            {
                warning = ex.Message;
                return true;
            }

            acquired.WritePid();
            return true;
        }

        // O_RDONLY, with O_CLOEXEC on Linux so that no child process inherits the lock.
        var fd = Open(folder, OperatingSystem.IsLinux() ? 0x80000 : 0);
        if (fd < 0)
        {
            warning = $"the folder could not be opened to lock it (error {Marshal.GetLastPInvokeError()})";
            return true;
        }

        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            _ = Close(fd);

            // EWOULDBLOCK: 11 on Linux, 35 on the BSDs and macOS.
            if (errno is 11 or 35)
            {
                holder = ReadHolder(folder);
                return false;
            }

            warning = $"the folder could not be locked (error {errno})";
            return true;
        }

        acquired = new FolderLock(folder, fd, null);
        acquired.WritePid();

        // A process that ends through Environment.Exit (a window that cannot open) skips the holder's Dispose.
        AppDomain.CurrentDomain.ProcessExit += acquired.OnProcessExit;
        return true;
    }

    /// <summary>Gives the lock up and removes the process id file; a second call does nothing.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (_wrotePid)
        {
            _wrotePid = false;
            try
            {
                File.Delete(_pidFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A stale id is overwritten by the next holder and only ever shown beside a held lock.
            }
        }

        if (_fd >= 0)
        {
            _ = Close(_fd);
            _fd = -1;
        }

        _windowsLock?.Dispose();
        _windowsLock = null;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private void WritePid()
    {
        try
        {
            File.WriteAllText(_pidFile, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            _wrotePid = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: the lock holds all the same, the second run just cannot name this process.
        }
    }

    private static int? ReadHolder(string folder)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(folder, PidFileName)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
