using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Loop;

/// <summary>A component's index in one of the frame loop's hook lists, kept in its <c>LoopSlots</c>.</summary>
internal readonly struct LoopSlotIndex(int slot) : IPhaseListIndex<Component?>
{
    public Component? Hole => null;

    public bool IsHole(Component? item) => item is null;

    public int Get(Component? item) => item!.LoopSlots[slot];

    public void Set(Component? item, int index) => item!.LoopSlots[slot] = index;
}
