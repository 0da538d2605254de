using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Open-addressing hash map from a collider pair (two instance ids packed in 64 bits) to a contact index.
/// Linear probing; the zero key marks an empty slot, which a pair of real ids never produces.
/// </summary>
internal sealed class PairTable
{
    // Key and value side by side: a lookup touches one cache line.
    private Slot[] _slots = new Slot[64];
    private int _mask = 63;

    public int Count { get; private set; }

    public static long Key(int lowId, int highId) => ((long)lowId << 32) | (uint)highId;

    /// <summary>Asks the processor to fetch the table's line for <paramref name="key"/> into the cache, ahead of a change of it; reads nothing.</summary>
    public unsafe void Prefetch(long key)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref _slots[Mix(key) & _mask]));
        }
    }

    public bool TryGetValue(long key, out int value)
    {
        for (var i = Mix(key) & _mask; ; i = (i + 1) & _mask)
        {
            ref readonly var slot = ref _slots[i];
            if (slot.Key == key)
            {
                value = slot.Value;
                return true;
            }

            if (slot.Key == 0)
            {
                value = -1;
                return false;
            }
        }
    }

    /// <summary>Adds a key that is not in the table yet.</summary>
    public void Add(long key, int value)
    {
        if ((Count + 1) * 2 > _slots.Length)
        {
            Grow();
        }

        Insert(new Slot(key, value));
        Count++;
    }

    /// <summary>Points a key that is in the table at a new value.</summary>
    public void SetValue(long key, int value)
    {
        for (var i = Mix(key) & _mask; ; i = (i + 1) & _mask)
        {
            if (_slots[i].Key == key)
            {
                _slots[i].Value = value;
                return;
            }
        }
    }

    /// <summary>Removes a key that is in the table, shifting later keys of its probe run back so none is lost.</summary>
    public void Remove(long key)
    {
        var i = Mix(key) & _mask;
        while (_slots[i].Key != key)
        {
            i = (i + 1) & _mask;
        }

        var hole = i;
        for (var j = (hole + 1) & _mask; _slots[j].Key != 0; j = (j + 1) & _mask)
        {
            // A key may fill the hole if its home slot does not lie cyclically in (hole, j].
            var home = Mix(_slots[j].Key) & _mask;
            var stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (!stays)
            {
                _slots[hole] = _slots[j];
                hole = j;
            }
        }

        _slots[hole] = default;
        Count--;
    }

    public void Clear()
    {
        if (Count == 0)
        {
            return;
        }

        Array.Clear(_slots);
        Count = 0;
    }

    private void Insert(Slot entry)
    {
        var i = Mix(entry.Key) & _mask;
        while (_slots[i].Key != 0)
        {
            i = (i + 1) & _mask;
        }

        _slots[i] = entry;
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _mask = _slots.Length - 1;
        for (var i = 0; i < old.Length; i++)
        {
            if (old[i].Key != 0)
            {
                Insert(old[i]);
            }
        }
    }

    private static int Mix(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    /// <summary>One key with its value.</summary>
    private struct Slot(long key, int value)
    {
        public long Key = key;
        public int Value = value;
    }
}
