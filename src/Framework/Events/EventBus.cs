using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Events;

/// <summary>
/// The bus of one event type: an ordered list of listeners, called synchronously from the most recently added to
/// the first added. Listeners may add, remove and emit while being called.
/// </summary>
public static class EventBus<TEvent>
{
    /// <summary>The bus's display name, "EventBus&lt;T&gt;" with the event type's name, as the log writes it.</summary>
    public static readonly string TypeName = Extensions.GetFormattedName(typeof(EventBus<TEvent>));

    private static readonly List<EventListener<TEvent>> ListenerList = [];

    // Removals made while an emit is in progress, as the indices they had when removed, in order. An emit walks
    // down the list by index; a removal below its position shifts the entries above down by one, so after a call
    // that removed something the emit catches up with the removals logged since it last looked. That way no
    // listener is called twice and none is read past the end, with nothing written per call and one compare of
    // the removal count per call otherwise.
    private static int[] s_removedIndices = new int[8];
    private static int s_removalCount;
    private static int s_emitDepth;

    static EventBus() => EngineState.RegisterReset(static () =>
    {
        ListenerList.Clear();
        s_removalCount = 0;
        s_emitDepth = 0;
    });

    /// <summary>The listeners in the order they were added; one listener may be present more than once.</summary>
    public static List<EventListener<TEvent>> Listeners => ListenerList;

    private static EventBusConfigModule Config => EventBusConfigModule.Instance;

    /// <summary>Appends <paramref name="listener"/>; it is first called by the next emit that starts after this.</summary>
    public static void AddListener(EventListener<TEvent> listener)
    {
        if (Config.LogAddListener)
        {
            Log.Info(TypeName + ": Adding listener");
        }

        Listeners.Add(listener);
    }

    /// <summary>Removes the first registration equal to <paramref name="listener"/>, if there is one.</summary>
    public static void RemoveListener(EventListener<TEvent> listener)
    {
        if (Config.LogRemoveListener)
        {
            Log.Info(TypeName + ": Removing listener");
        }

        var index = ListenerList.IndexOf(listener);
        if (index < 0)
        {
            return;
        }

        ListenerList.RemoveAt(index);
        if (s_emitDepth > 0)
        {
            if (s_removalCount == s_removedIndices.Length)
            {
                Array.Resize(ref s_removedIndices, s_removalCount * 2);
            }

            s_removedIndices[s_removalCount++] = index;
        }
    }

    /// <summary>
    /// Calls every listener registered when the emit starts, newest first, each with its own copy of
    /// <paramref name="e"/>. A listener that throws ends the emit; the older listeners are not called.
    /// </summary>
    /// <remarks>
    /// The emit walks the list's storage directly; it looks at the list again only after a call that removed
    /// listeners (added ones lie above the count it started with and are never reached). Change the list through
    /// <see cref="AddListener"/> and <see cref="RemoveListener"/> only, not through <see cref="Listeners"/>.
    /// </remarks>
    public static void Emit(object sender, TEvent e)
    {
        MaybeLogEmit(sender, e);

        var listeners = CollectionsMarshal.AsSpan(ListenerList);
        if (listeners.Length <= 1)
        {
            // With one listener there is nothing left to call after it, whatever it removes, so no bookkeeping.
            if (listeners.Length == 1)
            {
                listeners[0](sender, e);
            }

            return;
        }

        var seen = s_removalCount;
        s_emitDepth++;
        try
        {
            // The index stays inside the live list: it only ever moves down, and after removals it is re-based
            // on the list as it now stands (see FollowRemovals), so the walk reads without bounds checks.
            ref EventListener<TEvent> first = ref MemoryMarshal.GetReference(listeners);
            for (var index = listeners.Length - 1; index >= 0; index--)
            {
                Unsafe.Add(ref first, index)(sender, e);
                if (s_removalCount != seen)
                {
                    index = FollowRemovals(index, seen);
                    seen = s_removalCount;
                    listeners = CollectionsMarshal.AsSpan(ListenerList);
                    first = ref MemoryMarshal.GetReference(listeners);
                    if (index > listeners.Length)
                    {
                        index = listeners.Length;
                    }
                }
            }
        }
        finally
        {
            if (--s_emitDepth == 0)
            {
                s_removalCount = 0;
            }
        }
    }

    /// <summary>The position of the listener just called once the removals logged from <paramref name="seen"/> on are applied.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FollowRemovals(int index, int seen)
    {
        for (; seen < s_removalCount; seen++)
        {
            if (s_removedIndices[seen] < index)
            {
                index--;
            }
        }

        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MaybeLogEmit(object sender, TEvent e)
    {
        var config = Config;
        if (config.LogEmit)
        {
            WriteEmitLog(config, e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteEmitLog(EventBusConfigModule config, TEvent e)
    {
        var text = new StringBuilder();
        text.Append(TypeName).Append(": Emitting to ").Append(Listeners.Count).Append(" listeners").Append('\n');
        if (config.LogArguments)
        {
            text.Append(Extensions.ToObjectSummaryString(e!)).Append('\n');
        }

        Log.Info(text.ToString());
    }
}
