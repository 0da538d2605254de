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

    /// <summary>
    /// Stops a routine started on this component at once; null, a finished routine or one of another component is
    /// ignored.
    /// </summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this))
        {
            RoutineScheduler.Stop(routine);
        }
    }

    /// <summary>Stops every routine running on this component; other components' routines go on.</summary>
    public void StopAllRoutines() => RoutineScheduler.StopAll(this);
}
