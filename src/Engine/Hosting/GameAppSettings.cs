using System.Reflection;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Hosting;

/// <summary>What a <see cref="GameApp"/> starts: whose data folder, which assemblies' start-up hooks, which scenes.</summary>
public sealed record GameAppSettings
{
    /// <summary>
    /// The program's name in files, one lowercase word: the default data folder (<c>$XDG_DATA_HOME/&lt;name&gt;</c>), the log
    /// (<c>log/&lt;name&gt;.log</c>) and the window's screenshots (<c>&lt;name&gt;-&lt;time&gt;.png</c>).
    /// </summary>
    public required string Name { get; init; }

    /// <summary>The window's title; <see cref="Name"/> when not given.</summary>
    public string? Title { get; init; }

    /// <summary>The data folder (prefs, log, what the game writes); <see cref="GameApp.DefaultDataFolder"/> of the name when not given.</summary>
    public string? DataDir { get; init; }

    /// <summary>The folder holding <c>Resources/</c>, when not the <c>Assets</c> folder beside the executable.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>
    /// The assemblies whose start-up hooks run at boot, with those they reference (the framework's bootstrap among
    /// them). The program's own (entry) assembly unless set, so a game's hooks and the framework's modules come up
    /// without being named; an empty list runs no hooks at all.
    /// </summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = Assembly.GetEntryAssembly() is { } entry ? [entry] : [];

    /// <summary>The scenes by build index; null when a start-up hook sets the build list itself.</summary>
    public IReadOnlyList<SceneBuildEntry>? BuildList { get; init; }

    /// <summary>The build index of the scene loaded once start-up is done; -1 to load none.</summary>
    public int FirstScene { get; init; }

    /// <summary>Whether <see cref="GameApp.Open(GameAppSettings, out GameApp.OpenProblem, out string?)"/> locks the data folder against a second instance (a worker in its parent's folder does not).</summary>
    public bool LockDataFolder { get; init; } = true;

    /// <summary>The lowest level the console shows; the log file has every entry.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Warning;

    /// <summary>The title the window shows.</summary>
    public string WindowTitle => Title ?? Name;
}
