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
}
