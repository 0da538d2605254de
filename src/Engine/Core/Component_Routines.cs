using System.Collections;
using Tinmarsh.Engine.Routines;

namespace Tinmarsh.Engine.Core;

public abstract partial class Component
{
    /// <summary>
    /// Starts a routine on this component; its first step runs before this returns. It stops when this
    /// component's object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this))
        {
            RoutineScheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);
}
