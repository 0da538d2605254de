using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tweening;

/// <summary>The pool of slots: freeing a tween and what it holds, growing, and where the running list keeps a tween's index.</summary>
internal static partial class TweenEngine
{
    private static bool IsGone(int s)
    {
        var target = s_refs[s].Target;
        var transform = s_refs[s].Transform;
        return (target is not null && target.IsDestroyed) || (transform is not null && transform.IsDestroyed);
    }

    private static void UpdateWatched(int s)
    {
        if (s_refs[s].Target is not null || s_refs[s].Transform is not null)
        {
            s_slots[s].Flags |= TweenFlags.Watched;
        }
        else
        {
            s_slots[s].Flags &= ~TweenFlags.Watched;
        }
    }

    private static void FreeTree(int s)
    {
        var c = s_links[s].FirstChild;
        while (c >= 0)
        {
            var next = s_links[c].Next;
            FreeTree(c);
            c = next;
        }

        s_active.Remove(s);

        // The generation stays with the values, so that handles to this tween stay stale.
        s_slots[s] = default;
        s_links[s] = TweenLinks.Unlinked;
        s_refs[s] = default;
        s_free[s_freeCount++] = s;
    }

    /// <summary>A top-level tween's index in the running list, kept in its links.</summary>
    private readonly struct ActiveIndex : IPhaseListIndex<int>
    {
        public int Hole => -1;

        public bool IsHole(int item) => item < 0;

        public int Get(int item) => s_links[item].ActiveIndex;

        public void Set(int item, int index) => s_links[item].ActiveIndex = index;
    }

    private static void Grow()
    {
        var size = s_slots.Length * 2;
        Array.Resize(ref s_slots, size);
        Array.Resize(ref s_values, size);
        Array.Resize(ref s_links, size);
        Array.Resize(ref s_refs, size);
        Array.Resize(ref s_free, size);
    }
}
