using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Game.Ghosts;

namespace Scoopfall.Replays;

/// <summary>
/// The replay side of a run. A run that plays a replay takes its pointer, frame lengths and keys from the file and
/// checks at the end that it printed the recorded figures. Any other run records: into a growable buffer for
/// <c>--record</c>, else into a fixed one from which, once the frame loop has caught an exception, a replay is written
/// next to the log, so that a report of the fault carries its reproduction.
/// </summary>
internal sealed class ReplayControl
{
    /// <summary>Room kept for the crash replay: some 100 minutes of play at 60 frames a second, allocated once.</summary>
    private const int CrashCapacityBytes = 4 << 20;

    private readonly GameOptions _options;
    private readonly ReplayFile? _replay;
    private readonly string _startPrefs;
    private InputRecorder? _recorder;
    private InputRecorder? _levelRecorder;
    private GhostTrack? _track;
    private ReplayPlayer? _player;
    private int _exceptionsSeen;
    private string? _crashPath;
    private string? _contentHash;
    private int _startWidth;
    private int _startHeight;

    private ReplayControl(GameOptions options, ReplayFile? replay, string startPrefs)
    {
        _options = options;
        _replay = replay;
        _startPrefs = startPrefs;
    }

    /// <summary>Called before the prefs store opens, so that a recording keeps the prefs the run starts from.</summary>
    public static ReplayControl Create(GameOptions options, ReplayFile? replay)
    {
        var prefs = string.Empty;
        var file = Path.Combine(options.DataDir, "prefs.json");
        if (replay is null)
        {
            try
            {
                prefs = PlayerPrefs.ReadFileText(options.DataDir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Scoopfall: the prefs file '{file}' could not be read for the run's replay ({ex.Message}); a replay of this run starts from no saved progress.");
            }
        }

        return new ReplayControl(options, replay, prefs);
    }

    /// <summary>
    /// Called once the game has started, before the first frame: puts the replay or the recorder between whoever
    /// plays and the pointer model. <paramref name="useClock"/> hands the replay's frame lengths to the host.
    /// </summary>
    public void Attach(Action pause, Action restart, Action<IFrameClock> useClock, BestRuns race)
    {
        if (_replay is not null)
        {
            _player = new ReplayPlayer(_replay, pause, restart);
            FrameLoop.PointerSource = _player;
            useClock(_player);
            Log.Info($"Scoopfall: playing the replay '{_options.Replay}' ({_replay.FrameCount} frames).");
            return;
        }

        _startWidth = Tinmarsh.Engine.Input.Screen.Width;
        _startHeight = Tinmarsh.Engine.Input.Screen.Height;
        _recorder = _options.Record is not null ? new InputRecorder(1 << 20, growable: true) : new InputRecorder(CrashCapacityBytes, growable: false);
        _levelRecorder = race.LevelInput;
        var source = _levelRecorder is null ? FrameLoop.PointerSource : new RecordingPointer(FrameLoop.PointerSource, _levelRecorder);
        FrameLoop.PointerSource = new RecordingPointer(source, _recorder);
    }

    /// <summary>Whether a replay that starts at its level's start has handed out its last frame: the run ends there.</summary>
    public bool ReplayEnded => _replay is { Header.FromLevelStart: true } && _player is { Ended: true };

    /// <summary>Called before the frame in which a key that changes the run takes effect (P, R in the window).</summary>
    public void Key(ReplayKeys key)
    {
        _recorder?.Key(key);
        _levelRecorder?.Key(key);
    }

    /// <summary>Called between frames: the first exception the frame loop catches has the input so far saved at once.</summary>
    public void AfterFrame()
    {
        if (_recorder is null || Log.ExceptionCount == _exceptionsSeen)
        {
            return;
        }

        var first = _exceptionsSeen == 0;
        _exceptionsSeen = Log.ExceptionCount;
        if (first)
        {
            WriteCrashReplay(summary: null);
        }
    }

    /// <summary>True once the --record file could not be written at the end of the run (the log said why).</summary>
    public bool RecordingLost { get; private set; }

    /// <summary>Called after the last frame; writes the recording and the final crash replay, or checks the replay. Returns an exit status that overrides the run's, or null.</summary>
    /// <param name="result">The run's figures.</param>
    /// <param name="frames">Frames the run played.</param>
    /// <param name="track">The hand's path over the first level the run completed, kept with a recording; null for none.</param>
    public int? Finish(RunResult result, int frames, GhostTrack? track)
    {
        _track = track;
        var figures = Figures(result, frames, Log.ErrorCount, Log.ExceptionCount);
        if (_replay is not null)
        {
            return Check(figures, result);
        }

        if (_options.Record is { } path)
        {
            if (_recorder!.IsFull)
            {
                Log.Warning($"Scoopfall: the run is longer than a replay keeps ({ReplayFile.MaxFramesBytes >> 20} MB of input); '{path}' holds its first {_recorder.FrameCount} frames, and plays back as a run that ended differently.");
            }

            if (Save(path, figures, "the recording"))
            {
                Log.Info($"Scoopfall: the run was recorded to '{path}' ({_recorder.FrameCount} frames).");
            }
            else
            {
                RecordingLost = true;
            }
        }

        if (Log.ExceptionCount > 0)
        {
            WriteCrashReplay(figures);
        }

        return null;
    }

    private int? Check(string figures, RunResult result)
    {
        var replay = _replay!;
        var player = _player!;
        if (replay.Header.FromLevelStart && replay.Track is { } best)
        {
            // The level is played from a fresh start of the program, not from the random state and the step phase the
            // run that set the best had there, so it can end otherwise; that is told, and is no fault of the game.
            var again = result.LevelsCompleted > 0 ? string.Create(CultureInfo.InvariantCulture, $"completed it with ${result.MoneyTotal}") : "did not complete it";
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: '{_options.Replay}' is the best run of level {best.LevelIndex + 1} (${best.Money} in {best.Seconds:0.00} s); its {replay.FrameCount} frames, played from the level's start, {again}."));
            return null;
        }

        if (replay.Summary is null)
        {
            Console.Out.WriteLine($"replay: '{_options.Replay}' was cut short when it was written (a crash replay); its {replay.FrameCount} frames were played.");
            return null;
        }

        // A window run's errors may come from drawing, which a headless replay does not do.
        var compared = replay.Header.Headless ? figures : WithoutCounts(figures);
        var recorded = replay.Header.Headless ? replay.Summary : WithoutCounts(replay.Summary);
        if (compared == recorded && player.MissingSamples == 0 && player.UnusedSamples == 0)
        {
            Console.Out.WriteLine($"replay: '{_options.Replay}' ended as recorded: {recorded}");
            return null;
        }

        Console.Error.WriteLine(
            $"scoopfall: the replay '{_options.Replay}' did not end as recorded: recorded {Differences(recorded, compared)}"
            + (player.MissingSamples + player.UnusedSamples > 0
                ? string.Create(CultureInfo.InvariantCulture, $"; the run took {player.MissingSamples} more and {player.UnusedSamples} fewer pointer samples than were recorded")
                : string.Empty)
            + ". The game plays differently now; if that is meant, record the replay again.");
        return ExitStatus.ReplayDiverged;
    }

    private void WriteCrashReplay(string? summary)
    {
        if (_recorder is null)
        {
            return;
        }

        if (_recorder.IsFull)
        {
            Log.Warning("Scoopfall: the run is longer than a crash replay keeps; no replay of it is written.");
            return;
        }

        _crashPath ??= Path.Combine(_options.DataDir, "log", "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".replay");
        if (Save(_crashPath, summary, "the crash replay") && summary is null)
        {
            Log.Warning($"Scoopfall: the frame loop caught an exception; the input of the run so far is saved as a replay at '{_crashPath}' (play it with --replay).");
        }
    }

    private bool Save(string path, string? summary, string what)
    {
        try
        {
            _contentHash ??= ContentHash.OfThisProgram();
            var header = new ReplayHeader
            {
                Seed = _options.Seed,
                Fps = _options.Fps ?? (_options.Headless ? 60 : -1),
                Headless = _options.Headless,
                Width = _startWidth,
                Height = _startHeight,
                ResetProgress = _options.ResetProgress,
                StartLevel = _options.Level,
                InjectThrowingComponent = _options.InjectThrowingComponent,
                Offline = _options.Offline,
                ContentHash = _contentHash,
                StartPrefs = _startPrefs,
            };
            var frames = _recorder!.ToArray();
            new ReplayFile(header, frames, _recorder.FrameCount, summary, _track).Save(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scoopfall: {what} could not be written to '{path}' ({ex.Message}).");
            return false;
        }
    }

    /// <summary>The game's figures of the summary line, which a replay must reproduce.</summary>
    private static string Figures(RunResult r, int frames, int errors, int exceptions) => string.Create(
        CultureInfo.InvariantCulture,
        $"levels_completed={r.LevelsCompleted} last_level_index={r.LastLevelIndex} frames={frames} money_total={r.MoneyTotal} cones_collected={r.ConesCollected} cones_lost={r.ConesLost} errors={errors} exceptions={exceptions}");

    private static string WithoutCounts(string figures) =>
        string.Join(' ', figures.Split(' ').Where(w => !w.StartsWith("errors=", StringComparison.Ordinal) && !w.StartsWith("exceptions=", StringComparison.Ordinal)));

    private static string Differences(string recorded, string now)
    {
        var before = recorded.Split(' ');
        var after = now.Split(' ').ToHashSet(StringComparer.Ordinal);
        var changed = before.Where(w => !after.Contains(w)).Select(w =>
        {
            var key = w[..w.IndexOf('=', StringComparison.Ordinal)];
            var current = now.Split(' ').FirstOrDefault(n => n.StartsWith(key + "=", StringComparison.Ordinal)) ?? key + "=?";
            return $"{w}, replayed {current[(key.Length + 1)..]}";
        }).ToList();
        return changed.Count > 0 ? string.Join("; ", changed) : "the same figures, but the input ran out of step";
    }
}
