using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Feeds the pointer model from the window: the left mouse button, touch point 0 where the platform reports
/// touches, and the tap keys: Enter, Space and the first gamepad's A button tap on the control the focus names
/// (<see cref="UiFocus.SubmitTarget"/>: the focused one, or the panel's obvious one, as Continue), else where the
/// pointer is, or the middle of the window when the pointer is out of it or over a control, so that a key with no
/// control chosen presses the game and not a button. Steering with keys is a game's own: it wraps this source.
/// </summary>
public sealed class WindowPointer : IPointerSource, IDisposable
{
    /// <summary>How far the stick must lean before it counts, as a fraction of its travel.</summary>
    public const float StickDeadZone = 0.25f;


    private int _tapStage;
    private Vector2 _tapPosition;
    private bool _tapKeyQueued;
    private Vector2? _tapQueuedAt;
    private X11ButtonEvents? _buttonEvents;
    private bool _buttonEventsTried;

    /// <summary>
    /// Called by the host for Enter, Space or keypad Enter taken from raylib's queue of pressed keys: a tap whose
    /// press and release fell inside one frame is only in that queue, not in the keys' state.
    /// </summary>
    public void QueueTapKey() => _tapKeyQueued = true;

    /// <summary>
    /// A tap at a window pixel at the next sample, as Escape's press on a screen's Back is: it goes through the
    /// pointer like a click, so a recording of the session holds it.
    /// </summary>
    public void QueueTapAt(Vector2 position) => _tapQueuedAt = position;

    /// <summary>Reads the window's mouse, first touch and tap keys into <paramref name="frame"/>, once per step of the frame loop.</summary>
    public void Sample(ref PointerFrame frame)
    {
        var wasHeld = frame.Held;
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (!_buttonEventsTried)
        {
            _buttonEventsTried = true;
            _buttonEvents = X11ButtonEvents.TryOpen();
        }

        var clickBetweenFrames = _buttonEvents?.TakeClick() ?? false;

        bool held;
        Vector2 position;
        // Taken every sample, so that a key tapped while the pointer is held is dropped rather than kept for later.
        var tapAsked = TapPressed();
        var tapAt = _tapQueuedAt;
        _tapQueuedAt = null;
        if (_tapStage == 0 && !frame.Held && tapAt is { } at)
        {
            _tapStage = 2;
            _tapPosition = at;
        }
        else if (_tapStage == 0 && !frame.Held && tapAsked && TapTarget(width, height) is { } target)
        {
            _tapStage = 2;
            _tapPosition = target;
        }

        if (_tapStage > 0)
        {
            // Down in one frame, up in the next, in one place: a click for the buttons, a press for the game.
            held = _tapStage == 2;
            position = _tapPosition;
            _tapStage--;
        }
        else if (RL.GetTouchPointCount() > 0)
        {
            held = true;
            position = RL.GetTouchPosition(0);
        }
        else
        {
            held = RL.IsMouseButtonDown(MouseButton.Left);
            position = RL.GetMousePosition();
        }

        frame.WentDown = held && !wasHeld;
        frame.WentUp = !held && wasHeld;
        if (held || wasHeld)
        {
            _buttonEvents?.ForgetPress();
        }
        else if (clickBetweenFrames && RL.IsCursorOnScreen() && position.X >= 0 && position.X < width && position.Y >= 0 && position.Y < height)
        {
            // Pressed and released since the last sample: raylib's state never showed it, so it goes down and up in this one.
            frame.WentDown = true;
            frame.WentUp = true;
        }

        frame.Held = held;
        frame.Position = position;
    }

    /// <summary>Closes the connection that hears the button's events.</summary>
    public void Dispose()
    {
        _buttonEvents?.Dispose();
        _buttonEvents = null;
    }

    /// <summary>A stick axis (-1..1) as a steering lean: 0 inside the dead zone, then rising evenly to ±1 at full travel.</summary>
    internal static float Lean(float axis)
    {
        var magnitude = MathF.Abs(axis);
        return magnitude < StickDeadZone || float.IsNaN(axis) ? 0f : MathF.Sign(axis) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private bool TapPressed()
    {
        var key = _tapKeyQueued;
        _tapKeyQueued = false;
        return key || (WindowPad.Instance.IsAvailable && WindowPad.Instance.WasPressed(GamepadButton.RightFaceDown));
    }

    private static Vector2? TapTarget(int width, int height)
    {
        if (UiFocus.SubmitTarget is { } control)
        {
            // A slider's middle is no value anyone chose: Enter on it presses nothing.
            return control.TakesSubmit ? control.ScreenCenter : null;
        }

        var mouse = RL.GetMousePosition();
        var inside = RL.IsCursorOnScreen() && mouse.X >= 0 && mouse.X < width && mouse.Y >= 0 && mouse.Y < height;
        return inside && Selectable.At(mouse) is null ? mouse : new Vector2(width * 0.5f, height * 0.5f);
    }
}
