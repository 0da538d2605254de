using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// Owns every tween: a pool of slots (flat arrays indexed by slot), the ordered list of running top-level tweens,
/// and the advance that the frame loop calls once per frame. Tweens nested in a sequence are advanced by it.
/// </summary>
/// <remarks>
/// A handle names a slot and the generation it was issued for; a slot gets a fresh generation each time it is
/// reused, so a stale handle finds a different generation and does nothing. A tween is freed the moment it ends or
/// is killed, even from inside a callback: every step that runs user code afterwards checks its own generation
/// again before touching the slot.
/// </remarks>
internal static partial class TweenEngine
{
    private const int InitialCapacity = 256;

    private static TweenSlot[] s_slots = new TweenSlot[InitialCapacity];
    private static TweenValues[] s_values = new TweenValues[InitialCapacity];
    private static TweenLinks[] s_links = new TweenLinks[InitialCapacity];
    private static TweenRefs[] s_refs = new TweenRefs[InitialCapacity];

    private static int[] s_free = new int[InitialCapacity];
    private static int s_freeCount;
    private static int s_used;

    // The running top-level tweens, in the order they were started; a pass walking it may add to it, and its holes
    // are closed once no pass walks it.
    private static readonly PhaseList<int, ActiveIndex> s_active = new(default, InitialCapacity);

    // The index in the running list that the advance is at, for its exception handler.
    private static int s_advancing;

    // Never reset, so that a handle kept across an engine reset stays stale.
    private static int s_lastGeneration;

    /// <summary>Top-level tweens and sequences that are alive (nested tweens are counted with their sequence).</summary>
    public static int ActiveCount => s_active.LiveCount;

    internal static void Reset()
    {
        Array.Clear(s_slots);
        Array.Clear(s_values);
        Array.Clear(s_links);
        Array.Clear(s_refs);
        s_active.Clear();
        s_freeCount = 0;
        s_used = 0;
    }

    // ----- handles -----

    public static bool IsValid(int slot, int generation) =>
        (uint)slot < (uint)s_used && s_values[slot].Generation == generation && (s_slots[slot].Flags & TweenFlags.Alive) != 0;

    /// <summary>True while the tween is alive and has not reached its end.</summary>
    public static bool IsRunning(int slot, int generation) =>
        IsValid(slot, generation) && (s_slots[slot].Flags & TweenFlags.Completed) == 0;

    public static bool IsRoot(int slot, int generation) => IsValid(slot, generation) && s_links[slot].Parent < 0;

    public static ref TweenSlot Slot(int slot) => ref s_slots[slot];

    public static ref TweenValues Values(int slot) => ref s_values[slot];

    public static int GenerationOf(int slot) => s_values[slot].Generation;

    /// <summary>Sets the number of loops (-1: endless), keeping <see cref="TweenFlags.Looping"/> in step with it.</summary>
    public static void SetLoops(int slot, int loops)
    {
        s_values[slot].Loops = loops;
        ref var flags = ref s_slots[slot].Flags;
        flags = loops == 1 ? flags & ~TweenFlags.Looping : flags | TweenFlags.Looping;
    }

    public static bool IsPlaying(int slot, int generation) =>
        IsValid(slot, generation) && (s_slots[RootOf(slot)].Flags & TweenFlags.Playing) != 0;

    public static void SetPlaying(int slot, int generation, bool playing)
    {
        if (!IsRoot(slot, generation))
        {
            return;
        }

        if (playing)
        {
            s_slots[slot].Flags |= TweenFlags.Playing;
        }
        else
        {
            s_slots[slot].Flags &= ~TweenFlags.Playing;
        }
    }

    public static void SetTarget(int slot, EngineObject? target)
    {
        s_refs[slot].Target = target;
        UpdateWatched(slot);
    }

    public static EngineObject? GetTarget(int slot) => s_refs[slot].Target;

    public static void AddCompletion(int slot, Action? callback)
    {
        if (callback is not null)
        {
            s_refs[slot].Callback = (Action?)Delegate.Combine(s_refs[slot].Callback, callback);
        }
    }

    // ----- creation -----

