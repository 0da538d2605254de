using System.Globalization;
using Scoopfall.Replays;
using Scoopfall.Tools;
using Scoopfall.WindowTest;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Raylib;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Integrations;

namespace Scoopfall;

/// <summary>Sets up the data folder and the log, runs the chosen host until a stop condition, prints the summary.</summary>
public static class GameRunner
{
    private static StopSignals? s_signals;
    private static string? s_lockWarning;

    /// <summary>Frames of warm-up before the steady-state figures start, when the game does not mark the moment itself.</summary>
    private const int DefaultWarmUpFrames = 60;

    /// <summary>Simulated frames per second of a headless run without <c>--fps</c>.</summary>
    private const int DefaultHeadlessFps = 60;

    public static int Run(GameOptions options)
    {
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
                Frames = replay.FrameCount,
                Levels = 0,
                DataDir = folder,
                Width = options.Headless || h.Width <= 0 ? options.Width : h.Width,
                Height = options.Headless || h.Height <= 0 ? options.Height : h.Height,
            };
            try
            {
                return RunIn(options, replay);
            }
            finally
            {
                TryDelete(folder);
            }
        }

        return RunIn(options, replay);
    }

    private static int RunIn(GameOptions options, ReplayFile? replay)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the data folder '{options.DataDir}' cannot be created ({ex.Message}). Choose another with --data-dir.");
            return ExitStatus.BadInput;
        }

        // Two runs on one folder would each rewrite files under the other; the lock is held until the process ends.
        if (!FolderLock.TryAcquire(options.DataDir, out var folderLock, out var holder, out var lockWarning))
        {
            var who = holder is { } pid ? $"process {pid}" : "another process";
            Console.Error.WriteLine($"scoopfall: the data folder '{Path.GetFullPath(options.DataDir)}' is in use by another running instance ({who}). Quit that one first, or choose another folder with --data-dir.");
            return ExitStatus.InstanceRunning;
        }

        using (folderLock)
        using (s_signals = StopSignals.Register())
        {
            s_lockWarning = lockWarning;
            var control = ReplayControl.Create(options, replay);
            var status = options.Headless ? RunHeadless(options, control) : RunWindow(options, control);
            return s_signals.ExitCode ?? status;
        }
    }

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

    private static int RunHeadless(GameOptions options, ReplayControl control)
    {
        var host = new HeadlessHost(options.Seed, captureLog: false);
        host.FrameDelta = 1f / (options.Fps ?? DefaultHeadlessFps);
        if (options.Hitches is { } hitches)
        {
            host.Clock = new HitchClock(host.FrameDelta, hitches.OneIn, hitches.Milliseconds / 1000f, options.Seed);
        }

        var paused = false;
        var scaleBeforePause = 1f;
        return RunOn(host, options, control, new HostParts(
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
    internal static TrialResult PlayTrial(GameOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        using var host = new HeadlessHost(options.Seed, captureLog: false);
        host.FrameDelta = 1f / (options.Fps ?? DefaultHeadlessFps);
        var control = ReplayControl.Create(options, replay: null);
        using var file = AddLogSinks(options);
        var result = new RunResult();
        var session = new GameSession(result, pointer => host.InputSource = pointer);
        if (!Start(options, host.Boot, session))
        {
            throw new InvalidOperationException("the content or the level cannot be used; the log of the worker's data folder names the file");
        }

        control.Attach(static () => { }, GameSession.RestartLevel, clock => host.Clock = clock);
        RunFrames(options, result, session, new MemoryMarks(), host, control, () => host.Step());
        var trial = session.Tally!.Result(options.Seed) with { Exceptions = Log.ExceptionCount };
        host.Dispose();
        file.Flush();
        return trial;
    }

    private static int RunWindow(GameOptions options, ReplayControl control)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(
                new RaylibHostOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Msaa = options.Msaa,
                    TargetFrameRate = options.Fps,
                    DataDir = options.DataDir,
                    AssetsFolder = options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
                    ProbeDisplay = !options.SkipWindowProbe,
                    StartAbandoned = static ex =>
                    {
                        Console.Error.WriteLine(NoWindowMessage(ex));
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

        host.RestartRequested += GameSession.RestartLevel;
        host.RestartRequested += () => control.Key(ReplayKeys.Restart);
        host.PauseToggled += () => control.Key(ReplayKeys.Pause);
        return RunOn(host, options, control, new HostParts(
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
    private static int RunOn(IGameHost host, GameOptions options, ReplayControl control, HostParts parts)
    {
        using (host)
        {
            using var file = AddLogSinks(options);
            parts.LogOpened?.Invoke();
            var result = new RunResult();
            var session = new GameSession(result, parts.UsePointer);
            if (!Start(options, host.Boot, session))
            {
                return ExitStatus.BadInput;
            }

            control.Attach(parts.TogglePause, GameSession.RestartLevel, clock => host.Clock = clock);
            SettleHeap();
            host.Stats.RestartWallClock();
            var memory = new MemoryMarks();
            RunFrames(options, result, session, memory, host, control, parts.Step ?? host.Step);
            var trial = session.Tally is { } tally ? tally.Result(options.Seed) with { Exceptions = Log.ExceptionCount } : null;
            var verdict = control.Finish(result, Time.FrameCount);
            parts.AtEnd?.Invoke();

            host.Dispose();
            var lost = UnsavedAtQuit.Report(UnsavedAtQuit.Check(options.DataDir, result));
            file.Flush();
            if (trial is not null)
            {
                Console.Out.WriteLine(trial.Format());
            }

            Console.Out.WriteLine(SummaryLine.Format(result, Time.FrameCount, host.Stats, parts.Headless) + " " + memory.FormatFigures());
            return verdict ?? (lost ? ExitStatus.NotSaved : Log.ExceptionCount > 0 ? ExitStatus.ExceptionsCaught : ExitStatus.Clean);
        }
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

    private static FileLogSink AddLogSinks(GameOptions options)
    {
        // The host has just reset the engine, sinks included, so they are added after it is made.
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        var file = new FileLogSink(Path.Combine(options.DataDir, "log")) { ConsoleShowsFrom = console.MinimumLevel };
        Log.AddSink(file);
        if (s_lockWarning is not null)
        {
            Log.Warning($"Scoopfall: the data folder '{options.DataDir}' is not guarded against a second instance: {s_lockWarning}.");
        }

        PlayerPrefs.Open(options.DataDir);
        AudioSystem.LoadSettings();
        AnalyticsSettings.Configure(options.DataDir, options.Offline);
        AnalyticsEndpoint.Configure(options.AnalyticsEndpoint);
        return file;
    }

    /// <summary>
    /// Boots the modules and opens the first scene; false, with one message logged, when a content file cannot be
    /// used or the options ask for a level the content does not have.
    /// </summary>
    private static bool Start(GameOptions options, Action<System.Reflection.Assembly[]> boot, GameSession session)
    {
        Log.Info($"Scoopfall: starting with seed {options.Seed}, data folder '{options.DataDir}'.");
        if (options.TestScene)
        {
            WindowTestScene.Load();
            return true;
        }

        if (options.AssetsDir is not null)
        {
            // The host has just reset the store to the folder beside the executable.
            Resources.RootDirectory = Path.Combine(options.AssetsDir, "Resources");
        }

        try
        {
            boot([typeof(GameRunner).Assembly]);
        }
        catch (AssetLoadException ex)
        {
            Log.Error(ex.Message);
            return false;
        }

        if (options.Level > 0 && LevelServiceLocator.Instance.ActiveDatabase is { } database && options.Level > database.LevelCount)
        {
            // With --replay the level comes from the file, not from an option the person typed.
            Log.Error(options.Replay is { } replayPath
                ? string.Create(CultureInfo.InvariantCulture, $"The replay '{replayPath}' starts at level {options.Level} (its header's start level), and the content has {database.LevelCount} levels. Make sure the replay was recorded with this content, or record it again.")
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
        session.Begin(options);
        return true;
    }

    /// <summary>
    /// Start-up reads every template and asset; collecting once here promotes them all to the oldest generation, so
    /// the collections of a run only ever look at what the frames themselves allocate.
    /// </summary>
    private static void SettleHeap() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

    private static void RunFrames(GameOptions options, RunResult result, GameSession session, MemoryMarks memory, IGameHost host, ReplayControl control, Action step)
    {
        var stats = host.Stats;
        var frameLimit = options.Frames > 0 ? options.Frames : int.MaxValue;
        while (Time.FrameCount < frameLimit && !host.ShouldClose && s_signals?.Received is null or 0)
        {
            step();
            control.AfterFrame();
            if (!stats.IsSteady && (session.IsSettled || (options.TestScene && Time.FrameCount >= DefaultWarmUpFrames)))
            {
                stats.BeginSteadyState();
            }

            memory.AfterFrame(result.LevelsCompleted, stats);
            if (options.Levels > 0 && result.LevelsCompleted >= options.Levels)
            {
                break;
            }
        }

        if (s_signals?.Received is > 0 and var signal)
        {
            Log.Info($"Scoopfall: {StopSignals.Name(signal)} received; the run ends after frame {Time.FrameCount}.");
        }

        memory.AtEnd(stats);
        AnalyticsSettings.FlushDelivery(TimeSpan.FromSeconds(3));
    }
}
