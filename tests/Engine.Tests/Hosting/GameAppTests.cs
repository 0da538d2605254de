/*
 * Takes GameApp through its whole life on a temporary data folder and a headless host: opening and
 * locking the folder, starting, running frames, disposing, and Play, which does all of it and
 * returns an exit status. Hooks and scene builders add words to the static Steps list, and tests
 * compare that list to check the order. The boot hook is found by its attribute in the assembly
 * that Settings names, so a test can steer it only through s_hookFails. Both fields outlive a test
 * instance, which is why the constructor resets them.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Tests.Hosting;

/// <summary>The application's start-up: its order, its files, and the statuses a program gets back.</summary>
public sealed class GameAppTests : IDisposable
{
    /// <summary>
    /// Static because Hook is static and has no instance to write to. xUnit runs the tests of one
    /// class one after another, so their steps do not mix.
    /// </summary>
    private static readonly List<string> Steps = [];
    /// <summary>
    /// Null lets the hook pass; a text makes it throw with that text, and a text starting with
    /// "crash" also changes the exception type.
    /// </summary>
    private static string? s_hookFails;

    /// <summary>
    /// Only the parent folder is created here. Open has to make "data" itself, and the Assets
    /// folder of the Play test can stand beside it.
    /// </summary>
    private readonly string _data = Path.Combine(Directory.CreateTempSubdirectory("gameapp-").FullName, "data");

    public GameAppTests()
    {
        Steps.Clear();
        s_hookFails = null;
    }

    public void Dispose()
    {
        // A later boot that names this assembly runs Hook again, and a message left here would
        // make it throw.
        s_hookFails = null;
        Directory.Delete(Path.GetDirectoryName(_data)!, recursive: true);
    }

    /// <summary>A start-up hook of this assembly, so that the boot step shows in the order.</summary>
    [BeforeFirstSceneLoad]
    internal static void Hook()
    {
        // Records what boot code can rely on: "boot:prefs:0" means the preferences were open and
        // no scene was loaded yet.
        Steps.Add("boot:" + (PlayerPrefs.DataDirectory is null ? "no prefs" : "prefs") + ":" + SceneManager.SceneCount);
        if (s_hookFails is { } message)
        {
            // The type decides the outcome: an AssetLoadException counts as unusable content and
            // stops start-up, while another exception can be caught and the run go on, as the
            // Outcomes rows show.
            throw message.StartsWith("crash", StringComparison.Ordinal) ? new InvalidOperationException(message) : new AssetLoadException(message);
        }
    }

    [Fact]
    public void Start_goes_folder_log_prefs_boot_build_list_first_scene_and_dispose_quits_and_lets_the_folder_go()
    {
        var app = GameApp.Open(Settings(), out var problem, out _)!;
        Assert.Equal(GameApp.OpenProblem.None, problem);
        Assert.True(File.Exists(Path.Combine(_data, FolderLock.PidFileName)));

        var started = app.Start(new HeadlessHost(captureLog: false), new GameAppHooks
        {
            PrefsOpened = () => Steps.Add("prefs:" + (PlayerPrefs.DataDirectory == _data) + ":" + File.Exists(Path.Combine(_data, "log", "sample.log"))),
            Booted = () =>
            {
                Steps.Add("booted");
                return true;
            },
            BeforeFirstScene = () => Steps.Add("before first scene:" + SceneManager.SceneCountInBuildSettings + ":" + SceneManager.SceneCount),
        });

        Assert.True(started);
        // "before first scene:2:0" shows both build list entries in place with nothing loaded.
        // "built First" is absent because FirstScene is 1, which picks the second entry.
        Assert.Equal(["prefs:True:True", "boot:prefs:0", "booted", "before first scene:2:0", "built Second"], Steps);
        Assert.Equal("Scenes/Second", SceneManager.GetActiveScene().Path);

        var frames = 0;
        // The condition turns false on its fifth call and five frames have run by then, so it is
        // asked after a frame, not before it.
        app.Run(() => ++frames < 5);
        Assert.Equal(5, Time.FrameCount);
        PlayerPrefs.SetInt("kept", 1);
        // Disposed by hand rather than with using, because the checks below need the preferences
        // written and the folder lock released.
        app.Dispose();

        Assert.Contains("\"kept\"", File.ReadAllText(Path.Combine(_data, "prefs.json")), StringComparison.Ordinal);
        using var next = GameApp.Open(Settings(), out _, out _);
        Assert.NotNull(next);
    }

    [Fact]
    public void A_second_open_on_the_folder_is_refused_with_the_holder_and_a_file_in_the_way_cannot_be_made()
    {
        // Stays open for the whole test. The lock refuses a second open even from the same
        // process, so the holder named below is this process.
        using var first = GameApp.Open(Settings(), out _, out _);

        Assert.False(GameApp.TryOpen(Settings(), out _, out var problem));
        Assert.Equal($"the data folder '{_data}' is in use by process {Environment.ProcessId}", problem);

        // The parent of this path becomes a plain file on the next line, so no folder can be made
        // beneath it.
        var blocked = Path.Combine(_data, "prefs.json", "inside");
        File.WriteAllText(Path.Combine(_data, "prefs.json"), "{}");
        Assert.Null(GameApp.Open(Settings() with { DataDir = blocked }, out var kind, out var detail));
        Assert.Equal(GameApp.OpenProblem.CannotCreate, kind);
        Assert.False(string.IsNullOrEmpty(detail));
    }

    /// <summary>
    /// The rows are static but the folder differs for each test instance, so {log}, {data} and
    /// {pid} are filled in by the test.
    /// </summary>
    public static TheoryData<string, int, string> Outcomes => new()
    {
        { "clean", GameApp.ExitClean, "" },
        { "no host", GameApp.ExitNoHost, "sample: no display is set.\n" },
        { "unusable content", GameApp.ExitBadInput, "sample: start-up stopped; the log in '{log}' says why.\n" },
        { "refused after boot", GameApp.ExitBadInput, "sample: start-up stopped; the log in '{log}' says why.\n" },
        { "in use", GameApp.ExitInUse, "sample: the data folder '{data}' is in use by process {pid}.\n" },
        { "hook fails, no assets folder", GameApp.ExitBadInput, "sample: start-up stopped; the log in '{log}' says why.\n" },
        { "hook fails, assets folder there", GameApp.ExitExceptionsCaught, "" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Play_runs_the_whole_program_and_answers_with_its_exit_status(string outcome, int status, string message)
    {
        // Null for the other outcomes, which using accepts and skips.
        using var holder = outcome == "in use" ? GameApp.Open(Settings(), out _, out _) : null;
        s_hookFails = outcome == "unusable content" ? "Levels/One.json: 'count' must be a number" : outcome.StartsWith("hook fails", StringComparison.Ordinal) ? "crash in a hook" : null;
        var assets = Path.Combine(Path.GetDirectoryName(_data)!, "Assets");
        if (outcome == "hook fails, assets folder there")
        {
            // The only difference between the two "hook fails" rows: the same crash stops start-up
            // without this folder, and with it the run finishes and reports caught exceptions.
            Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        }

        var errors = new StringWriter();

        var result = GameApp.Play(
            Settings() with { AssetsDir = assets },
            _ => outcome == "no host" ? throw new HostUnavailableException("no display is set") : new HeadlessHost(captureLog: false),
            () => Time.FrameCount < 3,
            new GameAppHooks { Booted = () => outcome != "refused after boot" },
            app => Steps.Add("at end:" + Time.FrameCount),
            errors);

        Assert.Equal(status, result);
        Assert.Equal(message.Replace("{log}", Path.Combine(_data, "log"), StringComparison.Ordinal).Replace("{data}", _data, StringComparison.Ordinal).Replace("{pid}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), errors.ToString());
        // The end callback runs only when the frame loop was reached, and the loop stops once
        // FrameCount is 3.
        Assert.Equal(outcome is "clean" or "hook fails, assets folder there", Steps.Contains("at end:3"));
        var log = Path.Combine(_data, "log", "sample.log");
        // The "clean" row has no assets folder either, yet must not log this message: it belongs
        // to a failing hook together with a missing folder.
        Assert.Equal(outcome == "hook fails, no assets folder", File.Exists(log) && File.ReadAllText(log).Contains(GameApp.MissingAssetsMessage(Path.Combine(assets, "Resources")), StringComparison.Ordinal));
        if (outcome == "unusable content")
        {
            Assert.Contains("Levels/One.json: 'count' must be a number", File.ReadAllText(Path.Combine(_data, "log", "sample.log")), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_assemblies_named_the_boot_runs_the_programs_own_hooks_and_an_empty_list_none()
    {
        // Leaving Assemblies out gives the entry assembly, while an empty list stays empty and is
        // not replaced by that default.
        Assert.Equal([System.Reflection.Assembly.GetEntryAssembly()!], new GameAppSettings { Name = "sample" }.Assemblies);
        Assert.Empty(new GameAppSettings { Name = "sample", Assemblies = [] }.Assemblies);
    }

    [Fact]
    public void A_first_scene_the_build_list_does_not_have_stops_start_up_with_its_message()
    {
        // One past the end: two scenes have the indexes 0 and 1.
        using var app = GameApp.Open(Settings() with { FirstScene = 2 }, out _, out _)!;
        // Captures its log, unlike the other hosts here, because the message is read back from it.
        var host = new HeadlessHost();

        Assert.False(app.Start(host));
        Assert.Contains(new LogEntry(LogLevel.Error, "GameApp: the first scene is build index 2, but the build list has 2 scenes. Give FirstScene the index of one of them, or -1 to load none."), host.LogCapture.Entries);
    }

    /// <summary>
    /// Tests vary these with a with-expression. This assembly is named outright because under a
    /// test runner the entry assembly may be another one, where Hook would not be found.
    /// </summary>
    private GameAppSettings Settings() => new()
    {
        Name = "sample",
        DataDir = _data,
        Assemblies = [typeof(GameAppTests).Assembly],
        BuildList = [new("Scenes/First", _ => Steps.Add("built First")), new("Scenes/Second", _ => Steps.Add("built Second"))],
        FirstScene = 1,
    };
}
