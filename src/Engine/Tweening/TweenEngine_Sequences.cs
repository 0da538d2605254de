/*
 * Builds timelines out of pooled tweens and plays them back. Nest takes a tween off the running
 * list and links it to its sequence, whose duration stretches to cover it. From then on only the
 * sequence moves it: AdvanceNode renders the sequence, RenderSequence calls AdvanceNode for each
 * child it has reached, and nested sequences recurse the same way. Children are visited in the
 * order they were nested, not by start time. Between loops, RewindChildren readies them to play
 * again.
 */
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tweening;

/// <summary>Sequences: nesting tweens on a timeline, playing them in order, and rewinding them for the next loop.</summary>
internal static partial class TweenEngine
{
    /// <summary>Moves a fresh top-level tween into a sequence at <paramref name="start"/>; false when it cannot be nested.</summary>
    public static bool Nest(int sequence, int child, float start)
    {
        ref var c = ref s_slots[child];
        // Checked before anything changes, so a refused tween keeps running on its own.
        if (child == sequence || s_links[child].Parent >= 0 || (c.Flags & TweenFlags.Started) != 0 || c.Time > 0f
            || IsAncestor(child, sequence))
        {
            Log.Warning("Tween not added to the sequence: it has already started, is already in a sequence, or holds the sequence.");
            return false;
        }

        // Left in the running list, the child would be advanced by the frame loop as well as by
        // its sequence.
        s_active.Remove(child);
        if (s_values[child].Loops < 0)
        {
            // An endless tween would never let the sequence reach what follows it.
            SetLoops(child, 1);
        }

        c.Flags |= TweenFlags.Nested;
        c.Time = 0f;
        ref var links = ref s_links[child];
        links.Parent = sequence;
        links.StartTime = Math.Max(0f, start);
        ref var seq = ref s_links[sequence];
        links.Previous = seq.LastChild;
        links.Next = -1;
        if (seq.LastChild >= 0)
        {
            s_links[seq.LastChild].Next = child;
        }
        else
        {
            seq.FirstChild = child;
        }

        seq.LastChild = child;
        // Measured once, so the child's delay, duration and loops must be set before nesting.
        // Start 2, delay 0.5 and three loops of 1 second end at 5.5: a duration of 4 grows to 5.5,
        // one of 6 stays.
        var end = links.StartTime + Span(child);
        if (end > s_slots[sequence].Duration)
        {
            s_slots[sequence].Duration = end;
        }

        return true;
    }

    public static void SetLastStart(int sequence, float start) => s_links[sequence].LastStart = start;

    public static float LastStart(int sequence) => s_links[sequence].LastStart;

    public static void AddCallback(int sequence, float at, Action callback)
    {
        // Kept off the running list, where its zero duration would fire it on the next advance.
        var s = Allocate(TweenKind.Callback, 0f, topLevel: false);
        s_refs[s].Callback = callback;
        Nest(sequence, s, at);
    }

    private static Step RenderSequence(int s, float position)
    {
        var generation = s_values[s].Generation;
        var c = s_links[s].FirstChild;
        while (c >= 0)
        {
            var next = s_links[c].Next;
            var start = s_links[c].StartTime;
            // A completed child is not applied again, so it cannot overwrite a later child driving
            // the same value.
            if (position >= start && (s_slots[c].Flags & TweenFlags.Completed) == 0)
            {
                if ((s_slots[c].Flags & TweenFlags.Watched) != 0 && IsGone(c))
                {
                    // The object it animated is gone: skip it silently, the rest of the sequence plays on.
                    s_slots[c].Flags |= TweenFlags.Completed;
                }
                else
                {
                    var step = AdvanceNode(c, position - start);
                    if (step == Step.Killed || s_values[s].Generation != generation)
                    {
                        return Step.Killed;
                    }

                    // Render has already invoked a callback tween's action; without the kind test
                    // it would run twice.
                    if (step == Step.JustFinished && s_slots[c].Kind != TweenKind.Callback && s_refs[c].Callback is not null)
                    {
                        Invoke(s_refs[c].Callback);
                        if (s_values[s].Generation != generation)
                        {
                            return Step.Killed;
                        }
                    }
                }
            }

            c = next;
        }

        // AdvanceNode decides from the sequence's duration whether it has finished.
        return Step.Running;
    }

    /// <summary>Puts every tween of a sequence back to its start, latest first, so the earliest start value wins.</summary>
    private static void RewindChildren(int s)
    {
        // With 0 to 5 followed by 5 to 10 on one value, this writes 5, then 0.
        for (var c = s_links[s].LastChild; c >= 0; c = s_links[c].Previous)
        {
            ref var n = ref s_slots[c];
            if (n.Kind == TweenKind.Sequence)
            {
                RewindChildren(c);
            }
            else if ((n.Flags & TweenFlags.Started) != 0 && n.Kind != TweenKind.Callback && !IsGone(c))
            {
                Apply(c, 0f, Easing.Evaluate(n.Ease, 0f));
            }

            // Fetched again because a setter run by Apply may start tweens and grow the pool,
            // leaving the earlier reference on the old array.
            ref var m = ref s_slots[c];
            m.Time = 0f;
            m.Flags &= ~(TweenFlags.Completed | TweenFlags.Fired);
            s_values[c].LoopsDone = 0;
        }
    }

    private static float Span(int s)
    {
        ref var n = ref s_slots[s];
        return n.Delay + (n.Duration * Math.Max(1, s_values[s].Loops));
    }

    private static bool IsAncestor(int candidate, int of)
    {
        // Starts at the sequence itself and climbs; a cycle let through would keep RootOf from
        // ending.
        for (var p = of; p >= 0; p = s_links[p].Parent)
        {
            if (p == candidate)
            {
                return true;
            }
        }

        return false;
    }

    private static int RootOf(int s)
    {
        while (s_links[s].Parent >= 0)
        {
            s = s_links[s].Parent;
        }

        return s;
    }
}
