using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// The asset files (<c>*.json</c>) under a folder of the resources folder, found the same way by the store, the
/// live reload and the content check. A scan never throws for what the file system does meanwhile: a file or a
/// folder removed while it runs is simply not found. It follows a link only to a place inside the resources folder
/// that it has not walked yet, so a link out of the folder or back up into it (a loop) is passed over; it stops at
/// <see cref="MaxEntries"/> entries and <see cref="MaxDepth"/> folders deep. A folder it cannot read, or one of
/// those bounds, leaves the scan incomplete, and <see cref="Problem"/> says where and why.
/// </summary>
public sealed partial class FolderScan
{
    /// <summary>Files and folders a scan looks at, at most; the shipped resources folder holds some 150.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Folders below the resources folder, at most; the shipped content nests three deep.</summary>
    public const int MaxDepth = 16;

    private readonly List<ScannedFile> _files = [];
    private readonly HashSet<string> _walked = new(StringComparer.Ordinal);
    private readonly string _rootReal;
    private int _entries;
    private AssetLoadException? _error;

    private FolderScan(string rootReal) => _rootReal = rootReal;

    /// <summary>The asset files found, ordered by path; only part of them when the scan is incomplete.</summary>
    public IReadOnlyList<ScannedFile> Files => _files;

    /// <summary>Why the scan is incomplete, as the message of the exception <see cref="ThrowIfIncomplete"/> throws; null when it is complete.</summary>
    public string? Problem => _error?.Message;

    /// <summary>
    /// Scans <paramref name="folder"/> (a resource path, "" for all of it) under the resources folder
    /// <paramref name="root"/>. A folder that does not exist holds no files.
    /// </summary>
    public static FolderScan Of(string root, string folder = "")
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var rootReal = RealPath(rootFull);
        var scan = new FolderScan(rootReal ?? rootFull);
        if (rootReal is null)
        {
            return scan;
        }

        var start = folder.Length == 0 ? rootFull : Path.Combine(rootFull, folder);
        var startReal = folder.Length == 0 ? rootReal : RealPath(start);
        if (startReal is not null && scan.IsInside(startReal) && Directory.Exists(start))
        {
            scan.Walk(start, startReal, folder, folder.Length == 0 ? 0 : folder.Split('/').Length);
        }

        scan._files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return scan;
    }

    /// <exception cref="AssetLoadException">The scan is incomplete; the message names the folder and what to do.</exception>
    public void ThrowIfIncomplete()
    {
        if (_error is not null)
        {
            throw _error;
        }
    }

    private void Walk(string directory, string real, string relative, int depth)
    {
        if (!_walked.Add(real))
        {
            return;
        }

        var shown = relative.Length == 0 ? "the resources folder" : relative + "/";
        if (depth > MaxDepth)
        {
            Fail(shown, $"it lies more than {MaxDepth} folders below the resources folder", $"asset folders nest at most {MaxDepth} deep; move the files up");
            return;
        }

        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(directory);
        }
        catch (DirectoryNotFoundException)
        {
            // Removed while the scan ran: as if it had never been there.
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(shown, $"the folder cannot be read ({ex.Message.TrimEnd('.')})", "the program may read the folder and its sub-folders (chmod u+rx), or move the folder out of the resources folder");
            return;
        }

        Array.Sort(entries, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (_error is not null)
            {
                return;
            }

            if (++_entries > MaxEntries)
            {
                Fail(shown, $"the resources folder holds more than {MaxEntries} files and folders (the count passed it here)", $"it holds the game's asset files only, at most {MaxEntries} files and folders");
                return;
            }

            var name = Path.GetFileName(entry);
            var path = relative.Length == 0 ? name : relative + "/" + name;
            try
            {
                var isLink = new FileInfo(entry).LinkTarget is not null;
                var target = isLink ? RealPath(entry) : real + "/" + name;
                if (target is null || !IsInside(target))
                {
                    // A broken link, a loop of links, or one that leads out of the resources folder.
                    continue;
                }

                if (Directory.Exists(entry))
                {
                    Walk(entry, target, path, depth + 1);
                }
                else if (name.EndsWith(".json", StringComparison.Ordinal))
                {
                    var info = new FileInfo(entry);
                    _files.Add(new ScannedFile(path, entry, info.LastWriteTimeUtc, info.Length));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Removed (or replaced) between the listing and the look at it; the next scan sees what is there then.
            }
        }
    }

    private void Fail(string where, string problem, string fix) => _error ??= new AssetLoadException(where, string.Empty, problem, fix);

    private bool IsInside(string real) =>
        real == _rootReal || (real.Length > _rootReal.Length && real[_rootReal.Length] == '/' && real.StartsWith(_rootReal, StringComparison.Ordinal));

    /// <summary>The path with every link resolved; null when it does not exist, loops or cannot be looked at.</summary>
    private static string? RealPath(string path)
    {
        var resolved = ResolvePath(path, 0);
        if (resolved == 0)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint ResolvePath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);
}
