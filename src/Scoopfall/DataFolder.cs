using Tinmarsh.Engine.Hosting;

namespace Scoopfall;

/// <summary>The game's names in files and on screen, and where it keeps prefs, logs and analytics outboxes.</summary>
public static class DataFolder
{
    /// <summary>The program's name in files: the data folder, <c>log/scoopfall.log</c>, <c>scoopfall-*.png</c> screenshots.</summary>
    public const string Name = "scoopfall";

    /// <summary>The window's title.</summary>
    public const string Title = "Scoopfall";

    /// <summary><c>$XDG_DATA_HOME/scoopfall</c>, else <c>~/.local/share/scoopfall</c>.</summary>
    public static string Default() => GameApp.DefaultDataFolder(Name);

    // Folders of the system whose own top level is no place for a game's files.
    private static readonly string[] SystemFolders =
    [
        "/bin", "/boot", "/dev", "/etc", "/home", "/lib", "/lib32", "/lib64", "/media", "/mnt", "/opt", "/proc", "/root",
        "/run", "/sbin", "/srv", "/sys", "/tmp", "/usr", "/var",
    ];

    // Not folders on a disk at all: what is written there goes to the kernel or devices.
    private static readonly string[] PseudoFileSystems = ["/proc/", "/sys/", "/dev/"];

    /// <summary>
    /// Null when <paramref name="fullPath"/> may be a data folder; otherwise what it plainly is instead (the root of
    /// the file system, the home folder, a folder of the system's own), for the bad-option message.
    /// </summary>
    public static string? WhyNotOne(string fullPath)
    {
        var path = Path.TrimEndingDirectorySeparator(fullPath);
        if (path.Length == 0 || string.Equals(Path.GetPathRoot(fullPath), fullPath, StringComparison.Ordinal))
        {
            return "the root of the file system";
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && string.Equals(Path.TrimEndingDirectorySeparator(home), path, StringComparison.Ordinal))
        {
            return "the home folder itself";
        }

        if (!OperatingSystem.IsWindows())
        {
            if (Array.IndexOf(SystemFolders, path) >= 0)
            {
                return "a folder of the system's own";
            }

            foreach (var pseudo in PseudoFileSystems)
            {
                if (path.StartsWith(pseudo, StringComparison.Ordinal))
                {
                    return "inside a file system of the kernel's, not a disk";
                }
            }
        }

        return null;
    }
}
