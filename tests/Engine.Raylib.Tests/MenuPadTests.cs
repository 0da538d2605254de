/*
 * Drives MenuPad with a fake pad on a headless host and checks where the focus goes and which taps
 * come out. Each Press is one MenuPad step: its navigation runs for real against the canvas's
 * buttons, while its taps only land in a list for the test to read. xUnit makes a new instance for
 * each test, so host, canvas, pad and list start fresh.
 */
using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Raylib.Tests;

/// <summary>The gamepad on the menus, with a pad of the test's own in place of the window's.</summary>
public sealed class MenuPadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;
    private readonly FakePad _pad = new();
    private readonly List<Vector2> _taps = [];

    public MenuPadTests()
    {
        _host.SetScreenSize(540, 960);
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheDpadWalksTheControlsUpAndDownButLeavesLeftAndRightToSteeringOutsideTheMenus()
    {
        var top = ButtonAt("top", -300);
        var bottom = ButtonAt("bottom", 300);

        Press(GamepadButton.LeftFaceLeft);
        Press(GamepadButton.LeftFaceRight);
        Assert.Null(UiFocus.Focused);

        Press(GamepadButton.LeftFaceDown);
        Assert.Same(top, UiFocus.Focused);
        Press(GamepadButton.LeftFaceDown);
        Assert.Same(bottom, UiFocus.Focused);
        Press(GamepadButton.LeftFaceUp);
        Assert.Same(top, UiFocus.Focused);

        // The same button moved the focus from top to bottom a moment ago; only the pad's
        // availability differs now.
        _pad.Available = false;
        Press(GamepadButton.LeftFaceDown);
        Assert.Same(top, UiFocus.Focused);
    }

    [Fact]
    public void BPressesTheOpenScreensBackWhereATapWouldAndWithNoScreenOpenDoesNothing()
    {
        var back = ButtonAt("back", 300);
        Press(GamepadButton.RightFaceRight);
        Assert.Empty(_taps);

        var screen = _canvas.GameObject.AddComponent<UiScreen>();
        // The screen must know its back button before B is pressed, since the tap is expected at
        // that button's centre.
        screen.backButton = back;
        UiScreens.Open(screen);
        Press(GamepadButton.RightFaceRight);

        Assert.Equal([back.ScreenCenter], _taps);
    }

    /// <summary>
    /// Anchors and pivot are all at the middle, so y is the offset of the button's centre from the
    /// canvas's centre.
    /// </summary>
    private Button ButtonAt(string name, float y)
    {
        var rect = new GameObject(name, _canvas.Transform).AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(200, 100);
        rect.AnchoredPosition = new Vector2(0, y);
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The button is down for exactly one step and cleared afterwards, so a test that needs two
    /// moves has to press twice.
    /// </summary>
    private void Press(GamepadButton button)
    {
        _pad.Pressed = button;
        MenuPad.Step(_pad, _taps.Add, static d => MenuPad.Navigate(d.X, d.Y));
        _pad.Pressed = null;
    }

    private sealed class FakePad : IPadButtons
    {
        public bool Available { get; set; } = true;

        public GamepadButton? Pressed { get; set; }

        public bool IsAvailable => Available;

        /// <summary>
        /// With nothing pressed, null equals no button, so the answer is false whichever one is
        /// asked about.
        /// </summary>
        public bool WasPressed(GamepadButton button) => Pressed == button;
    }
}
