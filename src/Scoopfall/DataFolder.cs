namespace Scoopfall;

/// <summary>Where the game keeps prefs, logs and analytics outboxes.</summary>
public static class DataFolder
{
    /// <summary><c>$XDG_DATA_HOME/scoopfall</c>, else <c>~/.local/share/scoopfall</c>.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "scoopfall");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "scoopfall");
    }
}
