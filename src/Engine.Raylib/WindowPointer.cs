using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Feeds the pointer model from the window: the left mouse button, touch point 0 where the platform reports
/// touches, and the steering keys. Left/Right and A/D act as a drag: holding one presses a synthetic pointer
/// where the pointer is (or at the centre), then moves it sideways at a steady speed until the key is let go.
/// </summary>
public sealed class WindowPointer : IPointerSource
{
    /// <summary>Speed of the key-driven drag, in screen widths per second.</summary>
    public const float KeySteerSpeed = 0.75f;

    private bool _keyDrag;
    private Vector2 _keyPosition;

    /// <summary>Whether the current press comes from the steering keys rather than the mouse or a touch.</summary>
    public bool IsKeyDragging => _keyDrag;

    public void Sample(ref PointerFrame frame)
    {
        var wasHeld = frame.Held;
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();

        bool held;
        Vector2 position;
        if (RL.GetTouchPointCount() > 0)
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
            var right = RL.IsKeyDown(KeyboardKey.Right) || RL.IsKeyDown(KeyboardKey.D);
            var left = RL.IsKeyDown(KeyboardKey.Left) || RL.IsKeyDown(KeyboardKey.A);
            held = left || right;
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
                var x = _keyPosition.X + (direction * KeySteerSpeed * width * Time.UnscaledDeltaTime);
                _keyPosition.X = Math.Clamp(x, 0f, width - 1f);
            }

            position = _keyDrag ? _keyPosition : RL.GetMousePosition();
        }

        frame.WentDown = held && !wasHeld;
        frame.WentUp = !held && wasHeld;
        frame.Held = held;
        frame.Position = position;
    }
}
