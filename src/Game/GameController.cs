using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Shop;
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
    private readonly EventListener<LevelLoadStartedEvent> _onLevelLoadStarted;
    private readonly EventListener<LevelCompletedEvent> _onLevelCompleted;
    private readonly EventListener<LookChangedEvent> _onLookChanged;

    private PlayerController? _player;
    private LevelBehaviour? _currentLevel;
    private LevelCanvasController? _levelCanvas;
    private bool _ended;
    private Routine? _endRoutine;

    // Counts the loads that began; a continue that finds it moved on during its fade knows a restart came first.
    private int _loadsStarted;

    public GameController()
    {
        _onLevelLoadCompleted = OnLevelLoadCompleted;
        _onLevelLoadStarted = OnLevelLoadStarted;
        _onLevelCompleted = OnLevelCompleted;
        _onLookChanged = OnLookChanged;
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
        EventBus<LevelLoadStartedEvent>.AddListener(_onLevelLoadStarted);
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted);
        EventBus<LookChangedEvent>.AddListener(_onLookChanged);
    }

    protected override void OnDisable()
    {
        EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted);
        EventBus<LookChangedEvent>.RemoveListener(_onLookChanged);
    }

    /// <summary>
    /// A level is on its way out (the next one, or the same one again on R): the end sequence of the run that is
    /// being left is cancelled, so that it neither completes the level the player chose to leave nor, once the new
    /// one is wired, that one.
    /// </summary>
    public void OnLevelLoadStarted(object sender, LevelLoadStartedEvent e)
    {
        _loadsStarted++;
        StopRoutine(_endRoutine);
        _endRoutine = null;
    }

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
        LookDresser.Dress(level);
        _levelCanvas.OnLevelLoaded();
        UIController.Instance!.ResetUI();
        UIController.Instance.ShowLevelCard(PlayerProgress.ShownLevelNumber, level.title);
        _ended = false;
    }

    // The completion is reported inside the progression manager's save: the count and the earnings join that same write.
    private static void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        if (e.IsSuccess)
        {
            PlayerProgress.OnLevelCompleted();
            Wallet.Add(e.Score);
        }
    }

    // A look put on in the shop shows at once on the level waiting for its first press.
    private void OnLookChanged(object sender, LookChangedEvent e)
    {
        if (_currentLevel.Exists())
        {
            LookDresser.Dress(_currentLevel);
        }
    }

    /// <summary>Loads the next level behind the black screen.</summary>
    public void Load() => StartRoutine(LoadRoutine());

    /// <summary>Loads the level the saved progress starts from behind the black screen (after the progress was forgotten: the first).</summary>
    public void LoadFirstLevel() => StartRoutine(LoadRoutine(first: true));

    /// <summary>Fades to black, asks for the next level (or, with <paramref name="first"/>, the one progress starts from), and fades back once the old level is gone.</summary>
    public IEnumerator LoadRoutine(bool first = false)
    {
        UIController.Instance!.ToggleBlackScreen(true, 0.5f);
        var loadsBefore = _loadsStarted;
        yield return FadeWait;
        var loader = LevelServiceLocator.Instance.ActiveLoader!;

        // A restart during the fade has already replaced the level the player chose to leave: it is played
        // again, and the fade only goes back.
        if (_loadsStarted == loadsBefore)
        {
            if (first)
            {
                loader.LoadFirstLevel();
            }
            else
            {
                loader.LoadNextLevel();
            }
        }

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
        _endRoutine = StartRoutine(EndRoutine(delay));
    }

    /// <summary>The end of a level: the canvas shows, the success panel opens, and the completion is reported with the money as score.</summary>
    public IEnumerator EndRoutine(float delay)
    {
        var level = _currentLevel;
        yield return new WaitForSeconds(delay);

        // Asked for by a level that has since been replaced (R came between the request and its load): that run's
        // end is void, and the level now in play ends by its own money stack.
        if (!ReferenceEquals(level, _currentLevel))
        {
            yield break;
        }

        _levelCanvas!.OnLevelEnded();
        UIController.Instance!.ToggleEndgamePanel();
        UIController.Instance.ShowPaid(_player!.playerMoney!.totalMoney);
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
