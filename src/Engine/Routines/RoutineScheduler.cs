using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Routines;

/// <summary>Starts, resumes and stops routines. Resuming a step allocates nothing.</summary>
internal static class RoutineScheduler
{
    private static readonly PhaseList<Routine?, RoutineSlotIndex> s_running = new();
    private static bool s_resuming;

    public static int RunningCount => s_running.LiveCount;

    public static Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{host.GameObject.Name}' is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }

        (host.Routines ??= []).Add(routine);
        s_running.Add(routine);

        // The first step runs inside the start call.
        Advance(routine);
        return routine;
    }

    public static void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;

        // An enumerator cannot be disposed from inside its own step: the step that stopped it disposes the stack
        // once it has returned.
        if (!routine.InStep)
        {
            DisposeStack(routine);
        }

        routine.WaitingOn = null;
        routine.Host.Routines?.Remove(routine);
        s_running.Remove(routine);

        // A routine waiting on this one goes on in the same frame, as if it had been nested.
        var waiter = routine.Waiter;
        routine.Waiter = null;
        if (s_resuming && waiter is not null && waiter.IsRunning && ReferenceEquals(waiter.WaitingOn, routine) && Time.FrameCount >= waiter.ResumeFrame)
        {
            Advance(waiter);
        }
    }

    public static void StopAll(Component host)
    {
        var list = host.Routines;
        if (list is null)
        {
            return;
        }

        // The last started goes first. Stopping one can end others (a waiter resumed by it runs to its end), or start
        // new ones, so the list is read afresh each time rather than walked by index.
        while (list.Count > 0)
        {
            var routine = list[^1];
            if (routine.IsRunning)
            {
                Stop(routine);
            }
            else
            {
                list.RemoveAt(list.Count - 1);
            }
        }
    }

    /// <summary>The routine phase: every routine whose wait is over takes its next step.</summary>
    public static void ResumeAll()
    {
        var count = s_running.BeginWalk();
        s_resuming = true;
        for (var i = 0; i < count; i++)
        {
            var routine = s_running[i];
            if (routine is not null && routine.IsRunning && IsReady(routine))
            {
                Advance(routine);
            }
        }

        s_resuming = false;
        s_running.EndWalk();
        s_running.Compact();
    }

    private static bool IsReady(Routine r)
    {
        if (Time.FrameCount < r.ResumeFrame)
        {
            return false;
        }

        return r.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledSeconds => Time.ScaledTime >= r.Until,
            WaitKind.RealSeconds => Time.UnscaledTotal >= r.Until,
            WaitKind.Routine => !((Routine)r.WaitingOn!).IsRunning,
            WaitKind.AsyncOperation => ((AsyncOperation)r.WaitingOn!).IsDone,
            WaitKind.Instruction => !KeepWaiting((IYieldInstruction)r.WaitingOn!, r),
            _ => true,
        };
    }

    private static bool KeepWaiting(IYieldInstruction instruction, Routine r)
    {
        try
        {
            return instruction.KeepWaiting;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, r.Host);
            Stop(r);
            return true;
        }
    }

    /// <summary>Runs steps until the routine yields a wait or ends; nested enumerators run inline.</summary>
    private static void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var stack = r.Stack;
            var top = stack[^1];
            bool moved;
            r.InStep = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                r.InStep = false;
                Log.Exception(ex, r.Host);
                Stop(r);
                return;
            }

            r.InStep = false;
            if (!r.IsRunning)
            {
                // Stopped from inside the step (its own StopRoutine, its host destroyed).
                DisposeStack(r);
                return;
            }

            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    Stop(r);
                    return;
                }

                continue;
            }

            r.ResumeFrame = Time.FrameCount + 1;
            r.WaitingOn = null;
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.ScaledSeconds;
                    r.Until = Time.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.RealSeconds;
                    r.Until = Time.UnscaledTotal + w.Seconds;
                    return;
                case Routine other:
                    r.Kind = WaitKind.Routine;
                    r.WaitingOn = other;
                    if (other.IsRunning)
                    {
                        other.Waiter ??= r;
                    }

                    return;
                case IEnumerator nested:
                    stack.Add(nested);
                    continue;
                case AsyncOperation op:
                    r.Kind = WaitKind.AsyncOperation;
                    r.WaitingOn = op;
                    return;
                case IYieldInstruction instruction:
                    r.Kind = WaitKind.Instruction;
                    r.WaitingOn = instruction;
                    return;
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// Disposes the enumerators a stopped routine leaves behind, innermost first, so that the <c>finally</c> blocks
    /// of every level run as they would for a loop broken off; one that throws is logged and the rest still run.
    /// </summary>
    private static void DisposeStack(Routine r)
    {
        var stack = r.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var enumerator = stack[i];
            stack.RemoveAt(i);
            if (enumerator is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.Host);
                }
            }
        }
    }

    internal static void Reset()
    {
        s_running.Clear();
        s_resuming = false;
    }
}