    /// <summary>Takes a slot from the pool and, for a top-level tween, puts it at the end of the running list.</summary>
    public static int Allocate(TweenKind kind, float duration, bool topLevel = true)
    {
        int s;
        if (s_freeCount > 0)
        {
            s = s_free[--s_freeCount];
        }
        else
        {
            if (s_used == s_slots.Length)
            {
                Grow();
            }

            s = s_used++;
        }

        s_slots[s] = new TweenSlot
        {
            Kind = kind,
            Ease = Easing.Default,
            Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f,
            Flags = TweenFlags.Alive | TweenFlags.Playing,
        };
        s_values[s] = new TweenValues
        {
            Generation = ++s_lastGeneration,
            Loops = 1,
        };
        s_links[s] = TweenLinks.Unlinked;
        if (topLevel)
        {
            s_active.Add(s);
        }

        return s;
    }

    public static void SetAccessors(int slot, Delegate getter, Delegate setter)
    {
        s_refs[slot].Getter = getter;
        s_slots[slot].Setter = setter;
    }

    /// <summary>
    /// Stores the accessors of a <see cref="TweenKind.TargetFloat"/> tween with the object they take: the one place
    /// that pairs them, so the advance may call them in their object-typed form.
    /// </summary>
    public static void SetTargetAccessors<T>(int slot, T target, Func<T, float> getter, Action<T, float> setter)
        where T : class
    {
        s_refs[slot].Getter = getter;
        s_slots[slot].Setter = setter;
        SetState(slot, target);
    }

    private static void SetState(int slot, object state)
    {
        s_slots[slot].State = state;
        if (state is EngineObject target)
        {
            SetTarget(slot, target);
        }
    }

    public static void SetTransform(int slot, Transform transform)
    {
        s_refs[slot].Transform = transform;
        s_refs[slot].Target = transform;
        UpdateWatched(slot);
    }

    // ----- ending -----

    /// <summary>
    /// Kills a top-level tween. With <paramref name="complete"/>, every value it drives jumps to its end first and
    /// its own completion callbacks run, after it has been freed; callbacks inside it never run.
    /// </summary>
    public static void Kill(int slot, int generation, bool complete)
    {
        if (!IsRoot(slot, generation))
        {
            return;
        }

        if ((s_slots[slot].Flags & TweenFlags.Finishing) != 0)
        {
            return;
        }

        if (!complete)
        {
            FreeTree(slot);
            return;
        }

        s_slots[slot].Flags |= TweenFlags.Finishing;
        try
        {
            ForceEnd(slot);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, s_refs[slot].Target);
        }

        if (!IsValid(slot, generation))
        {
            return;
        }

        var callback = s_refs[slot].Callback;
        FreeTree(slot);
        Invoke(callback);
    }

    /// <summary>Runs a top-level tween to its end as if its time had run out: what it holds runs in timeline order, then its completion.</summary>
    public static void Complete(int slot, int generation)
    {
        if (!IsRoot(slot, generation) || (s_slots[slot].Flags & TweenFlags.Finishing) != 0)
        {
            return;
        }

        if ((s_slots[slot].Flags & TweenFlags.InStep) != 0)
        {
            // Asked from inside its own step (a setter or a callback): the step finishes what it is doing first.
            s_slots[slot].Flags |= TweenFlags.CompleteRequested;
            return;
        }

        StepRoot(slot, EndTime(slot));
    }

    private static float EndTime(int slot)
    {
        ref var v = ref s_values[slot];
        if (v.Loops < 0)
        {
            // An endless tween completes at the end of the loop it is in.
            SetLoops(slot, v.LoopsDone + 1);
        }

        ref var n = ref s_slots[slot];
        return Math.Max(n.Delay + (n.Duration * v.Loops), n.Time);
    }

    public static int KillAll(bool complete)
    {
        var killed = 0;
        var count = s_active.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var s = s_active[i];
            if (s >= 0)
            {
                Kill(s, s_values[s].Generation, complete);
                killed++;
            }
        }

        s_active.EndWalk();
        return killed;
    }

    public static int KillTarget(EngineObject target, bool complete)
    {
        var killed = 0;
        var count = s_active.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var s = s_active[i];
            if (s >= 0 && ReferenceEquals(s_refs[s].Target, target))
            {
                Kill(s, s_values[s].Generation, complete);
                killed++;
            }
        }

        s_active.EndWalk();
        return killed;
    }
    private static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
