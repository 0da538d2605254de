using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// A program's start-up, in its one right order, on either host:
/// <list type="number">
/// <item><see cref="Open(GameAppSettings, out OpenProblem, out string?)"/>: the data folder is made and locked against a second instance;</item>
/// <item>the host is made by the caller (<see cref="HeadlessHost"/> or the window), which resets the engine;</item>
/// <item><see cref="Start"/>: the log (console and <c>log/&lt;name&gt;.log</c>), the prefs store, then
/// <see cref="GameAppHooks.PrefsOpened"/>, the assets folder, the boot (every start-up hook: content, the module
/// bootstrap), <see cref="GameAppHooks.Booted"/>, the build list, <see cref="GameAppHooks.BeforeFirstScene"/>, the
/// first scene;</item>
/// <item><see cref="Run"/>: frames until the host should close or the caller says stop;</item>
/// <item><see cref="Dispose"/>: the host quits (prefs written), the log is flushed, the lock let go.</item>
/// </list>
/// </summary>
/// <example>
/// <code>
/// var settings = new GameAppSettings { Name = "tapgame", Assemblies = [typeof(Program).Assembly], BuildList = [new("Scenes/Game", Build)] };
/// if (!GameApp.TryOpen(settings, out var app, out var problem)) { Console.Error.WriteLine(problem); return 4; }
/// using var _ = app;
/// app.Start(new HeadlessHost(seed: 1, captureLog: false));
/// app.Run(() => Time.FrameCount &lt; 600);
/// </code>
/// </example>
public sealed class GameApp : IDisposable
{
    private readonly FolderLock? _lock;
    private readonly string? _lockWarning;
    private FileLogSink? _file;
    private bool _disposed;

    private GameApp(GameAppSettings settings, string dataDir, FolderLock? folderLock, string? lockWarning)
    {
        Settings = settings;
        DataDir = dataDir;
        _lock = folderLock;
        _lockWarning = lockWarning;
    }

    /// <summary>What this app was opened with.</summary>
    public GameAppSettings Settings { get; }

    /// <summary>The data folder in use (the settings' folder, or the default one of the name).</summary>
    public string DataDir { get; }

    /// <summary>The host given to <see cref="Start"/>; null before.</summary>
    public IGameHost? Host { get; private set; }

