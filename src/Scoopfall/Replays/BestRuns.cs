using System.Globalization;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Ghosts;
using Tinmarsh.Game;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall.Replays;

/// <summary>
/// Each level's best run, kept in <c>DATA/best-runs/level-NN.replay</c> as a replay of that level alone: the input
/// from the level's start to its completion, with the hand's path that the level's ghost replays. A completion
/// with more money than the kept run, or as much in less time, replaces it in the frame it is reported, through a
/// temporary file and a rename, so a kill leaves the old file or the new one whole. A kept run of other content,
/// or one that cannot be read, is ignored with one line and replaced by the level's next completion. A ghost
/// given with <c>--ghost</c> races its own level instead of the kept one.
/// </summary>
internal sealed class BestRuns : IGhostSource, IDisposable
{
    public const string FolderName = "best-runs";

    /// <summary>Most input of one level a best run keeps: hours of play; a longer level is not kept.</summary>
    public const int MaxLevelInputBytes = 16 << 20;

    private readonly GameOptions _options;
    private readonly string _folder;
    private readonly bool _keep;
    private readonly GhostTrack? _raced;
    private readonly Dictionary<int, Kept?> _kept = [];
    private readonly EventListener<LevelLoadCompletedEvent> _onLoaded;
    private readonly EventListener<LevelCompletedEvent> _onCompleted;
    private readonly Action _onForgotten;
    private string? _contentHash;
    private bool _begun;
    private string _startPrefs = string.Empty;
    private int _startWidth;
    private int _startHeight;

    /// <param name="options">The run's options: its data folder, and what a replay of a level must start from.</param>
    /// <param name="raced">The ghost given on the command line, checked already; null for none.</param>
    /// <param name="keep">Whether completions are kept and judged; false in a replay's or a trial's folder.</param>
    public BestRuns(GameOptions options, GhostTrack? raced, bool keep)
    {
        _options = options;
        _folder = Path.Combine(options.DataDir, FolderName);
        _raced = raced;
        _keep = keep;
        _onLoaded = OnLevelLoaded;
        _onCompleted = OnLevelCompleted;
        _onForgotten = Forget;
    }

    /// <summary>The hand's path of the level in play, kept at each step.</summary>
    public TrackRecorder Track { get; } = new();

    /// <summary>The input of the level in play, from its start; only when best runs are kept.</summary>
    public InputRecorder? LevelInput { get; private set; }

    /// <summary>The path of the first level this run completed, for a recording of the run.</summary>
    public GhostTrack? FirstCompleted { get; private set; }

