using System.Numerics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Input;

/// <summary>
/// Turns the primary pointer into press, move and release callbacks. Moves are reported as deltas scaled to a
/// screen 1080 pixels wide, so one swipe means the same on every resolution; on a screen wider than an upright
/// 9:16 one the scale is taken from its upright part (<see cref="Screen.UprightWidth"/>), so that in a landscape
/// window the hand still follows the pointer. One instance lives in the game scene.
/// </summary>
public sealed class InputController : SceneSingletonComponent<InputController>
{
    private const float ReferenceWidth = 1080f;

    // Zero: every held frame reports, a standing pointer included; only a not-a-number delta fails the test.
    private readonly float _threshold = 0f;

    private Vector3 _lastInput;

    /// <summary>Called with the pointer position (pixels) in the frame the pointer goes down.</summary>
    public event Action<Vector3>? Pressed;

    /// <summary>Called with the scaled movement since the last reported position, every frame the pointer is held.</summary>
    public event Action<Vector3>? Moved;

    /// <summary>Called with the pointer position in the frame the pointer goes up.</summary>
    public event Action<Vector3>? Released;

    protected override void Update()
    {
        if (Pointer.WentDown)
        {
            var position = Pointer.Position;
            _lastInput = position;
            Pressed?.Invoke(position);
        }
        else if (Pointer.WentUp)
        {
            Released?.Invoke(Pointer.Position);
        }
        else if (Pointer.IsHeld)
        {
            var p = Pointer.Position;
            var w = Screen.UprightWidth;
            var delta = new Vector3(
                (p.X - _lastInput.X) * ReferenceWidth / w,
                (p.Y - _lastInput.Y) * ReferenceWidth / w,
                (p.Z - _lastInput.Z) * ReferenceWidth / w);
            if (delta.Length() >= _threshold)
            {
                _lastInput = p;
                Moved?.Invoke(delta);
            }
        }
    }
}
