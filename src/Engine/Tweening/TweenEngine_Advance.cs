using System.Runtime.CompilerServices;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tweening;

/// <summary>The advance: the frame's pass over the running tweens, the float fast path, and moving one tween or sequence in time.</summary>
internal static partial class TweenEngine
{
    private enum Step : byte
    {
        Running,
        JustFinished,
        Finished,
        Killed,
    }

    /// <summary>Called once per frame after routines, with the frame's scaled and real deltas.</summary>
    public static void Advance(float scaledDelta, float unscaledDelta)
    {
        // Tweens started by callbacks during this pass sit past this count and first move next frame.
        var count = s_active.BeginWalk();
        var i = 0;
        while (i < count)
        {
            try
            {
                AdvanceRange(i, count, scaledDelta, unscaledDelta);
                i = count;
            }
            catch (Exception ex)
            {
                // Only the inlined float path lets a setter's exception out; it ends that tween.
                i = s_advancing;
                var s = s_active[i];
                Log.Exception(ex, s >= 0 ? s_refs[s].Target : null);
                if (s >= 0)
                {
                    FreeTree(s);
                }

                i++;
            }
        }

        s_active.EndWalk();
        s_active.Compact();
    }

    /// <summary>
    /// Advances the running tweens from <paramref name="from"/> up to <paramref name="count"/>. Kept apart from the
    /// handler in <see cref="Advance"/> so that the loop keeps its index in a register; the index is published in
    /// <see cref="s_advancing"/> for the handler instead.
    /// </summary>
    private static void AdvanceRange(int from, int count, float scaledDelta, float unscaledDelta)
    {
        for (var i = from; i < count; i++)
        {
            s_advancing = i;
            AdvanceRoot(s_active[i], scaledDelta, unscaledDelta);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AdvanceRoot(int s, float scaledDelta, float unscaledDelta)
    {
        if (s < 0)
        {
            return;
        }

        // The common case first: a playing, started float tween inside its only loop, with nothing to watch,
        // advanced inline from its slot alone.
        ref var n = ref s_slots[s];
        var flags = n.Flags;
        const TweenFlags Checked = TweenFlags.Playing | TweenFlags.Started | TweenFlags.Snapping | TweenFlags.Looping | TweenFlags.Watched;
        if ((flags & Checked) == (TweenFlags.Playing | TweenFlags.Started))
        {
            var time = n.Time + ((flags & TweenFlags.Unscaled) != 0 ? unscaledDelta : scaledDelta);
            if (!TryAdvanceFloat(ref n, time))
            {
                StepRoot(s, time);
            }

            return;
        }

        AdvanceRootSlow(s, scaledDelta, unscaledDelta);
    }

    /// <summary>Every other top-level tween: paused, watching a target, not started yet, snapping or looping.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AdvanceRootSlow(int s, float scaledDelta, float unscaledDelta)
    {
        ref var n = ref s_slots[s];
        var flags = n.Flags;
        if ((flags & TweenFlags.Playing) == 0)
        {
            return;
        }

        if ((flags & TweenFlags.Watched) != 0 && IsGone(s))
        {
            FreeTree(s);
            return;
        }

        var time = n.Time + ((flags & TweenFlags.Unscaled) != 0 ? unscaledDelta : scaledDelta);
        if ((flags & (TweenFlags.Started | TweenFlags.Snapping | TweenFlags.Looping)) != TweenFlags.Started || !TryAdvanceFloat(ref n, time))
        {
            StepRoot(s, time);
        }
    }

    /// <summary>
    /// Moves a started, single-loop, unsnapped float tween to <paramref name="time"/> when that stays short of its
    /// end, writing the value through <see cref="WriteFloat"/> as <see cref="Apply"/> does; false (nothing done) otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryAdvanceFloat(ref TweenSlot n, float time)
    {
        var local = time - n.Delay;
        if (!(local < n.Duration) || (n.Kind != TweenKind.TargetFloat && n.Kind != TweenKind.Float))
        {
            return false;
        }

        n.Time = time;
        WriteFloat(ref n, EaseInline(n.Ease, local / n.Duration), snap: false);
        return true;
    }

    /// <summary>The default curve evaluated in place, so the common float tween makes no call for its ease.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float EaseInline(Ease ease, float t) => ease == Easing.Default ? t * (2f - t) : Easing.Evaluate(ease, t);

    private static void StepRoot(int s, float time)
    {
        var generation = s_values[s].Generation;
        Step step;
        try
        {
            s_slots[s].Flags |= TweenFlags.InStep;
            step = AdvanceNode(s, time);
            while (step == Step.Running && IsValid(s, generation) && (s_slots[s].Flags & TweenFlags.CompleteRequested) != 0)
            {
                s_slots[s].Flags &= ~TweenFlags.CompleteRequested;
                step = AdvanceNode(s, EndTime(s));
            }

            if (IsValid(s, generation))
            {
                s_slots[s].Flags &= ~(TweenFlags.InStep | TweenFlags.CompleteRequested);
            }
        }
        catch (Exception ex)
        {
            // A setter or getter that throws ends its tween; the frame goes on.
            Log.Exception(ex, s_refs[s].Target);
            if (IsValid(s, generation))
            {
                FreeTree(s);
            }

            return;
        }

        if (step == Step.JustFinished && IsValid(s, generation))
        {
            var callback = s_refs[s].Callback;
            FreeTree(s);
            Invoke(callback);
        }
    }

    /// <summary>Moves a tween forward to <paramref name="time"/> seconds since its beginning.</summary>
    private static Step AdvanceNode(int s, float time)
    {
        var generation = s_values[s].Generation;
        ref var n = ref s_slots[s];
        if ((n.Flags & TweenFlags.Completed) != 0)
        {
            return Step.Finished;
        }

        n.Time = time;
        if (time < n.Delay)
        {
            return Step.Running;
        }

        var local = time - n.Delay;
        var span = n.Duration;
        var finished = false;
        float position;
        if (span <= 0f)
        {
            position = 0f;
            finished = true;
        }
        else if ((n.Flags & TweenFlags.Looping) == 0)
        {
            finished = local >= span;
            position = finished ? span : local;
        }
        else
        {
            var loops = s_values[s].Loops;
            var target = (int)(local / span);
            if (loops > 0 && target >= loops)
            {
                target = loops - 1;
                finished = true;
                position = span;
            }
            else
            {
                position = local - (target * span);
            }

            while (s_values[s].LoopsDone < target)
            {
                // Finish the loop in progress (its callbacks included), then restart from the start values.
                if (Render(s, span) == Step.Killed || s_values[s].Generation != generation)
                {
                    return Step.Killed;
                }

                s_values[s].LoopsDone++;
                if (s_slots[s].Kind == TweenKind.Sequence)
                {
                    RewindChildren(s);
                }
            }
        }

        if (Render(s, position) == Step.Killed || s_values[s].Generation != generation)
        {
            return Step.Killed;
        }

        if (!finished)
        {
            return Step.Running;
        }

        s_slots[s].Flags |= TweenFlags.Completed;
        return Step.JustFinished;
    }

    private static Step Render(int s, float position)
    {
        var kind = s_slots[s].Kind;
        if (kind == TweenKind.Sequence)
        {
            return RenderSequence(s, position);
        }

        if (kind == TweenKind.Callback)
        {
            if ((s_slots[s].Flags & TweenFlags.Fired) == 0)
            {
                s_slots[s].Flags |= TweenFlags.Fired;
                Invoke(s_refs[s].Callback);
            }

            return Step.Running;
        }

        ref var n = ref s_slots[s];
        var t = n.Duration > 0f ? position / n.Duration : 1f;
        Apply(s, t, Easing.Evaluate(n.Ease, t));
        return Step.Running;
    }
}
