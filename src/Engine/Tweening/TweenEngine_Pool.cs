namespace Tinmarsh.Engine.Tweening;

/// <summary>The pool of slots and the running list: freeing a tween and its children, growing, and keeping the order of start.</summary>
internal static partial class TweenEngine
{
    private static bool IsGone(int s)
    {
        var target = s_targets[s];
        var transform = s_transforms[s];
        return (target is not null && target.IsDestroyed) || (transform is not null && transform.IsDestroyed);
    }

    private static void UpdateWatched(int s)
    {
        if (s_targets[s] is not null || s_transforms[s] is not null)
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

        RemoveActive(s);

        // The generation stays with the values, so that handles to this tween stay stale.
        s_slots[s] = default;
        s_links[s] = TweenLinks.Unlinked;
        s_getters[s] = null;
        s_transforms[s] = null;
        s_targets[s] = null;
        s_callbacks[s] = null;
        s_free[s_freeCount++] = s;
    }

    private static void AddActive(int s)
    {
        if (s_activeCount == s_active.Length)
        {
            if (s_walking == 0)
            {
                CompactActive();
            }

            if (s_activeCount == s_active.Length)
            {
                Array.Resize(ref s_active, s_active.Length * 2);
            }
        }

        s_links[s].ActiveIndex = s_activeCount;
        s_active[s_activeCount++] = s;
    }

    private static void RemoveActive(int s)
    {
        var index = s_links[s].ActiveIndex;
        if (index < 0)
        {
            return;
        }

        s_active[index] = -1;
        s_links[s].ActiveIndex = -1;
        s_activeHoles++;
    }

    /// <summary>Closes the holes left by ended tweens, keeping the order in which tweens were started.</summary>
    private static void CompactActive()
    {
        if (s_activeHoles == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < s_activeCount; read++)
        {
            var s = s_active[read];
            if (s < 0)
            {
                continue;
            }

            s_links[s].ActiveIndex = write;
            s_active[write++] = s;
        }

        Array.Fill(s_active, -1, write, s_activeCount - write);
        s_activeCount = write;
        s_activeHoles = 0;
    }

    private static void Grow()
    {
        var size = s_slots.Length * 2;
        Array.Resize(ref s_slots, size);
        Array.Resize(ref s_values, size);
        Array.Resize(ref s_links, size);
        Array.Resize(ref s_getters, size);
        Array.Resize(ref s_transforms, size);
        Array.Resize(ref s_targets, size);
        Array.Resize(ref s_callbacks, size);
        Array.Resize(ref s_free, size);
    }
}
