using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Feel;
using Tinmarsh.Game.Ghosts;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.Sounds;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.SplashScreen;

namespace Tinmarsh.Game.Content;

/// <summary>The game's two scenes: the splash (build index 0) and the game scene (build index 1).</summary>
public static class GameScenes
{
    public const string SplashPath = "Scenes/Splash";
    public const string GamePath = "Scenes/Game";

    /// <summary>The build list, in order.</summary>
    public static SceneBuildEntry[] BuildList() => [new(SplashPath, BuildSplash), new(GamePath, BuildGame)];

    /// <summary>
    /// The game's name fading in and out on a strawberry background; then the game scene loads. The analytics
    /// controllers are made here too, by the splash sequence: they are the templates
    /// <c>AnalyticsTemplates.All</c> of the integrations that <c>Modules/SplashScreenConfigModule.json</c>
    /// lists as its start-up objects, and they survive into the game scene.
    /// </summary>
    public static void BuildSplash(Scene scene) => SplashScene.Build(scene, Color.FromHex("#FF8FBF"), static logo =>
    {
        var scoop = UiBuild.Rect(logo.Transform, "Scoop", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(260f, 220f));
        UiBuild.Image(scoop, "#FFF3E2", "dots");
        var cone = UiBuild.Rect(logo.Transform, "Cone", new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(170f, 200f));
        UiBuild.Image(cone, "#D9994A", "checker");
        UiBuild.Text(UiBuild.Rect(logo.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1000f, 190f)), Core.Constants.GameName, 150f, "#FFFFFF");
        UiBuild.Text(UiBuild.Rect(logo.Transform, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0f, 210f), new Vector2(1000f, 80f)), "stack it, top it, sell it", 54f, "#7A2E58");
    });

    /// <summary>The light, the game, input and interface controllers, the start and success panels and the black screen.</summary>
    public static void BuildGame(Scene scene)
    {
        var light = new GameObject("Sun");
        light.Transform.LocalEulerAngles = new Vector3(52f, -35f, 0f);
        var sun = light.AddComponent<DirectionalLight>();
        sun.Intensity = 1.05f;
        sun.AmbientColor = new Color(0.48f, 0.46f, 0.52f);

        new GameObject("Input").AddComponent<InputController>();
        new GameObject("Sound").AddComponent<SoundCues>();
        BuildInterface();
        new GameObject("Game").AddComponent<GameController>();
    }

    private static void BuildInterface()
    {
        var go = new GameObject("Interface");
        go.AddComponent<Canvas>().SortOrder = 10;
        var ui = go.AddComponent<UIController>();
        var t = go.Transform;

        // Under the panels and the black screen: a flash or a "Perfect!" never covers them.
        FeelCues.Build(t);

        var start = UiBuild.Stretch(t, "Start panel");
        var pill = UiBuild.Rect(start.Transform, "Prompt back", new Vector2(0.5f, 1f), new Vector2(0f, -610f), new Vector2(760f, 130f));
        UiBuild.Image(pill, "#7A2E58CC");
        UiBuild.Text(UiBuild.Stretch(pill.Transform, "Prompt"), "Swipe to start", 78f, "#FFFFFF");
        var hintTrack = UiBuild.Rect(start.Transform, "Swipe track", new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(560f, 16f));
        UiBuild.Image(hintTrack, "#7A2E58CC");
        UiBuild.Image(UiBuild.Rect(hintTrack.Transform, "Left end", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f, 36f)), "#7A2E58");
        UiBuild.Image(UiBuild.Rect(hintTrack.Transform, "Right end", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(36f, 36f)), "#7A2E58");

        // The fingertip rests on the track as the hand slides along it.
        var finger = UiBuild.Rect(hintTrack.Transform, "Finger", new Vector2(0.5f, 0.5f), new Vector2(0f, 82f), new Vector2(110f, 176f));
        UiBuild.Image(finger, "#FFD9BD", "Textures/pointer");
        finger.GameObject.AddComponent<CanvasGroup>();
        var hint = finger.GameObject.AddComponent<UiSwipeDemonstrator>();
        hint.fadeInDuration = 0.25f;
        hint.fadeOutDuration = 0.25f;
        hint.moveDuration = 0.45f;
        hint.endWaitDuration = 0.3f;
        hint.firstMoveTargetX = -230f;
        hint.secondMoveTargetX = 230f;
        ui.startPanel = start;
        MenuBuild.StartButtons(start.Transform, ui);

        var success = UiBuild.Stretch(t, "Success panel");
        var reward = UiBuild.Stretch(success.Transform, "After the bar");
        var button = UiBuild.Rect(reward.Transform, "Continue", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(560f, 150f));
        UiBuild.Image(button, "#35C45A");
        UiBuild.Text(UiBuild.Stretch(button.Transform, "Label"), "Continue", 72f, "#FFFFFF");
        var continueButton = button.GameObject.AddComponent<Button>();
        continueButton.OnClick.Add(Continue);

        // The one thing to do on the panel: Enter and the gamepad's A press it without choosing it first.
        continueButton.TakesFocusFirst = true;
        UiBuild.Text(UiBuild.Rect(success.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1000f, 120f)), "LEVEL COMPLETE!", 96f, "#FFFFFF");
        ui.successLevelText = UiBuild.Text(UiBuild.Rect(success.Transform, "Level", new Vector2(0.5f, 0f), new Vector2(0f, 235f), new Vector2(1000f, 80f)), "Level", 60f, "#FFFFFFCC");
        ui.successPaidText = UiBuild.Text(UiBuild.Rect(success.Transform, "Paid", new Vector2(0.5f, 1f), new Vector2(0f, -408f), new Vector2(900f, 70f)), string.Empty, 54f, "#FFE14D");
        ui.successPanel = success;

        // Over the start panel and the run, below the success panel: the level card, then the first level's hint.
        ui.levelCard = Banner(t, "Level card", new Vector2(0f, 330f), new Vector2(900f, 130f), 64f, 1f);
        var firstLevelHint = Banner(t, "First level hint", new Vector2(0f, 380f), new Vector2(1000f, 230f), 44f, 5f);
        firstLevelHint.GameObject.AddComponent<FirstLevelHint>().banner = firstLevelHint;
        GhostCues.Build(t);

        // The menus' screens over the panels and banners; the wallet over them, so that the shop and the panels show
        // the total and the coins fly over everything; the confirmation over them all; only the black screen above.
        ui.shopScreen = MenuBuild.Shop(t).screen;
        ui.collectionScreen = MenuBuild.Collection(t).screen;
        ui.settingsScreen = MenuBuild.Settings(t).screen;
        BuildWallet(t);
        ui.confirmDialog = MenuBuild.Confirm(t);

        var black = UiBuild.Stretch(t, "Black screen");
        ui.blackScreen = UiBuild.Image(black, "#000000");
        ui.blackScreen.Color = new Color(0f, 0f, 0f, 0f);
        success.GameObject.SetActive(false);
    }

    /// <summary>
    /// Looks up the UIController when the button is clicked, not when the scene is built. The !
    /// only silences the compiler: a click with no instance would throw.
    /// </summary>
    private static void Continue() => UIController.Instance!.Load();

    /// <summary>The wallet in the top-right corner, beside the run strip, and the coins that fly into it.</summary>
    private static void BuildWallet(Transform parent)
    {
        var pill = UiBuild.Rect(parent, "Wallet", new Vector2(1f, 0f), new Vector2(-120f, 80f), new Vector2(216f, 80f));
        UiBuild.Image(pill, "#7A2E58E6");
        var icon = UiBuild.Rect(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(58f, 58f));
        UiBuild.Image(icon, "#FFFFFF", "Textures/coin");
        var amount = UiBuild.Text(UiBuild.Rect(pill.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(142f, 0f), new Vector2(136f, 70f)), "0", 46f, "#FFFFFF");
        amount.Alignment = TextAlignment.MiddleLeft;
        var hud = pill.GameObject.AddComponent<WalletHud>();
        hud.amount = amount;
        hud.icon = icon;
        var air = UiBuild.Stretch(parent, "Coins in the air");
        hud.coins = new RectTransform[12];
        for (var i = 0; i < hud.coins.Length; i++)
        {
            var coin = UiBuild.Rect(air.Transform, "Coin " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f));
            UiBuild.Image(coin, "#FFFFFF", "Textures/coin");
            hud.coins[i] = coin;
        }
    }

    /// <summary>A banner of text on a dark pill near the top of the screen, hidden until shown.</summary>
    private static TimedBanner Banner(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, float hold)
    {
        var rect = UiBuild.Rect(parent, name, new Vector2(0.5f, 0f), position, size);
        UiBuild.Image(rect, "#7A2E58E6");
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var banner = rect.GameObject.AddComponent<TimedBanner>();
        banner.group = group;
        banner.text = UiBuild.Text(UiBuild.Stretch(rect.Transform, "Text"), string.Empty, fontSize, "#FFFFFF");
        banner.holdDuration = hold;
        return banner;
    }
}
