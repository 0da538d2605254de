using Scoopfall.Tools;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall;

/// <summary>
/// The game's side of a run: who plays (a person, the bot or the random stream), the figures of the summary line,
/// the moment the steady-state measurements begin, and the level restart the R key asks for.
/// </summary>
internal sealed class GameSession
{
    /// <summary>Frames after the first level has loaded before the steady-state figures start, so that its first frames settle.</summary>
    private const int SettleFrames = 30;

    private readonly RunResult _result;
    private readonly EventListener<LevelCompletedEvent> _onCompleted;
    private readonly EventListener<LevelLoadCompletedEvent> _onLoaded;
    private readonly Action<IPointerSource> _usePointer;
    private int _firstLoadFrame = -1;
    private float _startDistance;
    private string? _showScreen;

    public GameSession(RunResult result, Action<IPointerSource> usePointer)
    {
        _result = result;
        _usePointer = usePointer;
        _onCompleted = OnLevelCompleted;
        _onLoaded = OnLevelLoaded;
    }

    /// <summary>The pointer the options ask for instead of the host's own; null for a person.</summary>
    public static IPointerSource? ChoosePointer(GameOptions options) =>
        options.Autoplay ? new AutoplayPointer(options.Profile ?? BotProfile.Sampler, options.Seed, options.Explore)
        : options.RandomInput ? new RandomPointer(options.Seed)
        : null;

    /// <summary>Called once the modules are up, just before the first scene: forgets progress if asked, chooses who plays, listens to the level flow.</summary>
    public void Begin(GameOptions options)
    {
        if (options.ResetProgress)
        {
            Tinmarsh.Game.Core.ProgressReset.Forget();
            Log.Info("Scoopfall: saved progress forgotten (--reset-progress).");
        }

        if (options.Level > 0 && LevelServiceLocator.Instance.ActiveLoader is { } loader)
        {
            // The first level of this run only: the loader writes nothing, and completing the level saves it as usual.
            loader.FirstLevelIndexOverride = options.Level - 1;
            Log.Info($"Scoopfall: starting at level {options.Level} (--level).");
        }

        _startDistance = options.StartDistance;
        _showScreen = options.ShowScreen;
        if (options.Trial)
        {
            Tally = new LevelTally();
        }

        if (options.AssetsDir is not null && !options.Trial)
        {
            Live = new LiveReload(Resources.RootDirectory);
        }

        // The bots follow the level flow over the event bus, so they are made once the modules are up.
        if (ChoosePointer(options) is { } pointer)
        {
            _usePointer(pointer);
            _result.PiecesMet = (pointer as AutoplayPointer)?.Met;
        }

        EventBus<LevelCompletedEvent>.AddListener(_onCompleted);
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoaded);
    }

    /// <summary>The watch over the content files, for --assets; null otherwise.</summary>
    public LiveReload? Live { get; private set; }

    /// <summary>The count of the level in play, for --trial; null otherwise.</summary>
    public LevelTally? Tally { get; private set; }

    /// <summary>Whether the steady-state figures may begin: the first level is in play and has settled.</summary>
    public bool IsSettled => _firstLoadFrame >= 0 && Time.FrameCount - _firstLoadFrame >= SettleFrames;

    /// <summary>Whether the first level of the run has loaded (its start panel is up from that frame on).</summary>
    public bool FirstLevelLoaded => _firstLoadFrame >= 0;

    /// <summary>Restarts the level in play through the loader, as the R key asks.</summary>
    public static void RestartLevel()
    {
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        if (loader is null || loader.IsLoading)
        {
            return;
        }

        Log.Info("Scoopfall: restarting the level (R).");
        loader.ReloadCurrentLevel();
    }

    private void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        _result.LevelsCompleted++;
        _result.LastLevelIndex = e.LevelIndex;
        _result.Completions.Add((e.LevelIndex, Time.FrameCount));
        _result.MoneyTotal += e.Score;
        if (PrefabLevelLoader.Instance.CurrentLevelRuntime is { } level && level.Exists() && level.GetComponent<LevelBehaviour>() is { } root && root.player.Exists())
        {
            _result.ConesCollected += root.player.ConesPickedUp;
            _result.ConesLost += root.player.ConesKnockedOff;
        }

        Log.Info($"Scoopfall: level {e.LevelIndex} completed with {e.Score} money ({_result.LevelsCompleted} this run).");
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        if (_firstLoadFrame < 0)
        {
            _firstLoadFrame = Time.FrameCount;
            if (_showScreen is not null && Tinmarsh.Game.UI.UIController.Instance is { } ui)
            {
                ui.OpenByName(_showScreen);
                Log.Info($"Scoopfall: the {_showScreen} screen is open (--show-screen).");
            }

            // --start-distance: the first level's player, with its hand, cone and camera, stands further along the track.
            if (_startDistance > 0f && PrefabLevelLoader.Instance.CurrentLevelRuntime is { } level && level.Exists()
                && level.GetComponent<LevelBehaviour>() is { } root && root.player.Exists())
            {
                var t = root.player.Transform;
                t.LocalPosition = t.LocalPosition with { Z = t.LocalPosition.Z + _startDistance };
                Log.Info($"Scoopfall: the level starts at distance {_startDistance} (--start-distance).");
            }
        }
    }
}
