/*
 * Keeps components in the order they were added, with each one's array index stored in its own
 * LoopSlots entry, so Add and Remove need no search. Array and stored index must change together:
 * -1 means absent, anything else is the component's place.
 */
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Loop;

/// <summary>
/// The components that receive one per-frame hook. Removal leaves a hole so that a phase in progress keeps
/// its indices; holes are closed at the phase boundary by <see cref="Compact"/>.
/// </summary>
internal sealed class LoopList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _holes;

    public LoopList(int slot) => _slot = slot;

    /// <summary>
    /// Counts holes too, so a walk up to it must skip nulls.
    /// </summary>
    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        if (component.LoopSlots[_slot] >= 0)
        {
            return;
        }

        // Growth ignores holes, since reusing one would break the order of adding.
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        component.LoopSlots[_slot] = Count;
        _items[Count++] = component;
    }

    public void Remove(Component component)
    {
        var index = component.LoopSlots[_slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        component.LoopSlots[_slot] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        // For A, null, C: C moves from index 2 to 1, Count becomes 2 and the leftover entry is
        // cleared.
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            c.LoopSlots[_slot] = write;
            _items[write++] = c;
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    public void Clear()
    {
        // A stale index left here would make a later Add return early.
        for (var i = 0; i < Count; i++)
        {
            if (_items[i] is { } c)
            {
                c.LoopSlots[_slot] = -1;
            }
        }

        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
