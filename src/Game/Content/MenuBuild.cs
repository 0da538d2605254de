using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The controls and screens of the menus, on the 1080 × 1920 reference canvas: the start panel's buttons (the gear
/// top left, Shop and Collection along the bottom; the top right is the money total's), and the screens they open.
/// Every screen shares one frame: a veil over the game, the title at the top, the content in the middle, Back at
/// the bottom (what Escape presses).
/// </summary>
internal static class MenuBuild
{
    public const string ButtonColour = "#7A2E58";
    public const string FocusColour = "#FFE066";
    public const string VeilColour = "#2A0F24";

    /// <summary>Where the content of a screen goes: below the title, above Back, centred.</summary>
    public static readonly Vector2 BodyCentre = new(0f, 930f);
    public static readonly Vector2 BodySize = new(960f, 1240f);

    /// <summary>A button of <paramref name="size"/> with a centred label and a focus frame.</summary>
    public static Button TextButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize, string colour = ButtonColour)
    {
        var rect = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(rect, colour);
        UiBuild.Text(UiBuild.Stretch(rect.Transform, "Label"), label, fontSize, "#FFFFFF");
        var button = rect.GameObject.AddComponent<Button>();
        button.focusMark = FocusFrame(rect);
        return button;
    }

    /// <summary>A frame of four bars around <paramref name="rect"/>, hidden until its control has the focus.</summary>
    public static GameObject FocusFrame(RectTransform rect, float thickness = 10f)
    {
        var frame = UiBuild.Stretch(rect.Transform, "Focus frame");
        Bar(frame, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f * thickness, thickness), new Vector2(0f, -thickness * 0.5f));
        Bar(frame, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(2f * thickness, thickness), new Vector2(0f, thickness * 0.5f));
        Bar(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thickness, 0f), new Vector2(-thickness * 0.5f, 0f));
        Bar(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thickness, 0f), new Vector2(thickness * 0.5f, 0f));
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    /// <summary>The start panel's gear (Settings), Shop and Collection.</summary>
    public static void StartButtons(Transform startPanel, UIController ui)
    {
        ui.settingsButton = Gear(startPanel);
        ui.settingsButton.OnClick.Add(ui.OpenSettings);
        ui.shopButton = TextButton(startPanel, "Shop", new Vector2(0.5f, 1f), new Vector2(-250f, -130f), new Vector2(440f, 150f), "Shop", 68f);
        ui.shopButton.OnClick.Add(ui.OpenShop);
        ui.collectionButton = TextButton(startPanel, "Collection", new Vector2(0.5f, 1f), new Vector2(250f, -130f), new Vector2(440f, 150f), "Collection", 68f);
        ui.collectionButton.OnClick.Add(ui.OpenCollection);
    }

    /// <summary>
    /// A screen over everything below it in <paramref name="parent"/>, hidden until opened: the veil (which also
    /// keeps presses from the game), the title, the content area and Back.
    /// </summary>
    public static ScreenFrame Frame(Transform parent, string name, string title)
    {
        var root = UiBuild.Stretch(parent, name);
        UiBuild.Image(root, VeilColour);
        var screen = root.GameObject.AddComponent<UiScreen>();
        var titleText = UiBuild.Text(UiBuild.Rect(root.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(560f, 130f)), title, 96f, "#FFFFFF");
        var body = UiBuild.Rect(root.Transform, "Body", new Vector2(0.5f, 0f), BodyCentre, BodySize);
        var back = TextButton(root.Transform, "Back", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(480f, 150f), "Back", 68f);
        screen.backButton = back;
        back.OnClick.Add(() => UiScreens.Close(screen));
        root.GameObject.SetActive(false);
        return new ScreenFrame(screen, body, titleText, back);
    }

    /// <summary>The shop's frame; what it sells goes into <see cref="ShopScreen.body"/>.</summary>
    public static ShopScreen Shop(Transform parent)
    {
        var frame = Frame(parent, "Shop screen", "Shop");
        var shop = frame.Screen.GameObject.AddComponent<ShopScreen>();
        shop.screen = frame.Screen;
        shop.body = frame.Body;
        frame.Screen.Opened.Add(shop.OnOpened);
        return shop;
    }

    /// <summary>The collection's frame; its cells are made when it first opens.</summary>
    public static CollectionScreen Collection(Transform parent)
    {
        var frame = Frame(parent, "Collection screen", "Collection");
        var collection = frame.Screen.GameObject.AddComponent<CollectionScreen>();
        collection.screen = frame.Screen;
        collection.body = frame.Body;
        return collection;
    }

    /// <summary>The settings: a row each for the volume, mute, fullscreen and the ghost, then Reset progress.</summary>
    public static SettingsScreen Settings(Transform parent)
    {
        var frame = Frame(parent, "Settings screen", "Settings");
        var body = frame.Body.Transform;
        var settings = frame.Screen.GameObject.AddComponent<SettingsScreen>();
        settings.screen = frame.Screen;
        RowLabel(body, "Volume label", 120f, "Volume");
        settings.volume = VolumeSlider(body, 120f);
        RowLabel(body, "Mute label", 320f, "Mute");
        settings.mute = Switch(body, "Mute", 320f);
        RowLabel(body, "Fullscreen label", 520f, "Fullscreen");
        settings.fullscreen = Switch(body, "Fullscreen", 520f);
        var note = UiBuild.Text(UiBuild.Rect(body, "No window", new Vector2(0.5f, 0f), new Vector2(0f, 620f), new Vector2(900f, 60f)), "No window to switch here", 38f, "#FFFFFFAA");
        settings.noWindowNote = note.GameObject;
        RowLabel(body, "Ghost label", 760f, "Ghost");
        settings.ghost = Switch(body, "Ghost", 760f);
        settings.resetProgress = TextButton(body, "Reset progress", new Vector2(0.5f, 0f), new Vector2(0f, 1000f), new Vector2(640f, 150f), "Reset progress", 64f, "#C43545");
        frame.Screen.firstFocus = settings.volume;
        return settings;
    }

    /// <summary>A yes-or-no question over the screens, No focused.</summary>
    public static ConfirmDialog Confirm(Transform parent)
    {
        var root = UiBuild.Stretch(parent, "Confirm dialog");
        UiBuild.Image(root, "#000000B0");
        var screen = root.GameObject.AddComponent<UiScreen>();
        var box = UiBuild.Rect(root.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 620f));
        UiBuild.Image(box, "#4A1C40");
        var question = UiBuild.Text(UiBuild.Rect(box.Transform, "Question", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(820f, 300f)), string.Empty, 56f, "#FFFFFF");
        var yes = TextButton(box.Transform, "Yes", new Vector2(0.5f, 1f), new Vector2(-210f, -110f), new Vector2(360f, 140f), "Yes", 64f, "#C43545");
        var no = TextButton(box.Transform, "No", new Vector2(0.5f, 1f), new Vector2(210f, -110f), new Vector2(360f, 140f), "No", 64f);
        screen.backButton = no;
        var dialog = root.GameObject.AddComponent<ConfirmDialog>();
        dialog.screen = screen;
        dialog.question = question;
        dialog.yesButton = yes;
        dialog.noButton = no;
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>A round button with a gear drawn from turned bars: eight teeth, a body and a hole.</summary>
    private static Button Gear(Transform parent)
    {
        var rect = UiBuild.Rect(parent, "Settings", new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(150f, 150f));
        UiBuild.Image(rect, ButtonColour);
        for (var i = 0; i < 4; i++)
        {
            var tooth = UiBuild.Rect(rect.Transform, "Teeth", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 26f));
            tooth.LocalAngle = i * 45f;
            UiBuild.Image(tooth, "#FFFFFF");
        }

        var body = UiBuild.Rect(rect.Transform, "Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        body.LocalAngle = 22.5f;
        UiBuild.Image(body, "#FFFFFF");
        var hole = UiBuild.Rect(rect.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        hole.LocalAngle = 22.5f;
        UiBuild.Image(hole, ButtonColour);
        var button = rect.GameObject.AddComponent<Button>();
        button.focusMark = FocusFrame(rect);
        return button;
    }

    private static void RowLabel(Transform body, string name, float y, string text)
    {
        var label = UiBuild.Text(UiBuild.Rect(body, name, new Vector2(0.5f, 0f), new Vector2(-270f, y), new Vector2(380f, 110f)), text, 60f, "#FFFFFF");
        label.Alignment = TextAlignment.MiddleLeft;
    }

    /// <summary>The volume: a track with its fill and a handle; the whole row's right side takes presses and drags.</summary>
    private static Slider VolumeSlider(Transform body, float y)
    {
        var rect = UiBuild.Rect(body, "Volume", new Vector2(0.5f, 0f), new Vector2(200f, y), new Vector2(500f, 120f));
        var track = UiBuild.Rect(rect.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 28f));
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(0f, 28f);
        UiBuild.Image(track, "#FFFFFF40");
        var fill = UiBuild.Stretch(track.Transform, "Fill");
        UiBuild.Image(fill, "#FFE066");
        var handle = UiBuild.Rect(rect.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 96f));
        UiBuild.Image(handle, "#FFFFFF");
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.fill = fill;
        slider.handle = handle;
        slider.focusMark = FocusFrame(rect);
        return slider;
    }

    /// <summary>An on-off switch: green "On" or grey "Off".</summary>
    private static Toggle Switch(Transform body, string name, float y)
    {
        var rect = UiBuild.Rect(body, name, new Vector2(0.5f, 0f), new Vector2(320f, y), new Vector2(260f, 120f));
        var on = UiBuild.Stretch(rect.Transform, "On");
        UiBuild.Image(on, "#35C45A");
        UiBuild.Text(UiBuild.Stretch(on.Transform, "Label"), "On", 60f, "#FFFFFF");
        var off = UiBuild.Stretch(rect.Transform, "Off");
        UiBuild.Image(off, "#6B5A66");
        UiBuild.Text(UiBuild.Stretch(off.Transform, "Label"), "Off", 60f, "#FFFFFFCC");
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.onMark = on.GameObject;
        toggle.offMark = off.GameObject;
        toggle.focusMark = FocusFrame(rect);
        return toggle;
    }

    private static void Bar(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var bar = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.SizeDelta = size;
        bar.AnchoredPosition = position;
        UiBuild.Image(bar, FocusColour);
    }
}
