using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks, made with <see cref="Tween.Sequence"/>. It converts to a
/// <see cref="Tween"/>, which controls it like any tween (kill, complete, pause, wait); the rules on which callbacks
/// run when it is killed are on <see cref="Tween"/>. A tween added to it must be fresh: created in this frame's
/// code, not yet started and not in another sequence; it then plays only as part of the sequence.
/// </summary>
/// <remarks>
/// With loops, every repetition restarts the timeline: the tweens go back to the start values they read the first
/// time, and callbacks run again. Tweens reached at the same moment advance, and callbacks run, in the order they
/// were added.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal Sequence(Tween tween) => Tween = tween;

    /// <summary>The sequence as a tween handle.</summary>
    public Tween Tween { get; }

    /// <summary>True until the sequence ends or is killed; false for <c>default</c> and stale handles.</summary>
    public bool IsActive => Tween.IsActive;

    /// <summary>Length of the timeline so far, in seconds, without delay and loops.</summary>
    public float Duration => Tween.Duration;

    /// <summary>
    /// The sequence as the tween handle that controls it, so that it can be nested, waited for or killed like any
    /// tween.
    /// </summary>
    public static implicit operator Tween(Sequence sequence) => sequence.Tween;

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added before it (0 when it is the first).</summary>
    public Sequence Join(Tween tween) => Add(tween, IsActive ? TweenEngine.LastStart(Tween.Slot) : 0f);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Add(tween, atPosition);

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (IsActive && seconds > 0f && float.IsFinite(seconds))
        {
            TweenEngine.Slot(Tween.Slot).Duration += seconds;
        }

        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline; it runs when the sequence plays past that moment.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsActive)
        {
            TweenEngine.AddCallback(Tween.Slot, atPosition, callback);
        }

        return this;
    }

    /// <inheritdoc cref="Tween.SetLoops"/>
    public Sequence SetLoops(int loops)
    {
        Tween.SetLoops(loops);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds)
    {
        Tween.SetDelay(seconds);
        return this;
    }

    /// <inheritdoc cref="Tween.SetTarget"/>
    public Sequence SetTarget(EngineObject? target)
    {
        Tween.SetTarget(target);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUnscaledTime"/>
    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        Tween.SetUnscaledTime(unscaled);
        return this;
    }

    /// <summary>Adds a callback run once when the whole sequence ends (after its last loop), or when it is killed with completion.</summary>
    public Sequence OnComplete(Action? callback)
    {
        Tween.OnComplete(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public Sequence Play()
    {
        Tween.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Pause"/>
    public Sequence Pause()
    {
        Tween.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete() => Tween.Complete();

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => Tween.Kill(complete);

    /// <inheritdoc cref="Tween.WaitForCompletion"/>
    public WaitForTween WaitForCompletion() => Tween.WaitForCompletion();

    /// <summary>True when both handles refer to the same sequence, alive or stale.</summary>
    public bool Equals(Sequence other) => Tween.Equals(other.Tween);

    /// <summary>True for a <see cref="Sequence"/> that refers to the same sequence.</summary>
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    /// <summary>The hash of the underlying tween handle.</summary>
    public override int GetHashCode() => Tween.GetHashCode();

    /// <summary>True when both handles refer to the same sequence.</summary>
    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    /// <summary>True when the handles refer to different sequences.</summary>
    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private Sequence Add(Tween tween, float at)
    {
        if (IsActive && tween.IsActive && TweenEngine.Nest(Tween.Slot, tween.Slot, at))
        {
            TweenEngine.SetLastStart(Tween.Slot, Math.Max(0f, at));
        }

        return this;
    }
}
