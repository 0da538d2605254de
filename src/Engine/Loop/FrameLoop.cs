using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Loop;

/// <summary>
/// The frame, in order. Hosts call <see cref="RunFrame"/> once per frame and draw afterwards; nothing else
/// decides when a hook runs.
/// </summary>
public static class FrameLoop
{
    private const int FixedSlot = 0;
    private const int UpdateSlot = 1;
    private const int LateSlot = 2;

    private static readonly List<Component> StartQueue = [];
    private static readonly PhaseList<Component?, LoopSlotIndex> FixedList = new(new LoopSlotIndex(FixedSlot));
    private static readonly PhaseList<Component?, LoopSlotIndex> UpdateList = new(new LoopSlotIndex(UpdateSlot));
    private static readonly PhaseList<Component?, LoopSlotIndex> LateList = new(new LoopSlotIndex(LateSlot));

    /// <summary>Where the pointer state comes from; set by the host.</summary>
    public static IPointerSource? PointerSource { get; set; }

    /// <summary>True while <see cref="RunFrame"/> is running.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>
    /// Runs one whole frame of <paramref name="realDeltaSeconds"/> real time: phases 1 to 10 once for each step the
    /// clock cuts the frame into (see <see cref="Time"/>), so that a slow or stalled frame moves the game as the same
    /// time in short frames would; the prefs are flushed once, at its end.
    /// </summary>
    public static void RunFrame(float realDeltaSeconds)
    {
        InFrame = true;
        Time.BeginFrame(realDeltaSeconds);
        while (Time.TryBeginStep())
        {
            RunStep();
        }

        PlayerPrefs.FlushIfDirty();
        InFrame = false;

        // 11. Drawing is the host's, after this returns.
    }

    private static void RunStep()
    {
        // 1. Time: the clock has moved by the step's share of the frame's clamped delta, scaled.

        // 2. Pointer input, sampled once per step so that every reader in it sees the same state; a press or a
        // release shows in the first step of its frame only.
        Pointer.Sample(PointerSource);

        // 3. Start, for every enabled component that has not started; ones enabled meanwhile wait a step.
        RunStarts();

        // 4. Fixed steps: FixedUpdate, then the trigger pass, as many times as the scaled time allows.
        while (Time.TryConsumeFixedStep())
        {
            Time.InFixedTimeStep = true;
            RunList(FixedList, Lifecycle.Hook.FixedUpdate);
            TriggerWorld.Step();
            Time.InFixedTimeStep = false;
        }

        // 5. Update.
        RunList(UpdateList, Lifecycle.Hook.Update);

        // 6. Routines resume.
        RoutineScheduler.ResumeAll();

        // 7. Tweens advance, with the step's delta passed in.
        TweenEngine.Advance(Time.ScaledDelta, Time.UnscaledDeltaTime);

        // 8. Asynchronous operations that finished complete; their callbacks run here.
        AsyncOperation.CompleteDue(Time.FrameCount);

        // 9. LateUpdate.
        RunList(LateList, Lifecycle.Hook.LateUpdate);

        // 10. End of the step: deferred destructions.
        Lifecycle.FlushPendingDestroys();
        FixedList.Compact();
        UpdateList.Compact();
        LateList.Compact();
    }

    internal static void Register(Component c)
    {
        if (c is Transform)
        {
            return;
        }

        if ((c.TriggerHooks & TriggerHooks.Any) != 0)
        {
            TriggerWorld.Current.ReceiversChanged();
        }

        var callbacks = c.Callbacks;
        if (callbacks.Has(CallbackKinds.FixedUpdate))
        {
            FixedList.Add(c);
        }

        if (callbacks.Has(CallbackKinds.Update))
        {
            UpdateList.Add(c);
        }

        if (callbacks.Has(CallbackKinds.LateUpdate))
        {
            LateList.Add(c);
        }

        if (!c.HasStarted && (c.State & ComponentState.StartQueued) == 0)
        {
            c.State |= ComponentState.StartQueued;
            StartQueue.Add(c);
        }
    }

    internal static void Unregister(Component c)
    {
        if ((c.TriggerHooks & TriggerHooks.Any) != 0)
        {
            TriggerWorld.Current.ReceiversChanged();
        }

        FixedList.Remove(c);
        UpdateList.Remove(c);
        LateList.Remove(c);
    }

    private static void RunStarts()
    {
        var count = StartQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = StartQueue[i];
            c.State &= ~ComponentState.StartQueued;

            // Disabled before its first frame: it queues again when it is next enabled.
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.HasStarted)
            {
                continue;
            }

            c.State |= ComponentState.Started;
            Lifecycle.Invoke(c, Lifecycle.Hook.Start);
        }

        StartQueue.RemoveRange(0, count);
    }

    private static void RunList(PhaseList<Component?, LoopSlotIndex> list, Lifecycle.Hook hook)
    {
        // Components added during this phase sit past the count read here and wait for the next frame.
        var count = list.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is not null && c.HasStarted)
            {
                Lifecycle.Invoke(c, hook);
            }
        }

        list.EndWalk();
        list.Compact();
    }

    internal static void Reset()
    {
        StartQueue.Clear();
        FixedList.Clear();
        UpdateList.Clear();
        LateList.Clear();
        PointerSource = null;
        InFrame = false;
    }
}
