using System.Numerics;
using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// The per-frame state of one pooled tween, kept free of references and to one cache line so that advancing
/// thousands of tweens streams through a flat array. References live in parallel arrays of <see cref="TweenEngine"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct TweenSlot
{
    /// <summary>Start value (float in X; vectors, colours and quaternions in order; for jumps the hop count in W).</summary>
    public Vector4 From;

    /// <summary>End value, laid out as <see cref="From"/> (for jumps the jump power in W).</summary>
    public Vector4 To;

    /// <summary>Seconds since the tween began, its delay included; for a nested tween, since its start in the sequence.</summary>
    public float Time;
    public float Delay;

    /// <summary>Length of one loop; for a sequence, of its content.</summary>
    public float Duration;

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops;
    public int LoopsDone;
    public int Generation;
    public TweenKind Kind;
    public Ease Ease;

    /// <summary>Axis of a per-axis move (0, 1, 2) or <see cref="RotateMode"/> of an Euler rotation.</summary>
    public byte Variant;
    public TweenFlags Flags;
}