    /// <summary>
    /// Step 1: makes the data folder and takes its lock. Null, with <paramref name="problem"/> and
    /// <paramref name="detail"/> (the system's reason, or who holds the folder), when the folder cannot be made
    /// (<see cref="OpenProblem.CannotCreate"/>) or another instance holds it (<see cref="OpenProblem.InUse"/>).
    /// </summary>
    public static GameApp? Open(GameAppSettings settings, out OpenProblem problem, out string? detail)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var dataDir = settings.DataDir ?? DefaultDataFolder(settings.Name);
        problem = OpenProblem.None;
        detail = null;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = OpenProblem.CannotCreate;
            detail = ex.Message;
            return null;
        }

        // Two runs on one folder would each rewrite files under the other; the lock is held until the app is disposed.
        FolderLock? folderLock = null;
        string? lockWarning = null;
        if (settings.LockDataFolder && !FolderLock.TryAcquire(dataDir, out folderLock, out var holder, out lockWarning))
        {
            problem = OpenProblem.InUse;
            detail = holder is { } pid ? $"process {pid}" : "another process";
            return null;
        }

        return new GameApp(settings, dataDir, folderLock, lockWarning);
    }

    /// <summary>Step 1 with the problem as one phrase ("the data folder '…' is in use by process 12"), for programs that have no options to name in it.</summary>
    public static bool TryOpen(GameAppSettings settings, [NotNullWhen(true)] out GameApp? app, [NotNullWhen(false)] out string? problem)
    {
        app = Open(settings, out var kind, out var detail);
        problem = app is null ? Describe(settings, kind, detail) : null;
        return app is not null;
    }

    private static string Describe(GameAppSettings settings, OpenProblem kind, string? detail) => kind == OpenProblem.InUse
        ? $"the data folder '{Path.GetFullPath(settings.DataDir ?? DefaultDataFolder(settings.Name))}' is in use by {detail}"
        : $"the data folder '{settings.DataDir ?? DefaultDataFolder(settings.Name)}' cannot be created ({detail})";

    /// <summary>
    /// The whole run in one call, for a program with nothing of its own to add between the steps: opens the app,
    /// makes the host with <paramref name="makeHost"/>, starts, runs while <paramref name="keepGoing"/> says so,
    /// calls <paramref name="atEnd"/> (the host still open: a last screenshot), quits. Returns the exit status:
    /// <see cref="ExitClean"/>, <see cref="ExitExceptionsCaught"/>, <see cref="ExitBadInput"/> (unusable content, or a
    /// data folder that cannot be made), <see cref="ExitNoHost"/> or <see cref="ExitInUse"/>, with one line on
    /// <paramref name="errors"/> (standard error unless given) for the last three, starting with the program's name.
    /// </summary>
    public static int Play(GameAppSettings settings, Func<GameApp, IGameHost> makeHost, Func<bool> keepGoing, GameAppHooks? hooks = null, Action<GameApp>? atEnd = null, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(makeHost);
        errors ??= Console.Error;
        var app = Open(settings, out var kind, out var detail);
        if (app is null)
        {
            errors.WriteLine($"{settings.Name}: {Describe(settings, kind, detail)}.");
            return kind == OpenProblem.InUse ? ExitInUse : ExitBadInput;
        }

        using (app)
        {
            try
            {
                if (!app.Start(makeHost(app), hooks))
                {
                    errors.WriteLine($"{settings.Name}: start-up stopped; the log in '{Path.Combine(app.DataDir, "log")}' says why.");
                    return ExitBadInput;
                }
            }
            catch (HostUnavailableException ex)
            {
                errors.WriteLine($"{settings.Name}: {ex.Message}.");
                return ExitNoHost;
            }

            app.Run(keepGoing);
            atEnd?.Invoke(app);
        }

        return Log.ExceptionCount > 0 ? ExitExceptionsCaught : ExitClean;
    }

    /// <summary>Exit status of <see cref="Play"/>: a clean run.</summary>
    public const int ExitClean = 0;

    /// <summary>Exit status of <see cref="Play"/>: the frame loop caught (and logged) exceptions.</summary>
    public const int ExitExceptionsCaught = 1;

    /// <summary>Exit status of <see cref="Play"/>: unusable content, or a data folder that cannot be made.</summary>
    public const int ExitBadInput = 2;

    /// <summary>Exit status of <see cref="Play"/>: the host could not be made (no window).</summary>
    public const int ExitNoHost = 3;

    /// <summary>Exit status of <see cref="Play"/>: another instance holds the data folder.</summary>
    public const int ExitInUse = 4;

    /// <summary><c>$XDG_DATA_HOME/&lt;name&gt;</c>, else <c>~/.local/share/&lt;name&gt;</c>.</summary>
    public static string DefaultDataFolder(string name)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, name);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", name);
    }

    /// <summary>
    /// Steps 3 to 5 on <paramref name="host"/>, made after <see cref="Open(GameAppSettings, out OpenProblem, out string?)"/>: the log, prefs, the hooks, the boot,
    /// the build list and the first scene. False, with the one message logged as an error, when a content file
    /// cannot be used or <see cref="GameAppHooks.Booted"/> refuses to go on.
    /// </summary>
    public bool Start(IGameHost host, GameAppHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Host is not null)
        {
            throw new InvalidOperationException("GameApp: Start runs once; make a new app for another run.");
        }

        Host = host;

        // The host has just reset the engine, sinks included, so the log's sinks are added after it is made.
        var console = new ConsoleLogSink { MinimumLevel = Settings.ConsoleLevel };
        Log.AddSink(console);
        _file = new FileLogSink(Path.Combine(DataDir, "log"), Settings.Name + ".log") { ConsoleShowsFrom = console.MinimumLevel };
        Log.AddSink(_file);
        if (_lockWarning is not null)
        {
            Log.Warning($"GameApp: the data folder '{DataDir}' is not guarded against a second instance: {_lockWarning}.");
        }

        PlayerPrefs.Open(DataDir);
        hooks?.PrefsOpened?.Invoke();

        if (Settings.AssetsDir is not null)
        {
            // The host has just reset the store to the folder beside the executable.
            Resources.RootDirectory = Path.Combine(Settings.AssetsDir, "Resources");
        }

        var exceptionsBeforeBoot = Log.ExceptionCount;
        try
        {
            host.Boot([.. Settings.Assemblies]);
        }
        catch (AssetLoadException ex)
        {
            Log.Error(ex.Message);
            return false;
        }

        // A hook that throws is logged and the boot goes on; but when the data files are not there at all, every
        // later step fails for the same reason, so the one cause is named here and start-up stops.
        if (Log.ExceptionCount > exceptionsBeforeBoot && !Directory.Exists(Resources.RootDirectory))
        {
            Log.Error(MissingAssetsMessage(Resources.RootDirectory));
            return false;
        }

        if (hooks?.Booted is { } booted && !booted())
        {
            return false;
        }

        if (Settings.BuildList is { } buildList)
        {
            SceneManager.SetBuildList(buildList);
        }

        var count = SceneManager.SceneCountInBuildSettings;
        if (Settings.FirstScene >= count)
        {
            Log.Error($"GameApp: the first scene is build index {Settings.FirstScene}, but the build list has {count} scenes. Give FirstScene the index of one of them, or -1 to load none.");
            return false;
        }

        hooks?.BeforeFirstScene?.Invoke();
        if (Settings.FirstScene >= 0)
        {
            SceneManager.LoadScene(Settings.FirstScene);
        }

        return true;
    }

    /// <summary>
    /// What <see cref="Start"/> logs when a start-up hook failed and the folder <paramref name="resourcesDir"/> (the
    /// assets folder's <c>Resources/</c>) does not exist: where it was looked for and how a project puts it there.
    /// </summary>
    public static string MissingAssetsMessage(string resourcesDir) =>
        $"GameApp: a start-up hook failed (above) and there is no folder '{resourcesDir}'. A game's data files go in Assets/Resources beside the executable: "
        + "copy them there in the project file (<None Include=\"Assets/**\" CopyToOutputDirectory=\"PreserveNewest\" />), or give GameAppSettings.AssetsDir.";

    /// <summary>
    /// Step 6: runs frames with <paramref name="step"/> (the host's own unless given) while the host should not
    /// close and <paramref name="keepGoing"/>, asked after every frame, says so.
    /// </summary>
    public void Run(Func<bool> keepGoing, Action? step = null)
    {
        ArgumentNullException.ThrowIfNull(keepGoing);
        var host = Host ?? throw new InvalidOperationException("GameApp: call Start before Run.");
        step ??= host.Step;
        while (!host.ShouldClose)
        {
            step();
            if (!keepGoing())
            {
                break;
            }
        }
    }

    /// <summary>Step 7: the host quits (the quitting event, the prefs written), the log is flushed and the folder's lock let go.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host?.Dispose();
        _file?.Flush();
        _lock?.Dispose();
    }

    /// <summary>Why <see cref="Open(GameAppSettings, out OpenProblem, out string?)"/> gave no app.</summary>
    public enum OpenProblem
    {
        /// <summary>The app was opened.</summary>
        None,

        /// <summary>The data folder could not be made (a file at its name, no permission).</summary>
        CannotCreate,

        /// <summary>Another running instance holds the data folder.</summary>
        InUse,
    }
}
