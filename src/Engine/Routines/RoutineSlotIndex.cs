using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Routines;

/// <summary>A routine's index in the scheduler's running list, kept in <see cref="Routine.Slot"/>.</summary>
internal readonly struct RoutineSlotIndex : IPhaseListIndex<Routine?>
{
    public Routine? Hole => null;

    public bool IsHole(Routine? item) => item is null;

    public int Get(Routine? item) => item!.Slot;

    public void Set(Routine? item, int index) => item!.Slot = index;
}
