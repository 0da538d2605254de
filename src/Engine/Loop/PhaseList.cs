namespace Tinmarsh.Engine.Loop;

/// <summary>
/// An ordered array with holes: what a phase of the frame walks by index (components with a hook, running routines,
/// running tweens). Each item knows its index (<typeparamref name="TIndex"/> keeps it), so removal is a write of a
/// hole; the order of adding is kept when the holes are closed. Nothing is allocated once the array has grown to
/// its working size.
/// </summary>
/// <remarks>
/// A phase in progress keeps its indices: between <see cref="BeginWalk"/> and <see cref="EndWalk"/> nothing moves.
/// Removals leave holes, additions go past the count the walk read (so the walk does not reach them), and
/// <see cref="Compact"/> waits until the last walk has ended. Walks may nest.
/// </remarks>
internal sealed class PhaseList<T, TIndex>
    where TIndex : struct, IPhaseListIndex<T>
{
    private readonly TIndex _index;
    private T[] _items;
    private int _holes;
    private int _walking;

    public PhaseList(TIndex index = default, int capacity = 64)
    {
        _index = index;
        _items = new T[capacity];
        Array.Fill(_items, _index.Hole);
    }

    /// <summary>Items and holes: the bound of a walk.</summary>
    public int Count { get; private set; }

    /// <summary>The items that are not holes.</summary>
    public int LiveCount => Count - _holes;

    /// <summary>The item at <paramref name="index"/>, a hole when it was removed.</summary>
    public T this[int index] => _items[index];

    /// <summary>Appends an item that is not in the list; one already in it stays where it is.</summary>
    public void Add(T item)
    {
        if (_index.Get(item) >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            // Closing the holes may make room without growing, but not under a walk.
            Compact();
            if (Count == _items.Length)
            {
                var size = _items.Length * 2;
                Array.Resize(ref _items, size);
                Array.Fill(_items, _index.Hole, Count, size - Count);
            }
        }

        _index.Set(item, Count);
        _items[Count++] = item;
    }

    /// <summary>Leaves a hole where the item was; nothing when it is not in the list.</summary>
    public void Remove(T item)
    {
        var index = _index.Get(item);
        if (index < 0)
        {
            return;
        }

        _items[index] = _index.Hole;
        _index.Set(item, -1);
        _holes++;
    }

    /// <summary>Starts a walk and returns its bound: items added from now on sit past it.</summary>
    public int BeginWalk()
    {
        _walking++;
        return Count;
    }

    public void EndWalk() => _walking--;

    /// <summary>Closes the holes, keeping the order; does nothing while a walk is in progress.</summary>
    public void Compact()
    {
        if (_holes == 0 || _walking > 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var item = _items[read];
            if (_index.IsHole(item))
            {
                continue;
            }

            _index.Set(item, write);
            _items[write++] = item;
        }

        Array.Fill(_items, _index.Hole, write, Count - write);
        Count = write;
        _holes = 0;
    }

    /// <summary>Empties the list; every item it held is marked as out of it. Ends any walk, for an engine reset.</summary>
    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            var item = _items[i];
            if (!_index.IsHole(item))
            {
                _index.Set(item, -1);
            }
        }

        Array.Fill(_items, _index.Hole, 0, Count);
        Count = 0;
        _holes = 0;
        _walking = 0;
    }
}
