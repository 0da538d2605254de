using System.Globalization;
using Scoopfall.Replays;
using Scoopfall.Tools;
using Scoopfall.WindowTest;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Raylib;
using Tinmarsh.Game.Ghosts;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Integrations;

namespace Scoopfall;

/// <summary>
/// Runs the game through the engine's application start-up (<see cref="GameApp"/>: data folder and lock, log, prefs,
/// boot, build list, first scene) on the host the options choose, until a stop condition, and prints the summary.
/// What stays here is the game's own: its options, replays, keys, figures and messages.
/// </summary>
public static class GameRunner
{
    private static StopSignals? s_signals;

    // The temporary data folder of the replay in play: the window's start-up safety net ends the process without
    // unwinding, so it removes the folder itself.
    private static string? s_replayFolder;

    /// <summary>Frames of warm-up before the steady-state figures start, when the game does not mark the moment itself.</summary>
    private const int DefaultWarmUpFrames = 60;

    /// <summary>Frames a replay that starts at its level's start may wait for the level: the splash and the load take a few hundred.</summary>
    private const int LevelStartAllowanceFrames = 36_000;

    /// <summary>Simulated frames per second of a headless run without <c>--fps</c>.</summary>
    private const int DefaultHeadlessFps = 60;

    public static int Run(GameOptions options)
    {
        GhostTrack? raced = null;
        if (options.Ghost is { } ghostPath && !TryLoadGhost(ghostPath, out raced))
        {
            return ExitStatus.BadInput;
        }

        ReplayFile? replay = null;
        if (options.Replay is { } replayPath)
        {
            if (!ReplayFile.TryLoad(replayPath, out replay, out var problem))
            {
                Console.Error.WriteLine($"scoopfall: the replay '{replayPath}' {problem}. Record it again with --record.");
                return ExitStatus.BadInput;
            }

            using var opened = replay;

            var content = ContentHash.OfThisProgram();
            if (!string.Equals(replay!.Header.ContentHash, content, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"scoopfall: the replay '{replayPath}' was recorded with other content (content hash {replay.Header.ContentHash[..Math.Min(12, replay.Header.ContentHash.Length)]}…, this program's is {content[..12]}…): the files under Assets/Resources differ. Record it again with this content.");
                return ExitStatus.BadInput;
            }

            // A replay starts from the prefs its run started from, in a folder of its own: the player's progress is not touched.
            var folder = Directory.CreateTempSubdirectory("scoopfall-replay-").FullName;
            if (replay.Header.StartPrefs.Length > 0)
            {
                File.WriteAllText(Path.Combine(folder, "prefs.json"), replay.Header.StartPrefs);
            }

            var h = replay.Header;
            options = options with
            {
                Seed = h.Seed,
                Fps = h.Fps >= 0 ? h.Fps : null,
                ResetProgress = h.ResetProgress,
                Level = h.StartLevel,
                InjectThrowingComponent = h.InjectThrowingComponent,
                Offline = h.Offline,
                // A level's best run waits for its level to be in place before its frames play; the run ends with them.
                Frames = h.FromLevelStart ? replay.FrameCount + LevelStartAllowanceFrames : replay.FrameCount,
                Levels = 0,
                DataDir = folder,
                Width = options.Headless || h.Width <= 0 ? options.Width : h.Width,
                Height = options.Headless || h.Height <= 0 ? options.Height : h.Height,
            };
            s_replayFolder = folder;
            try
            {
                if (raced is not null && !RaceLevel(ref options, raced))
                {
                    return ExitStatus.BadInput;
                }

                return RunIn(options, replay, raced);
            }
            finally
            {
                s_replayFolder = null;
                TryDelete(folder);
            }
        }

        if (raced is not null && !RaceLevel(ref options, raced))
        {
            return ExitStatus.BadInput;
        }

        return RunIn(options, replay, raced);
    }

