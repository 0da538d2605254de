using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Game;

/// <summary>
/// Runs the flow of levels in the game scene: asks for the first level, wires each loaded level to the interface,
/// ends a level with its success report, and loads the next one behind a black-screen fade.
/// </summary>
public sealed class GameController : SceneSingletonComponent<GameController>
{
    private static readonly WaitForSeconds FadeWait = new(0.5f);

    private readonly EventListener<LevelLoadCompletedEvent> _onLevelLoadCompleted;
    private readonly EventListener<LevelCompletedEvent> _onLevelCompleted;

    private PlayerController? _player;
    private LevelBehaviour? _currentLevel;
    private LevelCanvasController? _levelCanvas;
    private bool _ended;

    public GameController()
    {
        _onLevelLoadCompleted = OnLevelLoadCompleted;
        _onLevelCompleted = OnLevelCompleted;
    }

    /// <summary>The root of the level in the world; cones that leave the chain stay with it.</summary>
    public Transform CurrentLevelTransform => _currentLevel!.Transform;

    /// <summary>The root of the level in the world; none until the first level is wired.</summary>
    public LevelBehaviour? CurrentLevel => _currentLevel;

    /// <summary>True from the first End of a level until the next level is wired.</summary>
    public bool IsEnded => _ended;

    protected override void Awake()
    {
        LevelServiceLocator.Instance.ActiveLoader!.LoadFirstLevel();
    }

    // The listener is added at every enabling and never removed: the controller lives as long as its scene.
    protected override void OnEnable()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLevelLoadCompleted);
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted);
    }

    protected override void OnDisable() => EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted);

    public void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent e) =>
        OnLevelLoaded(PrefabLevelLoader.Instance.CurrentLevelRuntime!.GetComponent<LevelBehaviour>()!);

    /// <summary>
    /// Wires a freshly loaded level: its player gets input, its canvas and the panels return to their start state,
    /// and the level card names it.
    /// </summary>
    public void OnLevelLoaded(LevelBehaviour level)
    {
        PlayerProgress.OnLevelStarted();
        _currentLevel = level;
        _player = level.player;
        _levelCanvas = level.levelCanvas;
        _player.OnLevelLoaded();
        _levelCanvas.OnLevelLoaded();
        UIController.Instance!.ResetUI();
        UIController.Instance.ShowLevelCard(PlayerProgress.ShownLevelNumber, level.title);
        _ended = false;
    }

    // The completion is reported inside the progression manager's save: the count joins that same write.
    private static void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        if (e.IsSuccess)
        {
            PlayerProgress.OnLevelCompleted();
        }
    }

    /// <summary>Loads the next level behind the black screen.</summary>
    public void Load() => StartRoutine(LoadRoutine());

    /// <summary>Fades to black, asks for the next level, and fades back once the old level is gone.</summary>
    public IEnumerator LoadRoutine()
    {
        UIController.Instance!.ToggleBlackScreen(true, 0.5f);
        yield return FadeWait;
        var loader = LevelServiceLocator.Instance.ActiveLoader!;
        loader.LoadNextLevel();

        // Destroying the old level root ends every tween of the game, so the fade back starts only after that
        // destruction (at the end of the frame the load finished in); otherwise the screen would stay black.
        while (loader.IsLoading)
        {
            yield return null;
        }

        yield return null;
        UIController.Instance!.ToggleBlackScreen(false, 0.5f);
    }

    /// <summary>Called by the money stack: after <paramref name="delay"/> seconds the level's end sequence runs, once per level.</summary>
    public void End(float delay)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        StartRoutine(EndRoutine(delay));
    }

    /// <summary>The end of a level: the canvas shows, the success panel opens, and the completion is reported with the money as score.</summary>
    public IEnumerator EndRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        _levelCanvas!.OnLevelEnded();
        UIController.Instance!.ToggleEndgamePanel();
        ProgressionManager.Instance.HandleLevelComplete(
            isSuccess: true,
            score: _player!.playerMoney!.totalMoney,
            levelIndexOverride: null,
            canPerformSafetyChecks: true,
            canSetDidHandleCompleteForCurrentLevel: true,
            canSetLastSuccessfulLevelIndex: true,
            canSetDidCompleteAtLeastOnce: true,
            canNotify: true);
    }
}
