using System.Numerics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Input;

/// <summary>
/// The runner's keyboard and gamepad steering, on top of the window's pointer: Left/Right and A/D, the d-pad and the
/// left stick act as a drag. Holding one presses a synthetic pointer where the pointer is (or at the centre), then
/// moves it sideways (at a steady speed, or as far as the stick is pushed) until it is let go. A press of the mouse,
/// a touch or a tap key wins over the keys.
/// </summary>
public sealed class KeySteering : IPointerSource
{
    /// <summary>Speed of the key-driven drag, in widths of the screen's upright part (<see cref="Screen.UprightWidth"/>) per second.</summary>
    public const float KeySteerSpeed = 0.75f;

    private readonly IPointerSource _inner;
    private PointerFrame _innerFrame;
    private bool _keyDrag;
    private Vector2 _keyPosition;

    public KeySteering(IPointerSource inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>Whether the current press comes from the steering keys rather than the mouse or a touch.</summary>
    public bool IsKeyDragging => _keyDrag;

    public void Sample(ref PointerFrame frame)
    {
        var wasHeld = frame.Held;
        _inner.Sample(ref _innerFrame);

        bool held;
        Vector2 position;
        if (_innerFrame.Held)
        {
            held = true;
            position = _innerFrame.Position;
            _keyDrag = false;
        }
        else
        {
            var width = Screen.Width;
            var height = Screen.Height;
            var stick = Keyboard.StickX;
            var right = Keyboard.IsDown(Key.Right) || Keyboard.IsDown(Key.D) || Keyboard.IsDown(Key.GamepadRight);
            var left = Keyboard.IsDown(Key.Left) || Keyboard.IsDown(Key.A) || Keyboard.IsDown(Key.GamepadLeft);
            held = left || right || stick != 0f;

            // While a screen is open or a control has the focus, the arrows move the focus; they steer only from
            // a start panel that no key has entered.
            if (held && !_keyDrag && (UiScreens.IsAnyOpen || UiFocus.Focused is not null))
            {
                held = false;
            }

            if (held && !_keyDrag)
            {
                _keyDrag = true;
                var seen = _innerFrame.Position;
                var inside = seen.X >= 0 && seen.X < width && seen.Y >= 0 && seen.Y < height;
                _keyPosition = inside && Selectable.At(seen) is null ? seen : new Vector2(width * 0.5f, height * 0.5f);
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

            position = _keyDrag ? _keyPosition : _innerFrame.Position;
        }

        frame.WentDown = held && !wasHeld;
        frame.WentUp = !held && wasHeld;
        if (!held && !wasHeld && _innerFrame.WentDown && _innerFrame.WentUp)
        {
            // A click pressed and released between two samples: down and up in this one, as the pointer gave it.
            frame.WentDown = true;
            frame.WentUp = true;
        }

        frame.Held = held;
        frame.Position = position;
    }
}