    /// <summary>Called once the prefs are open, before the first scene (and so before a reset of progress).</summary>
    public void Begin()
    {
        GhostRace.LoadSetting();
        GhostRace.Source = this;
        if (_keep)
        {
            LevelInput = new InputRecorder(1 << 16, growable: true, MaxLevelInputBytes);
        }

        _begun = true;
        ProgressReset.Forgotten += _onForgotten;
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoaded);
        EventBus<LevelCompletedEvent>.AddListener(_onCompleted);
    }

    /// <summary>Stops listening; nothing to do for a run that never began one (the window's test scene, a start-up that failed).</summary>
    public void Dispose()
    {
        if (!_begun)
        {
            return;
        }

        ProgressReset.Forgotten -= _onForgotten;
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLoaded);
        EventBus<LevelCompletedEvent>.RemoveListener(_onCompleted);
        if (ReferenceEquals(GhostRace.Source, this))
        {
            GhostRace.Source = null;
        }
    }

    /// <summary>The file a level's best run is kept in: <c>level-01.replay</c> for the first, as <c>--level</c> numbers them.</summary>
    public static string PathOf(string dataDir, int levelIndex) =>
        Path.Combine(dataDir, FolderName, string.Create(CultureInfo.InvariantCulture, $"level-{levelIndex + 1:D2}.replay"));

    public GhostTrack? GhostFor(int levelIndex) =>
        _raced is { } raced && raced.LevelIndex == levelIndex ? raced : Load(levelIndex)?.Track;

    public BestRun? BestOf(int levelIndex) => Load(levelIndex)?.Figures;

    /// <summary>Every kept best run goes, with the rest of the saved progress.</summary>
    public void Forget()
    {
        _kept.Clear();
        if (!_keep || !Directory.Exists(_folder))
        {
            return;
        }

        try
        {
            foreach (var file in Directory.GetFiles(_folder))
            {
                File.Delete(file);
            }

            Log.Info("Scoopfall: the best runs were forgotten with the progress.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scoopfall: the best runs in '{_folder}' could not all be removed ({ex.Message}).");
        }
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        if (PrefabLevelLoader.Instance.CurrentLevelRuntime is not { } level || !level.Exists() || level.GetComponent<LevelBehaviour>() is not { } root || !root.player.Exists())
        {
            return;
        }

        Track.Begin(level, root.player);
        if (LevelInput is null)
        {
            return;
        }

        // A replay of the level alone starts from the progress and the screen the level started with.
        LevelInput.Restart();
        _startWidth = Screen.Width;
        _startHeight = Screen.Height;
        _startPrefs = ReadPrefs();
    }

    private void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        if (!e.IsSuccess)
        {
            return;
        }

        var track = Track.Finish(e.LevelIndex, e.Score);
        FirstCompleted ??= track;
        if (!_keep || track is null)
        {
            return;
        }

        var run = new BestRun(e.Score, track.Seconds);
        var best = Load(e.LevelIndex)?.Figures;
        GhostRace.ReportFinish(run, best);
        if (!run.Beats(best))
        {
            return;
        }

        if (LevelInput is not { IsFull: false, FrameCount: > 0 } input)
        {
            Log.Warning($"Scoopfall: level {e.LevelIndex + 1} took longer than a best run keeps ({MaxLevelInputBytes >> 20} MB of input); the run is not kept.");
            return;
        }

        var path = PathOf(_options.DataDir, e.LevelIndex);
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
                StartLevel = e.LevelIndex + 1,
                FromLevelStart = true,
                Offline = _options.Offline,
                ContentHash = _contentHash,
                StartPrefs = _startPrefs,
            };

            // Written before the progress is flushed at the end of this frame; a kill in between keeps the best run
            // of a completion the count has not seen, never a count without its run.
            new ReplayFile(header, input.ToArray(), input.FrameCount, summary: null, track).Save(path);
            _kept[e.LevelIndex] = new Kept(run, track);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Scoopfall: a new best run of level {e.LevelIndex + 1}: ${run.Money} in {run.Seconds:0.00} s, kept at '{path}'."));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scoopfall: the best run of level {e.LevelIndex + 1} could not be written to '{path}' ({ex.Message}); the one kept before stays.");
        }
    }

    /// <summary>The kept best run of a level, read once per run; null when there is none or it is ignored.</summary>
    private Kept? Load(int levelIndex)
    {
        if (!_keep)
        {
            return null;
        }

        if (_kept.TryGetValue(levelIndex, out var known))
        {
            return known;
        }

        var path = PathOf(_options.DataDir, levelIndex);
        Kept? kept = null;
        if (File.Exists(path))
        {
            kept = Read(path, levelIndex);
        }

        _kept[levelIndex] = kept;
        return kept;
    }

    private Kept? Read(string path, int levelIndex)
    {
        if (!ReplayFile.TryLoad(path, out var replay, out var problem))
        {
            Log.Warning($"Scoopfall: the best run of level {levelIndex + 1} '{path}' {problem}; it is ignored, and the level's next completion replaces it.");
            return null;
        }

        using (replay)
        {
            _contentHash ??= ContentHash.OfThisProgram();
            if (!string.Equals(replay!.Header.ContentHash, _contentHash, StringComparison.Ordinal))
            {
                Log.Warning($"Scoopfall: the best run of level {levelIndex + 1} '{path}' was played with other content (the files under Assets/Resources have changed since); it is ignored, and the level's next completion replaces it.");
                return null;
            }

            if (replay.Track is not { } track || track.LevelIndex != levelIndex)
            {
                Log.Warning($"Scoopfall: the best run of level {levelIndex + 1} '{path}' holds no completed run of that level; it is ignored, and the level's next completion replaces it.");
                return null;
            }

            return new Kept(new BestRun(track.Money, track.Seconds), track);
        }
    }

    private string ReadPrefs()
    {
        var file = Path.Combine(_options.DataDir, "prefs.json");
        try
        {
            return PlayerPrefs.ReadFileText(_options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Scoopfall: the prefs file '{file}' could not be read for the level's best run ({ex.Message}); a replay of it starts from no saved progress.");
            return string.Empty;
        }
    }

    private sealed record Kept(BestRun Figures, GhostTrack Track);
}
