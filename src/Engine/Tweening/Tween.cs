using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Tweens are pooled: once a tween has ended or been killed its handle
/// goes stale, and every call on a stale handle (or on <c>default</c>) does nothing, even after the pool has reused
/// the slot for another tween. Handles are small values; keep them in fields and compare them freely.
/// </summary>
/// <remarks>
/// <para>A tween starts playing by itself: it reads its start value when its delay has passed (inside a sequence,
/// when the sequence reaches it) and moves on every tween phase of the frame, after routines. The default ease is
/// <see cref="Easing.Default"/> (out-quad). A top-level tween ends, and its handle goes stale, as soon as it reaches
/// its end; its completion callbacks run right after that.</para>
/// <para>A tween added to a sequence belongs to it: <see cref="Play"/>, <see cref="Pause"/>, <see cref="Complete"/>
/// and <see cref="Kill"/> on its own handle do nothing; control the sequence. Its completion callbacks run when the
/// sequence plays past its end.</para>
/// <para>Which callbacks run when a tween ends early:
/// <list type="bullet">
/// <item><see cref="Kill"/> without completion: none. Values stay where they are.</item>
/// <item><see cref="Kill"/> with completion: every value the tween (or each tween the sequence holds, reached or
/// not) drives jumps to its end, in timeline order; then only the completion callbacks registered with
/// <see cref="OnComplete"/> on the killed handle itself run, once. Callbacks appended or inserted into a sequence,
/// and completion callbacks of the tweens nested in it, do not run, so an interrupted sequence never runs the
/// steps it did not reach.</item>
/// <item><see cref="Complete"/>: the tween plays to its end at once as if its time had run out: everything it holds
/// that has not yet run runs now, in timeline order (sequence callbacks and nested completions included), then its
/// own completion callbacks. An endless loop completes at the end of the loop it is in.</item>
/// <item>A destroyed target: the tween is killed silently, without completion, at its next advance.</item>
/// </list>
/// A callback never runs twice: a tween is freed before its own completion callbacks run, so killing or completing
/// it (or the sequence holding it) from inside any of its callbacks is a no-op or ends the rest cleanly, and never
/// throws. An exception thrown by a callback is logged and the frame goes on; one thrown by a getter or setter ends
/// that tween.</para>
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    internal Tween(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }

    internal int Generation { get; }

    /// <summary>True until the tween ends or is killed; false for <c>default</c> and for stale handles.</summary>
    public bool IsActive => TweenEngine.IsValid(Slot, Generation);

    /// <summary>True while the tween is active and not paused (for a nested tween: while its sequence plays).</summary>
    public bool IsPlaying => TweenEngine.IsPlaying(Slot, Generation);

    /// <summary>Length of one loop in seconds, without the delay; for a sequence, the length of its timeline; 0 when stale.</summary>
    public float Duration => IsActive ? TweenEngine.Slot(Slot).Duration : 0f;

    /// <summary>The object whose destruction kills the tween and by which <see cref="KillTarget"/> finds it.</summary>
    public EngineObject? Target => IsActive ? TweenEngine.GetTarget(Slot) : null;

    /// <summary>Top-level tweens and sequences alive now (the tweens a sequence holds count with it).</summary>
    public static int ActiveCount => TweenEngine.ActiveCount;

    // ----- creation -----

    /// <summary>Tweens a float from the getter's value (read when the tween starts) to <paramref name="end"/> through the setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = Create(TweenKind.Float, duration, getter, setter);
        TweenEngine.Slot(t.Slot).End = end;
        return t;
    }

    /// <summary>
    /// Tweens a float of <paramref name="target"/> through a getter and a setter that take it as an argument, so
    /// that static lambdas serve (<c>Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, 0.5f)</c>)
    /// and starting the tween allocates nothing. An engine object as target also becomes the tween's
    /// <see cref="Target"/>.
    /// </summary>
    public static Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = TweenEngine.Allocate(TweenKind.TargetFloat, duration);
        TweenEngine.SetTargetAccessors(s, target, getter, setter);
        TweenEngine.Slot(s).End = end;
        return new Tween(s, TweenEngine.GenerationOf(s));
    }

    /// <summary>Tweens a <see cref="Vector2"/> through a getter and a setter.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Create(TweenKind.Vector2, duration, getter, setter);
        TweenEngine.Values(t.Slot).To = new Vector4(end, 0f, 0f);
        return t;
    }

    /// <summary>Tweens a <see cref="Vector3"/> through a getter and a setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = Create(TweenKind.Vector3, duration, getter, setter);
        TweenEngine.Values(t.Slot).To = new Vector4(end, 0f);
        return t;
    }

    /// <summary>Tweens a <see cref="Color"/> (all four channels) through a getter and a setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var t = Create(TweenKind.Color, duration, getter, setter);
        TweenEngine.Values(t.Slot).To = end.ToVector4();
        return t;
    }

    /// <summary>An empty sequence, playing; add tweens to it before the next tween phase.</summary>
    public static Sequence Sequence()
    {
        var s = TweenEngine.Allocate(TweenKind.Sequence, 0f);
        return new Sequence(new Tween(s, TweenEngine.GenerationOf(s)));
    }

    // ----- global control -----

    /// <summary>Kills every top-level tween and sequence; returns how many. See the type's remarks for the callbacks.</summary>
    public static int KillAll(bool complete = false) => TweenEngine.KillAll(complete);

    /// <summary>Kills every top-level tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    /// <remarks>Tweens nested in a sequence are not matched on their own: give the sequence the target.</remarks>
    public static int KillTarget(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenEngine.KillTarget(target, complete);
    }

    // ----- settings (each returns the same handle, so calls chain) -----

    /// <summary>Sets the easing curve (default out-quad). On a sequence it has no effect.</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive)
        {
            TweenEngine.Slot(Slot).Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; set it before the tween starts or is added to a sequence.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && (TweenEngine.Slot(Slot).Flags & TweenFlags.Started) == 0)
        {
            TweenEngine.Slot(Slot).Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        }

        return this;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> times (-1: endless), restarting from the start values each time; set it before
    /// adding the tween to a sequence, where an endless loop counts as one.
    /// </summary>
    public Tween SetLoops(int loops)
    {
        if (IsActive)
        {
            TweenEngine.SetLoops(Slot, loops < 0 ? -1 : Math.Max(1, loops));
        }

        return this;
    }

    /// <summary>Rounds every tweened component to a whole number.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (IsActive)
        {
            ref var n = ref TweenEngine.Slot(Slot);
            n.Flags = snapping ? n.Flags | TweenFlags.Snapping : n.Flags & ~TweenFlags.Snapping;
        }

        return this;
    }

    /// <summary>Ties the tween to an object: destroying it kills the tween, and <see cref="KillTarget"/> finds it by it.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        if (IsActive)
        {
            TweenEngine.SetTarget(Slot, target);
        }

        return this;
    }

    /// <summary>With true, the tween moves with real time, unaffected by the time scale (for pause menus and fades).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (IsActive)
        {
            ref var n = ref TweenEngine.Slot(Slot);
            n.Flags = unscaled ? n.Flags | TweenFlags.Unscaled : n.Flags & ~TweenFlags.Unscaled;
        }

        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (or is killed with completion); see the remarks.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive)
        {
            TweenEngine.AddCompletion(Slot, callback);
        }

        return this;
    }

    // ----- control -----

    /// <summary>Resumes a paused tween; a new tween already plays.</summary>
    public Tween Play()
    {
        TweenEngine.SetPlaying(Slot, Generation, true);
        return this;
    }

    /// <summary>Stops advancing the tween where it is, until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        TweenEngine.SetPlaying(Slot, Generation, false);
        return this;
    }

    /// <summary>Plays the tween to its end at once, running what it has not yet run; see the remarks.</summary>
    public void Complete() => TweenEngine.Complete(Slot, Generation);

    /// <summary>Ends the tween now; with <paramref name="complete"/> its values jump to the end first. See the remarks for callbacks.</summary>
    public void Kill(bool complete = false) => TweenEngine.Kill(Slot, Generation, complete);

    /// <summary>A routine wait that ends once this tween has completed or been killed.</summary>
    public WaitForTween WaitForCompletion() => new(this);

    /// <summary>
    /// True when both handles refer to the same run of the same pooled slot; a stale handle never equals the tween that
    /// reuses its slot.
    /// </summary>
    public bool Equals(Tween other) => Slot == other.Slot && Generation == other.Generation;

    /// <summary>True for a <see cref="Tween"/> equal to this one (see <see cref="Equals(Tween)"/>).</summary>
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <summary>A hash of the slot and its run, consistent with <see cref="Equals(Tween)"/>.</summary>
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    /// <summary>True when both handles refer to the same tween (see <see cref="Equals(Tween)"/>).</summary>
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    /// <summary>True when the handles refer to different tweens or runs.</summary>
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private static Tween Create(TweenKind kind, float duration, Delegate getter, Delegate setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = TweenEngine.Allocate(kind, duration);
        TweenEngine.SetAccessors(s, getter, setter);

        return new Tween(s, TweenEngine.GenerationOf(s));
    }

    internal static Tween Create(TweenKind kind, Transform transform, Vector4 to, float duration, byte variant = 0)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = TweenEngine.Allocate(kind, duration);
        ref var values = ref TweenEngine.Values(s);
        values.To = to;
        values.Variant = variant;
        TweenEngine.SetTransform(s, transform);
        return new Tween(s, values.Generation);
    }
}
