using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Feeds the pointer model from the window: the left mouse button, touch point 0 where the platform reports
/// touches, the steering keys and the first gamepad. Left/Right and A/D, the gamepad's d-pad and its left stick
/// act as a drag: holding one presses a synthetic pointer where the pointer is (or at the centre), then moves it
/// sideways (at a steady speed, or as far as the stick is pushed) until it is let go. Enter, Space and the
/// gamepad's A button tap: on the topmost button that can take a click (Continue), else where the pointer is.
/// </summary>
public sealed class WindowPointer : IPointerSource, IDisposable
{
    /// <summary>Speed of the key-driven drag, in widths of the screen's upright part (<see cref="Screen.UprightWidth"/>) per second.</summary>
    public const float KeySteerSpeed = 0.75f;

    /// <summary>How far the stick must lean before it steers, as a fraction of its travel.</summary>
    public const float StickDeadZone = 0.25f;

    private const int Gamepad = 0;

    private bool _keyDrag;
    private Vector2 _keyPosition;
    private int _tapStage;
    private Vector2 _tapPosition;
    private bool _tapKeyQueued;
    private X11ButtonEvents? _buttonEvents;
    private bool _buttonEventsTried;

    /// <summary>Whether the current press comes from the steering keys rather than the mouse or a touch.</summary>
    public bool IsKeyDragging => _keyDrag;

    /// <summary>
    /// Called by the host for Enter, Space or keypad Enter taken from raylib's queue of pressed keys: a tap whose
    /// press and release fell inside one frame is only in that queue, not in the keys' state.
    /// </summary>
    public void QueueTapKey() => _tapKeyQueued = true;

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
        if (_tapStage == 0 && !frame.Held && tapAsked)
        {
            _tapStage = 2;
            _tapPosition = TapTarget(width, height);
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
            _keyDrag = false;
        }
        else if (RL.IsMouseButtonDown(MouseButton.Left))
        {
            held = true;
            position = RL.GetMousePosition();
            _keyDrag = false;
        }
        else
        {
            var stick = StickLean();
            var right = RL.IsKeyDown(KeyboardKey.Right) || RL.IsKeyDown(KeyboardKey.D) || PadDown(GamepadButton.LeftFaceRight);
            var left = RL.IsKeyDown(KeyboardKey.Left) || RL.IsKeyDown(KeyboardKey.A) || PadDown(GamepadButton.LeftFaceLeft);
            held = left || right || stick != 0f;
            if (held && !_keyDrag)
            {
                _keyDrag = true;
                var mouse = RL.GetMousePosition();
                var inside = RL.IsCursorOnScreen() && mouse.X >= 0 && mouse.X < width && mouse.Y >= 0 && mouse.Y < height;
                _keyPosition = inside ? mouse : new Vector2(width * 0.5f, height * 0.5f);
            }
            else if (!held)
            {
                _keyDrag = false;
            }

            if (_keyDrag)
            {
                var direction = (right ? 1f : 0f) - (left ? 1f : 0f);
                if (direction == 0f)
                {
                    direction = stick;
                }

                // Against the upright width the steering is measured by, so that the keys steer as fast in a landscape window.
                var x = _keyPosition.X + (direction * KeySteerSpeed * Screen.UprightWidth * Time.UnscaledDeltaTime);
                _keyPosition.X = Math.Clamp(x, 0f, width - 1f);
            }

            position = _keyDrag ? _keyPosition : RL.GetMousePosition();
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

    /// <summary>The left stick's sideways lean past the dead zone, rescaled to -1..1; 0 without a gamepad.</summary>
    private static float StickLean()
    {
        if (!RL.IsGamepadAvailable(Gamepad))
        {
            return 0f;
        }

        return Lean(RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX));
    }

    /// <summary>A stick axis (-1..1) as a steering lean: 0 inside the dead zone, then rising evenly to ±1 at full travel.</summary>
    internal static float Lean(float axis)
    {
        var magnitude = MathF.Abs(axis);
        return magnitude < StickDeadZone || float.IsNaN(axis) ? 0f : MathF.Sign(axis) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private static bool PadDown(GamepadButton button) => RL.IsGamepadAvailable(Gamepad) && RL.IsGamepadButtonDown(Gamepad, button);

    private bool TapPressed()
    {
        var key = _tapKeyQueued;
        _tapKeyQueued = false;
        return key || (RL.IsGamepadAvailable(Gamepad) && RL.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown));
    }

    private static Vector2 TapTarget(int width, int height)
    {
        if (UiInput.TopmostClickable() is { } button)
        {
            var rect = button.RectTransform.GetScreenRect();
            return new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        }

        var mouse = RL.GetMousePosition();
        var inside = RL.IsCursorOnScreen() && mouse.X >= 0 && mouse.X < width && mouse.Y >= 0 && mouse.Y < height;
        return inside ? mouse : new Vector2(width * 0.5f, height * 0.5f);
    }
}
