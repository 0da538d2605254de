/*
 * Drives key steering through real frames: a held key or a leaning stick becomes a pointer press
 * that drags sideways. The constructor makes a KeySteering, wrapped around the host's pointer, the
 * input source, and sets HeldKeys as the keyboard. A test sets a key or moves the raw pointer,
 * steps the host so that a frame samples the input, and then reads the result from the static
 * Pointer.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Input;

namespace Tinmarsh.Game.Tests;

/// <summary>The runner's key steering over a pointer, through the real frame loop with keys held by a fake source.</summary>
public sealed class KeySteeringTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HeldKeys _keys = new();

    public KeySteeringTests()
    {
        _host.SetScreenSize(400, 800);
        _host.FrameDelta = 0.02f;
        Keyboard.Source = _keys;
        _host.InputSource = new KeySteering(_host.Pointer);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Key.Right, 0f, 260f)]
    [InlineData(Key.A, 0f, 140f)]
    [InlineData(Key.None, -0.5f, 170f)]
    public void A_held_key_or_the_stick_presses_at_the_centre_and_drags_sideways_at_its_speed(Key key, float stick, float xAfterTenFrames)
    {
        // The pointer is left outside the 400 × 800 screen, so the press cannot begin there and
        // starts at the centre, 200, 400.
        _host.Pointer.MoveTo(-50f, 10f);
        _keys.Held = key;
        _keys.Stick = stick;

        _host.Step();
        Assert.True(Pointer.WentDown);
        // The frame of the press drags too, so nine more make ten. At 6 px a frame Right ends at
        // 200 + 60, and the half-leaning stick at 200 - 30.
        _host.Step(9);

        // Ten frames of 0.02 s at 0.75 screen widths (400 px) a second, the stick's lean scaling it: 60 px at full lean.
        Assert.True(Pointer.IsHeld);
        Assert.Equal(xAfterTenFrames, Pointer.Position.X, 2);
        Assert.Equal(400f, Pointer.Position.Y);

        _keys.Held = Key.None;
        _keys.Stick = 0f;
        _host.Step();
        Assert.True(Pointer.WentUp);
    }

    [Fact]
    public void Keys_leave_the_controls_alone_a_focused_one_or_an_open_screen_takes_the_arrows_and_a_pointer_over_a_button_steers_from_the_centre()
    {
        // A button under the pointer's place (the middle of 400 × 800 is 200, 400; the button covers 150..250 by 250..350).
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Button", canvas.Transform).AddComponent<RectTransform>();
        // 270 canvas units come to 100 px on this 400 px wide screen (a scale of 400 / 1080), and
        // the offset of -270 puts the button's centre 100 px below the screen's, at y 300.
        rect.SizeDelta = new Vector2(270f, 270f);
        rect.AnchoredPosition = new Vector2(0f, -270f);
        var button = rect.GameObject.AddComponent<Button>();
        _host.Step();
        _host.Pointer.MoveTo(200f, 300f);
        Assert.Same(button, Selectable.At(new Vector2(200f, 300f)));

        UiFocus.Focus(button);
        _keys.Held = Key.Right;
        _host.Step(3);
        Assert.False(Pointer.IsHeld);

        // A frame without a key or a focus comes first, so that the next Right begins a press of
        // its own.
        _keys.Held = Key.None;
        UiFocus.Clear();
        _host.Step();
        _keys.Held = Key.Right;
        _host.Step();
        Assert.True(Pointer.WentDown);
        // The pointer's own y is 300, on the button; 400 shows that the press went to the centre
        // instead.
        Assert.Equal(400f, Pointer.Position.Y);
    }

    [Fact]
    public void A_drag_starts_where_the_pointer_is_and_a_mouse_press_takes_over_without_a_second_press()
    {
        _host.Pointer.MoveTo(100f, 300f);
        _keys.Held = Key.GamepadLeft;
        _host.Step(2);
        // Two frames of 6 px take x from 100 to 88, while y keeps the pointer's 300.
        Assert.Equal((88f, 300f), (Pointer.Position.X, Pointer.Position.Y));

        // The key is still down, so the hold carries on: the position jumps to the mouse, but
        // WentDown stays false. WentUp comes once both the mouse and the key are let go.
        _host.Pointer.Press(250f, 500f);
        _host.Step();
        Assert.False(Pointer.WentDown);
        Assert.Equal(250f, Pointer.Position.X);

        _host.Pointer.Release();
        _keys.Held = Key.None;
        _host.Step();
        Assert.True(Pointer.WentUp);
    }

    [Fact]
    public void Without_a_key_source_it_is_the_pointer_alone_quick_clicks_included()
    {
        Keyboard.Source = null;
        _host.Pointer.Press(10f, 20f);
        _host.Step();
        Assert.True(Pointer.WentDown);
        _host.Pointer.Release();
        _host.Step();
        Assert.True(Pointer.WentUp);
        Assert.Equal(10f, Pointer.Position.X);

        // A click begun and ended between two samples comes through whole.
        _host.Pointer.Press(30f, 40f);
        _host.Pointer.Release();
        _host.Step();
        Assert.True(Pointer.WentDown && Pointer.WentUp && !Pointer.IsHeld);
    }

    private sealed class HeldKeys : IKeySource
    {
        public Key Held { get; set; }

        public float Stick { get; set; }

        public float StickX => Stick;

        /// <summary>
        /// Held is None while no key is down, so without the first test None itself would count as
        /// pressed.
        /// </summary>
        public bool IsDown(Key key) => key != Key.None && key == Held;
    }
}