    /// <summary>Reads the ghost of <c>--ghost</c>: a replay of this content that completed a level; anything else is one message on standard error.</summary>
    private static bool TryLoadGhost(string path, out GhostTrack? track)
    {
        track = null;
        if (!ReplayFile.TryLoad(path, out var ghost, out var problem))
        {
            Console.Error.WriteLine($"scoopfall: the ghost '{path}' {problem}. Race another replay file, or record one with --record.");
            return false;
        }

        using (ghost)
        {
            var content = ContentHash.OfThisProgram();
            if (!string.Equals(ghost!.Header.ContentHash, content, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"scoopfall: the ghost '{path}' was recorded with other content (content hash {ghost.Header.ContentHash[..Math.Min(12, ghost.Header.ContentHash.Length)]}…, this program's is {content[..12]}…): the files under Assets/Resources differ. Race a replay recorded with this content.");
                return false;
            }

            if (ghost.Track is null)
            {
                Console.Error.WriteLine($"scoopfall: the ghost '{path}' holds no completed level to race: its run completed none, or it was recorded before replays kept the hand's path. Race a replay that completed a level.");
                return false;
            }

            track = ghost.Track;
            return true;
        }
    }

    /// <summary>
    /// A ghost races its own level: a run told nothing starts there; a run told another level (by <c>--level</c>, or
    /// by the replay it plays) is refused with one message.
    /// </summary>
    private static bool RaceLevel(ref GameOptions options, GhostTrack raced)
    {
        var ghostLevel = raced.LevelIndex + 1;
        var runLevel = options.Level > 0 ? options.Level : options.Replay is not null && options.ResetProgress ? 1 : 0;
        if (runLevel == 0 && options.Replay is null)
        {
            options = options with { Level = ghostLevel, LevelFromGhost = true };
            return true;
        }

        if (runLevel == 0 || runLevel == ghostLevel)
        {
            return true;
        }

        Console.Error.WriteLine(options.Replay is { } replayPath
            ? string.Create(CultureInfo.InvariantCulture, $"scoopfall: the ghost '{options.Ghost}' is a run of level {ghostLevel}, and the replay '{replayPath}' plays level {runLevel}. Race a ghost of level {runLevel} with that replay.")
            : string.Create(CultureInfo.InvariantCulture, $"scoopfall: the ghost '{options.Ghost}' is a run of level {ghostLevel}, and --level asks for level {runLevel}. Leave out --level to race it, or race a run of level {runLevel}."));
        return false;
    }

    private static int RunIn(GameOptions options, ReplayFile? replay, GhostTrack? raced)
    {
        var app = GameApp.Open(Settings(options), out var problem, out var detail);
        if (app is null)
        {
            Console.Error.WriteLine(problem == GameApp.OpenProblem.InUse
                ? $"scoopfall: the data folder '{Path.GetFullPath(options.DataDir)}' is in use by another running instance ({detail}). Quit that one first, or choose another folder with --data-dir."
                : $"scoopfall: the data folder '{options.DataDir}' cannot be created ({detail}). Choose another with --data-dir.");
            return problem == GameApp.OpenProblem.InUse ? ExitStatus.InstanceRunning : ExitStatus.BadInput;
        }

        using (app)
        using (s_signals = StopSignals.Register())
        {
            if (options.ExitWithParent)
            {
                s_signals.EndWhenClosed(Console.OpenStandardInput());
            }

            var control = ReplayControl.Create(options, replay);
            using var race = new BestRuns(options, raced, KeepsBestRuns(options));
            var status = options.Headless ? RunHeadless(app, options, control, race) : RunWindow(app, options, control, race);
            return s_signals.ExitCode ?? status;
        }
    }

