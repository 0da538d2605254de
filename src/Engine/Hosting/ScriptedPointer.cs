using System.Numerics;
using Tinmarsh.Engine.Input;

namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// Pointer input for the headless host: presses, moves and releases queued by a test or a bot, applied at the
/// next frame's sampling. A press and a release queued for one frame both show in that frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private bool _down;
    private bool _up;
    private bool _held;
    private Vector2 _position;

    public bool IsHeld => _held;

    public Vector2 Position => _position;

    public void Press(float x, float y)
    {
        _position = new Vector2(x, y);
        _down = true;
        _held = true;
    }

    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    public void MoveBy(float dx, float dy) => _position += new Vector2(dx, dy);

    public void Release()
    {
        if (_held || _down)
        {
            _up = true;
        }

        _held = false;
    }

    public void Sample(ref PointerFrame frame)
    {
        frame.WentDown = _down;
        frame.WentUp = _up;
        frame.Held = _held;
        frame.Position = _position;
        _down = false;
        _up = false;
    }
}
