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
    public static readonly string TypeName = Extensions.GetFormattedName(typeof(EventBus<TEvent>));

    // One cursor per emit in progress on this bus (emits nest when a listener emits again): the index of the
    // listener being called. A removal below a cursor shifts the entries above it down, so the cursor follows;
    // that way no listener is called twice and none is skipped or read past the end.
    private static int[] s_cursors = new int[4];
    private static int s_emitDepth;

    static EventBus() => EngineState.RegisterReset(static () =>
    {
        Listeners.Clear();
        s_emitDepth = 0;
    });

    /// <summary>The listeners in the order they were added; one listener may be present more than once.</summary>
    public static List<EventListener<TEvent>> Listeners { get; } = [];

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

        var index = Listeners.IndexOf(listener);
        if (index < 0)
        {
            return;
        }

        Listeners.RemoveAt(index);
        for (var d = 0; d < s_emitDepth; d++)
        {
            if (s_cursors[d] > index)
            {
                s_cursors[d]--;
            }
        }
    }

    /// <summary>
    /// Calls every listener registered when the emit starts, newest first, each with its own copy of
    /// <paramref name="e"/>. A listener that throws ends the emit; the older listeners are not called.
    /// </summary>
    public static void Emit(object sender, TEvent e)
    {
        MaybeLogEmit(sender, e);

        var depth = s_emitDepth;
        if (depth == s_cursors.Length)
        {
            Array.Resize(ref s_cursors, depth * 2);
        }

        // Always through the field: a nested emit may have grown the array.
        s_cursors[depth] = Listeners.Count;
        s_emitDepth = depth + 1;
        try
        {
            while (true)
            {
                var index = s_cursors[depth] - 1;
                if (index < 0)
                {
                    break;
                }

                s_cursors[depth] = index;
                Listeners[index](sender, e);
            }
        }
        finally
        {
            s_emitDepth = depth;
        }
    }

    private static void MaybeLogEmit(object sender, TEvent e)
    {
        var config = Config;
        if (!config.LogEmit)
        {
            return;
        }

        var text = new StringBuilder();
        text.Append(TypeName).Append(": Emitting to ").Append(Listeners.Count).Append(" listeners").Append('\n');
        if (config.LogArguments)
        {
            text.Append(Extensions.ToObjectSummaryString(e!)).Append('\n');
        }

        Log.Info(text.ToString());
    }
}