    /// <summary>What the application is told of this run: the game's names, its folders, what to boot and which scenes.</summary>
    private static GameAppSettings Settings(GameOptions options) => new()
    {
        Name = DataFolder.Name,
        Title = DataFolder.Title,
        DataDir = options.DataDir,
        AssetsDir = options.AssetsDir,

        // The window test scene is the engine's drawing alone: no content, no modules.
        Assemblies = options.TestScene ? [] : [typeof(GameRunner).Assembly],
        BuildList = options.TestScene ? WindowTestScene.BuildList() : null,
        FirstScene = 0,

        // A trial worker plays in its parent's folder, one trial after another in this process.
        LockDataFolder = !options.Trial,
    };

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the replay's temporary folder '{folder}' could not be removed ({ex.Message}).");
        }
    }

    /// <summary>A replay plays in a folder of its own that goes with it, and a trial worker in its parent's: neither keeps best runs.</summary>
    private static bool KeepsBestRuns(GameOptions options) => options.KeepBestRuns && options.Replay is null;

    private static int RunHeadless(GameApp app, GameOptions options, ReplayControl control, BestRuns race)
    {
        var host = new HeadlessHost(options.Seed, captureLog: false);
        host.FrameDelta = 1f / (options.Fps ?? DefaultHeadlessFps);
        if (options.Hitches is { } hitches)
        {
            host.Clock = new HitchClock(host.FrameDelta, hitches.OneIn, hitches.Milliseconds / 1000f, options.Seed);
        }

        var paused = false;
        var scaleBeforePause = 1f;
        return RunOn(app, host, options, control, race, new HostParts(
            Headless: true,
            UsePointer: pointer => host.InputSource = pointer,
            TogglePause: () =>
            {
                // As P does in the window.
                paused = !paused;
                (scaleBeforePause, Time.TimeScale) = paused ? (Time.TimeScale, 0f) : (scaleBeforePause, scaleBeforePause);
            })
        {
            LogOpened = () =>
            {
                if (options.Screenshot is not null)
                {
                    Log.Warning("Scoopfall: --screenshot needs the window; nothing is drawn with --headless.");
                }
            },
        });
    }

    /// <summary>
    /// Plays the one level of a trial in a fresh world of this process and returns what happened in it; a trial
    /// worker calls it once per trial. No summary line: the figures of a trial are its own.
    /// </summary>
    /// <param name="options">The trial's options.</param>
    /// <param name="afterFrame">Called after every frame, for a test that watches the run.</param>
    /// <param name="ghost">The run the level's ghost replays, for a test; none unless given.</param>
    internal static TrialResult PlayTrial(GameOptions options, Action? afterFrame = null, GhostTrack? ghost = null)
    {
        if (!GameApp.TryOpen(Settings(options), out var opened, out var problem))
        {
            throw new InvalidOperationException(problem);
        }

        using var app = opened;
        var host = new HeadlessHost(options.Seed, captureLog: false);
        host.FrameDelta = 1f / (options.Fps ?? DefaultHeadlessFps);
        var control = ReplayControl.Create(options, replay: null);
        using var race = new BestRuns(options, ghost, KeepsBestRuns(options));
        var result = new RunResult();
        var session = new GameSession(result, pointer => host.InputSource = pointer);
        if (!app.Start(host, Hooks(options, session, race, logOpened: null)))
        {
            throw new InvalidOperationException("the content or the level cannot be used; the log of the worker's data folder names the file");
        }

        control.Attach(static () => { }, GameSession.RestartLevel, clock => host.Clock = clock, race);
        RunFrames(app, options, result, session, new MemoryMarks(), control, ((IGameHost)host).Step, afterFrame);
        var trial = session.Tally!.Result(options.Seed) with { Exceptions = Log.ExceptionCount };
        return trial;
    }

    private static int RunWindow(GameApp app, GameOptions options, ReplayControl control, BestRuns race)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(
                RaylibHostOptions.For(app) with
                {
                    Width = options.Width,
                    Height = options.Height,
                    Msaa = options.Msaa,
                    TargetFrameRate = options.Fps,
                    AssetsFolder = options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
                    ProbeDisplay = !options.SkipWindowProbe,
                    StartAbandoned = static ex =>
                    {
                        Console.Error.WriteLine(NoWindowMessage(ex));
                        if (s_replayFolder is { } folder)
                        {
                            TryDelete(folder);
                        }

                        return ExitStatus.NoWindow;
                    },
                },
                options.Seed);
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(NoWindowMessage(ex));
            return ExitStatus.NoWindow;
        }

        BindGameKeys(host, control);
        return RunOn(app, host, options, control, race, new HostParts(
            Headless: false,
            UsePointer: static pointer => FrameLoop.PointerSource = pointer,
            TogglePause: host.TogglePause)
        {
            Step = StepAndCapture(options, host),
            LogOpened = () =>
            {
                Log.Info($"Scoopfall: window open, UI font '{host.FontFile ?? "raylib built-in"}'.");
                Log.Info($"Audio: {host.AudioStatus}.");
                host.RestorePlacement(options.SizeGiven);
            },
            AtEnd = () => SaveScreenshot(options, host),
        });
    }

    /// <summary>
    /// The game's own keys and steering in the window, on top of the host's (Escape, P, F11, F12, M, - and +): R
    /// restarts the level, and the arrow keys, A and D, the d-pad and the left stick steer as a drag would.
    /// </summary>
    private static void BindGameKeys(RaylibHost host, ReplayControl control)
    {
        host.Keys.Bind(Key.R, "restart the level", () =>
        {
            // A replay's clock plays its own keys.
            if (host.Clock is null)
            {
                GameSession.RestartLevel();
                control.Key(ReplayKeys.Restart);
            }
        });
        host.Keys.Bind(Key.G, "show or hide the ghost", GhostRace.ToggleVisible);
        host.PauseToggled += () => control.Key(ReplayKeys.Pause);
        FrameLoop.PointerSource = new KeySteering(host.Pointer);
    }

    private static string NoWindowMessage(WindowUnavailableException ex) =>
        $"scoopfall: cannot open the game window: {ex.Message}. Run with --headless to play without a window.";

    /// <summary>What differs between the hosts in a run: how the session's pointer reaches it, P, a frame, and what is logged or saved around the run.</summary>
    private sealed record HostParts(bool Headless, Action<IPointerSource> UsePointer, Action TogglePause)
    {
        /// <summary>One frame, when it is more than the host's own step.</summary>
        public Action? Step { get; init; }

        /// <summary>Runs once the log is open, before start-up.</summary>
        public Action? LogOpened { get; init; }

        /// <summary>Runs after the last frame, before the host quits.</summary>
        public Action? AtEnd { get; init; }
    }

    /// <summary>
    /// The run, the same on either host: the log, start-up, the frames until a stop condition, quitting, the summary
    /// line; the status is the replay's verdict if it has one, else whether the frame loop caught an exception.
    /// </summary>
    private static int RunOn(GameApp app, IGameHost host, GameOptions options, ReplayControl control, BestRuns race, HostParts parts)
    {
        var result = new RunResult();
        var session = new GameSession(result, parts.UsePointer);
        if (!app.Start(host, Hooks(options, session, race, parts.LogOpened)))
        {
            return ExitStatus.BadInput;
        }

        control.Attach(parts.TogglePause, GameSession.RestartLevel, clock => host.Clock = clock, race);
        SettleHeap();
        host.Stats.RestartWallClock();
        var memory = new MemoryMarks();
        RunFrames(app, options, result, session, memory, control, parts.Step ?? host.Step, afterFrame: null);
        var trial = session.Tally is { } tally ? tally.Result(options.Seed) with { Exceptions = Log.ExceptionCount } : null;
        var verdict = control.Finish(result, Time.FrameCount, race.FirstCompleted);
        parts.AtEnd?.Invoke();

        // The host quits first (prefs written), so that what is still unsaved can be told in the log before it closes.
        host.Dispose();
        var lost = UnsavedAtQuit.Report(UnsavedAtQuit.Check(options.DataDir, result));
        app.Dispose();
        if (trial is not null)
        {
            Console.Out.WriteLine(trial.Format());
        }

        Console.Out.WriteLine(SummaryLine.Format(result, Time.FrameCount, host.Stats, parts.Headless) + " " + memory.FormatFigures());
        return verdict ?? (lost || control.RecordingLost ? ExitStatus.NotSaved : Log.ExceptionCount > 0 ? ExitStatus.ExceptionsCaught : ExitStatus.Clean);
    }

    private static void SaveScreenshot(GameOptions options, RaylibHost host)
    {
        if (options.Screenshot is null)
        {
            return;
        }

        try
        {
            host.SaveScreenshot(options.Screenshot);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scoopfall: the screenshot '{options.Screenshot}' could not be saved ({ex.Message}).");
        }
    }

    /// <summary>One window frame, plus a numbered picture every <see cref="GameOptions.ScreenshotEvery"/> frames when asked.</summary>
    private static Action StepAndCapture(GameOptions options, RaylibHost host)
    {
        if (options.ScreenshotEvery <= 0 || options.Screenshot is null)
        {
            return host.Step;
        }

        var stem = Path.Combine(Path.GetDirectoryName(options.Screenshot) ?? ".", Path.GetFileNameWithoutExtension(options.Screenshot));
        return () =>
        {
            host.Step();
            if (Time.FrameCount % options.ScreenshotEvery == 0)
            {
                host.SaveScreenshot(string.Create(CultureInfo.InvariantCulture, $"{stem}_{Time.FrameCount:D5}.png"));
            }
        };
    }

    /// <summary>
    /// The game's steps in the application's start-up: once prefs are open, the settings kept there and the
    /// analytics folder; once the modules are up, the checks of the options against the content and the code
    /// compiled ahead; before the first scene, the session (progress, the first level, who plays).
    /// </summary>
    private static GameAppHooks Hooks(GameOptions options, GameSession session, BestRuns race, Action? logOpened) => new()
    {
        PrefsOpened = () =>
        {
            AudioSystem.LoadSettings();
            AnalyticsSettings.Configure(options.DataDir, options.Offline);
            AnalyticsEndpoint.Configure(options.AnalyticsEndpoint);
            logOpened?.Invoke();
            Log.Info($"Scoopfall: starting with seed {options.Seed}, data folder '{options.DataDir}'.");
        },
        Booted = () => options.TestScene || Booted(options),
        BeforeFirstScene = () =>
        {
            if (!options.TestScene)
            {
                // Before the session, which forgets the progress first when asked: the best runs go with it.
                race.Begin();
                session.Begin(options);
            }
        },
    };

    /// <summary>False, with one message logged, when the options ask for a level the content does not have.</summary>
    private static bool Booted(GameOptions options)
    {
        if (options.Level > 0 && LevelServiceLocator.Instance.ActiveDatabase is { } database && options.Level > database.LevelCount)
        {
            // With --replay the level comes from the file, not from an option the person typed.
            Log.Error(options.Replay is { } replayPath
                ? string.Create(CultureInfo.InvariantCulture, $"The replay '{replayPath}' starts at level {options.Level} (its header's start level), and the content has {database.LevelCount} levels. Make sure the replay was recorded with this content, or record it again.")
                : options.LevelFromGhost
                ? string.Create(CultureInfo.InvariantCulture, $"The ghost '{options.Ghost}' is a run of level {options.Level}, and the content has {database.LevelCount} levels. Race a replay recorded with this content.")
                : string.Create(CultureInfo.InvariantCulture, $"Option --level must name one of the {database.LevelCount} levels, from 1 to {database.LevelCount}; it was {options.Level}."));
            return false;
        }

        if (options.InjectThrowingComponent)
        {
            ThrowingComponent.InjectIntoEveryLevel();
        }

        // A trial measures the game, not its frame times: compiling everything ahead would only cost it time.
        if (!options.Trial)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var prepared = CodeWarmup.Run();
            Log.Info($"Scoopfall: compiled {prepared} methods ahead in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        }

        return true;
    }

    /// <summary>
    /// Start-up reads every template and asset; collecting once here promotes them all to the oldest generation, so
    /// the collections of a run only ever look at what the frames themselves allocate.
    /// </summary>
    private static void SettleHeap() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

    private static void RunFrames(GameApp app, GameOptions options, RunResult result, GameSession session, MemoryMarks memory, ReplayControl control, Action step, Action? afterFrame)
    {
        var stats = app.Host!.Stats;
        // A trial worker plays many levels in one process: its start-up is not a player's.
        var marks = options.Trial ? null : new StartupMarks(session);
        var frameLimit = options.Frames > 0 ? options.Frames : int.MaxValue;
        app.Run(
            () =>
            {
                control.AfterFrame();
                afterFrame?.Invoke();
                if (marks is { Done: false })
                {
                    marks.AfterFrame();
                }

                if (!stats.IsSteady && (session.IsSettled || (options.TestScene && Time.FrameCount >= DefaultWarmUpFrames)))
                {
                    stats.BeginSteadyState();
                }

                memory.AfterFrame(result.LevelsCompleted, stats);
                var levelsDone = options.Levels > 0 && result.LevelsCompleted >= options.Levels;
                return !levelsDone && Time.FrameCount < frameLimit && !control.ReplayEnded && s_signals?.Received is null or 0;
            },
            step);

        if (s_signals?.Received is > 0 and var signal)
        {
            var what = s_signals.InputClosed ? "standard input closed (the process that started this run ended)" : StopSignals.Name(signal) + " received";
            Log.Info($"Scoopfall: {what}; the run ends after frame {Time.FrameCount}.");
        }

        memory.AtEnd(stats);
        AnalyticsSettings.FlushDelivery(TimeSpan.FromSeconds(3));
    }
}
