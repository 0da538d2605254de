using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Game.UI;

/// <summary>The game scene's own panels: the black screen for fades, the start panel and the success panel.</summary>
public sealed class UIController : SceneSingletonComponent<UIController>
{
    /// <summary>Full-screen black image whose alpha fades between levels.</summary>
    public Image blackScreen = null!;

    /// <summary>Shown while a freshly loaded level waits for the first press.</summary>
    public RectTransform startPanel = null!;

    /// <summary>The level-complete panel; its first child shows only after the progress animation.</summary>
    public RectTransform successPanel = null!;

    /// <summary>The level's number and title at its start, over the start panel; none shows no card.</summary>
    public TimedBanner? levelCard;

    /// <summary>The success panel's "Level n", the number the level was shown with; none shows no number.</summary>
    public TextLabel? successLevelText;

    /// <summary>The success panel's line of what the level paid into the wallet; none shows no line.</summary>
    public TextLabel? successPaidText;

    /// <summary>The start panel's buttons: each opens its screen instead of starting the run.</summary>
    public Button? settingsButton;

    public Button? shopButton;

    public Button? collectionButton;

    /// <summary>The screens the start panel's buttons open; none leaves its button doing nothing.</summary>
    public UiScreen? shopScreen;

    public UiScreen? collectionScreen;

    public UiScreen? settingsScreen;

    /// <summary>The yes-or-no question a step that cannot be undone asks first.</summary>
    public ConfirmDialog? confirmDialog;

    private const string LevelPrefix = "Level ";
    private const string PaidPrefix = "+ $ ";
    private const string PaidSuffix = " to your wallet";
    private const string TitleSeparator = " · ";

    private readonly EventListener<LevelProgressAnimationDoneEvent> _onLevelProgressionDone;
    private readonly Func<float> _getBlackScreenAlpha;
    private readonly Action<float> _setBlackScreenAlpha;

    // Set by the first continue after a level's end; a second tap before the next level resets the panels would
    // ask for the level after it, and the one in between would never be played.
    private bool _loadRequested;

    public UIController()
    {
        _onLevelProgressionDone = OnLevelProgressionDone;
        _getBlackScreenAlpha = () => blackScreen.Color.A;
        _setBlackScreenAlpha = alpha => blackScreen.SetColorAlpha(alpha);
    }

    protected override void OnEnable() => EventBus<LevelProgressAnimationDoneEvent>.AddListener(_onLevelProgressionDone);

    protected override void OnDisable() => EventBus<LevelProgressAnimationDoneEvent>.RemoveListener(_onLevelProgressionDone);

    /// <summary>Back to the start state: success panel and its first child hidden, start panel shown.</summary>
    public void ResetUI()
    {
        _loadRequested = false;

        // A new level starts on its start panel: a screen left open (the settings, after a reset) closes.
        while (UiScreens.CloseTop())
        {
        }

        successPanel.GameObject.SetActive(false);
        successPanel.Transform.GetChild(0).GameObject.SetActive(false);
        ToggleStartScreen(true);
    }

    public void OnLevelLoaded() => ResetUI();

    /// <summary>Shows or hides the start panel; hiding it (the run starts) also drops the focus its buttons had.</summary>
    public void ToggleStartScreen(bool active)
    {
        startPanel.GameObject.SetActive(active);
        if (!active)
        {
            UiFocus.Clear();
        }
    }

    /// <summary>The screens <see cref="OpenByName"/> knows, for pictures of each: the start panel alone, or a screen over it.</summary>
    public static readonly string[] ScreenNames = ["start", "shop", "collection", "settings", "reset"];

    /// <summary>
    /// Opens the screen of one of <see cref="ScreenNames"/> ("reset": the settings with the reset question over
    /// them); false for a name it does not know.
    /// </summary>
    public bool OpenByName(string name)
    {
        switch (name)
        {
            case "start":
                return true;
            case "shop":
                OpenShop();
                return true;
            case "collection":
                OpenCollection();
                return true;
            case "settings":
                OpenSettings();
                return true;
            case "reset":
                OpenSettings();
                AskResetProgress();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Asks whether to forget the saved progress; Yes forgets it, as --reset-progress does, and plays from the first level.</summary>
    public void AskResetProgress()
    {
        if (confirmDialog.Exists())
        {
            confirmDialog.Ask(ResetQuestion, ResetProgress);
        }
    }

    private const string ResetQuestion = "Forget all progress?\nYou start again at Level 1.";

    private static void ResetProgress() => Core.ProgressReset.ForgetAndStartAgain();

    /// <summary>Opens the shop over the start panel.</summary>
    public void OpenShop() => Open(shopScreen);

    /// <summary>Opens the collection over the start panel.</summary>
    public void OpenCollection() => Open(collectionScreen);

    /// <summary>Opens the settings over the start panel.</summary>
    public void OpenSettings() => Open(settingsScreen);

    private static void Open(UiScreen? screen)
    {
        if (screen.Exists())
        {
            UiScreens.Open(screen);
        }
    }

    /// <summary>Fades the black screen in or out from wherever it is; a running fade stops where it is.</summary>
    public void ToggleBlackScreen(bool active, float duration)
    {
        Tween.KillTarget(blackScreen, complete: false);
        Tween.To(_getBlackScreenAlpha, _setBlackScreenAlpha, active ? 1f : 0f, duration).SetTarget(blackScreen);
    }

    /// <summary>Opens the success panel, naming the level by the number the player saw at its start.</summary>
    public void ToggleEndgamePanel()
    {
        if (successLevelText.Exists())
        {
            successLevelText.SetNumber(Core.PlayerProgress.ShownLevelNumber, LevelPrefix);
        }

        successPanel.GameObject.SetActive(true);
    }

    /// <summary>Says on the success panel what the level paid; called as the panel opens, with the level's money.</summary>
    public void ShowPaid(int money)
    {
        if (successPaidText.Exists())
        {
            successPaidText.SetNumber(money, PaidPrefix, PaidSuffix);
        }
    }

    /// <summary>Shows the level card: "Level 4 · Orange grove", or "Level 4" for a level without a title. Called once per level start.</summary>
    public void ShowLevelCard(int number, string title)
    {
        if (!levelCard.Exists())
        {
            return;
        }

        var text = LevelPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelCard.Show(string.IsNullOrWhiteSpace(title) ? text : text + TitleSeparator + title);
    }

    public void OnLevelProgressionDone(object sender, LevelProgressAnimationDoneEvent e) => successPanel.Transform.GetChild(0).GameObject.SetActive(true);

    /// <summary>
    /// The continue control: the game controller loads the next level, on a routine of its own. Taps after the
    /// first are ignored until the panels are reset for the next level.
    /// </summary>
    public void Load()
    {
        if (_loadRequested)
        {
            return;
        }

        _loadRequested = true;
        var game = GameController.Instance!;
        game.StartRoutine(game.LoadRoutine());
    }
}
