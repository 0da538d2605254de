using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Prefs;

/// <summary>The real file system.</summary>
internal sealed partial class DiskFileSystem : IPrefsFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    private DiskFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = OpenToRead(path);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (bytes.Length + read > maxBytes)
            {
                throw new PrefsFileTooLargeException($"it holds more than {maxBytes / (1024 * 1024)} MB, far more than the game ever writes there");
            }

            bytes.Write(chunk, 0, read);
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// Opened without waiting: a pipe put where the file belongs would hold the open until something wrote to it, and
    /// the game with it, past every stop signal. Opened so, a pipe reads as empty (or fails), like a damaged file.
    /// </summary>
    private static FileStream OpenToRead(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        }

        const int ReadOnlyWithoutWaiting = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC on Linux
        var fd = Open(path, ReadOnlyWithoutWaiting);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == 2 ? new FileNotFoundException($"Could not find file '{path}'.", path) : new IOException($"'{path}' could not be opened (error {error}).");
        }

        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    // Exclusive creation: a file or a link already at the name makes it fail rather than be written through.
    public Stream Create(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096, FileOptions.None);

    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            // Empties the stream's own buffer and the system's cache too. Without this a crash
            // after the rename could leave the new name on contents that never reached the disk.
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <summary>
    /// Without overwrite, a save would throw as soon as a prefs.json existed.
    /// </summary>
    public void Rename(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void FlushDirectory(string directory)
    {
        // Windows offers no handle on a folder to flush; its renames are journalled by the file system.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(directory, 0);
        if (fd < 0)
        {
            throw new IOException($"The folder '{directory}' could not be opened to flush it (error {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                // The error number is read while the message is built, before the finally block's
                // Close can replace it.
                throw new IOException($"The folder '{directory}' could not be flushed to disk (error {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    public void Delete(string path) => File.Delete(path);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

/// <summary>The prefs file holds more than the store reads.</summary>
internal sealed class PrefsFileTooLargeException(string message) : IOException(message);
