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

    /// <summary>Whether the pointer is held down as the script stands now (a release takes it up at once).</summary>
    public bool IsHeld => _held;

    /// <summary>Where the pointer is, in screen pixels from the top left.</summary>
    public Vector2 Position => _position;

    /// <summary>
    /// Presses at (<paramref name="x"/>, <paramref name="y"/>) pixels: the next frame sees the press and the pointer
    /// held.
    /// </summary>
    public void Press(float x, float y)
    {
        _position = new Vector2(x, y);
        _down = true;
        _held = true;
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) pixels, held or not.</summary>
    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    /// <summary>Moves the pointer by (<paramref name="dx"/>, <paramref name="dy"/>) pixels, held or not.</summary>
    public void MoveBy(float dx, float dy) => _position += new Vector2(dx, dy);

    /// <summary>Lets go: the next frame sees the release. Nothing to release when the pointer is already up.</summary>
    public void Release()
    {
        if (_held || _down)
        {
            _up = true;
        }

        _held = false;
    }

    /// <inheritdoc/>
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
