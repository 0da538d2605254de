using System.Numerics;

namespace Tinmarsh.Engine.Tweening;

/// <summary>The state of one pooled tween that a running float tween does not touch per frame; indexed like <see cref="TweenSlot"/>.</summary>
internal struct TweenValues
{
    /// <summary>Start value of every kind but the float tweens (vectors, colours and quaternions in order; for jumps the hop count in W).</summary>
    public Vector4 From;

    /// <summary>End value, laid out as <see cref="From"/> (for jumps the jump power in W).</summary>
    public Vector4 To;

    /// <summary>Number of loops; -1 for endless. Anything but 1 also sets <see cref="TweenFlags.Looping"/>.</summary>
    public int Loops;
    public int LoopsDone;
    public int Generation;

    /// <summary>Axis of a per-axis move (0, 1, 2) or <see cref="RotateMode"/> of an Euler rotation.</summary>
    public byte Variant;
}
