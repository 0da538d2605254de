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
