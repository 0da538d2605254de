using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// What advancing one pooled tween reads every frame, packed together (40 bytes) so that advancing thousands of
/// float tweens streams through one flat array; what a frame rarely needs lives in <see cref="TweenValues"/>, and
/// the other references in <see cref="TweenRefs"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct TweenSlot
{
    /// <summary>The setter of an accessor tween, typed by its kind.</summary>
    public Delegate? Setter;

    /// <summary>The object handed to accessors that take one.</summary>
    public object? State;

    /// <summary>Seconds since the tween began, its delay included; for a nested tween, since its start in the sequence.</summary>
    public float Time;
    public float Delay;

    /// <summary>Length of one loop; for a sequence, of its content.</summary>
    public float Duration;

    /// <summary>Start value of a float tween (<see cref="TweenKind.Float"/>, <see cref="TweenKind.TargetFloat"/>).</summary>
    public float Start;

    /// <summary>End value of a float tween.</summary>
    public float End;
    public TweenFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
}
