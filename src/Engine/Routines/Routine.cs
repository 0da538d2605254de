using System.Collections;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Routines;

/// <summary>A running routine: the handle returned by <see cref="Component.StartRoutine"/>, and yieldable to wait for its end.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(4);
    internal WaitKind Kind;
    internal double Until;
    internal object? WaitingOn;
    internal int ResumeFrame;
    internal int Slot = -1;

    /// <summary>True while one of the routine's enumerators is inside MoveNext.</summary>
    internal bool InStep;

    /// <summary>The routine that yielded this one, resumed as soon as this one ends.</summary>
    internal Routine? Waiter;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Stack.Add(body);
        IsRunning = true;
    }

    /// <summary>The component the routine runs on; it stops when that component's object is destroyed or deactivated.</summary>
    public Component Host { get; }

    /// <summary>
    /// True until the routine's last step has run, it was stopped, or its host was destroyed or deactivated.
    /// </summary>
    public bool IsRunning { get; internal set; }
}
