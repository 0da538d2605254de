namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Open-addressing hash map from a collider pair (two instance ids packed in 64 bits) to a contact index.
/// Linear probing; the zero key marks an empty slot, which a pair of real ids never produces.
/// </summary>
internal sealed class PairTable
{
    private long[] _keys = new long[64];
    private int[] _values = new int[64];
    private int _mask = 63;

    public int Count { get; private set; }

    public static long Key(int lowId, int highId) => ((long)lowId << 32) | (uint)highId;

    public bool TryGetValue(long key, out int value)
    {
        for (var i = Mix(key) & _mask; ; i = (i + 1) & _mask)
        {
            var k = _keys[i];
            if (k == key)
            {
                value = _values[i];
                return true;
            }

            if (k == 0)
            {
                value = -1;
                return false;
            }
        }
    }

    /// <summary>Adds a key that is not in the table yet.</summary>
    public void Add(long key, int value)
    {
        if ((Count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        Insert(key, value);
        Count++;
    }

    /// <summary>Points a key that is in the table at a new value.</summary>
    public void SetValue(long key, int value)
    {
        for (var i = Mix(key) & _mask; ; i = (i + 1) & _mask)
        {
            if (_keys[i] == key)
            {
                _values[i] = value;
                return;
            }
        }
    }

    /// <summary>Removes a key that is in the table, shifting later keys of its probe run back so none is lost.</summary>
    public void Remove(long key)
    {
        var i = Mix(key) & _mask;
        while (_keys[i] != key)
        {
            i = (i + 1) & _mask;
        }

        var hole = i;
        for (var j = (hole + 1) & _mask; _keys[j] != 0; j = (j + 1) & _mask)
        {
            // A key may fill the hole if its home slot does not lie cyclically in (hole, j].
            var home = Mix(_keys[j]) & _mask;
            var stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (!stays)
            {
                _keys[hole] = _keys[j];
                _values[hole] = _values[j];
                hole = j;
            }
        }

        _keys[hole] = 0;
        Count--;
    }

    public void Clear()
    {
        if (Count == 0)
        {
            return;
        }

        Array.Clear(_keys);
        Count = 0;
    }

    private void Insert(long key, int value)
    {
        var i = Mix(key) & _mask;
        while (_keys[i] != 0)
        {
            i = (i + 1) & _mask;
        }

        _keys[i] = key;
        _values[i] = value;
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        _keys = new long[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _mask = _keys.Length - 1;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] != 0)
            {
                Insert(keys[i], values[i]);
            }
        }
    }

    private static int Mix(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
