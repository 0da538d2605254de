namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Uniform grid of cubic cells, hashed into a bucket table so that it needs no bounds. A collider is entered in
/// every cell its bounds touch; colliders that would touch too many cells go to <see cref="Large"/> instead.
/// Entries are pooled: moving a collider within its cells costs nothing, across cells it re-links a few entries.
/// <para>What a bucket walk reads is kept apart from what it does not: <see cref="Entry"/> holds the bounds, the
/// slot and the flags in 32 bytes, two to a cache line, and the cell each entry stands for is in a parallel array
/// that only linking, unlinking and refreshing read. Entries are laid out again in bucket order once enough were
/// linked (<see cref="CompactIfScattered"/>), and a block of 4 × 1 × 4 cells takes 16 consecutive buckets, so a
/// collider's cells and its neighbours' are read from few places in memory.</para>
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>A collider whose bounds touch more cells than this is kept in the large list.</summary>
    public const int MaxCellsPerCollider = 64;

    private const int CellLimit = 1 << 20;

    private int[] _heads = new int[256];
    private int _mask = 255;
    private Entry[] _entries = new Entry[256];
    private CellKey[] _cells = new CellKey[256];

    // Compaction writes the entries here in bucket order, then the arrays swap; kept to allocate nothing then.
    private Entry[] _spare = [];
    private CellKey[] _spareCells = [];
    private int _linkedSinceCompact;
    private int _used;
    private int _live;
    private int _free = -1;
    private float _inverseCellSize = 1f;

    public float CellSize { get; private set; } = 1f;

    public List<Collider> Large { get; } = [];

    public SpatialHashGrid() => Array.Fill(_heads, -1);

    /// <summary>Cell index along one axis; cells are centred on multiples of the cell size, so that objects centred at round coordinates rarely straddle two.</summary>
    public int Cell(float v) => (int)MathF.Floor(Math.Clamp((v * _inverseCellSize) + 0.5f, -CellLimit, CellLimit));

    /// <summary>First entry of the bucket of cell (x, y, z), or -1; the bucket may also hold other cells' entries.</summary>
    public int First(int x, int y, int z) => _heads[Hash(x, y, z) & _mask];

    public ref readonly Entry EntryAt(int index) => ref _entries[index];

    /// <summary>Empties the grid and sets a new cell size; the caller unplaces the colliders it held.</summary>
    public void Clear(float cellSize)
    {
        foreach (var c in Large)
        {
            c.Placement = GridPlacement.None;
        }

        Array.Clear(_entries, 0, _used);
        Array.Clear(_cells, 0, _used);
        Array.Fill(_heads, -1);
        Large.Clear();
        _linkedSinceCompact = 0;
        _used = 0;
        _live = 0;
        _free = -1;
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    /// <summary>Enters <paramref name="c"/> at its current bounds, re-linking only when its cell range changed.</summary>
    public void Place(Collider c)
    {
        ref readonly var s = ref c.Shape;
        int minX = Cell(s.Min.X), minY = Cell(s.Min.Y), minZ = Cell(s.Min.Z);
        int maxX = Cell(s.Max.X), maxY = Cell(s.Max.Y), maxZ = Cell(s.Max.Z);
        var cells = (long)(maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        var large = cells > MaxCellsPerCollider;

        if (c.Placement == GridPlacement.Cells && !large
            && minX == c.CellMinX && minY == c.CellMinY && minZ == c.CellMinZ
            && maxX == c.CellMaxX && maxY == c.CellMaxY && maxZ == c.CellMaxZ)
        {
            Refresh(c);
            return;
        }

        if (c.Placement == GridPlacement.Large && large)
        {
            return;
        }

        Remove(c);
        c.CellMinX = minX;
        c.CellMinY = minY;
        c.CellMinZ = minZ;
        c.CellMaxX = maxX;
        c.CellMaxY = maxY;
        c.CellMaxZ = maxZ;
        if (large)
        {
            c.Placement = GridPlacement.Large;
            Large.Add(c);
            return;
        }

        c.Placement = GridPlacement.Cells;
        for (var x = minX; x <= maxX; x++)
        {
            for (var y = minY; y <= maxY; y++)
            {
                for (var z = minZ; z <= maxZ; z++)
                {
                    Link(c, x, y, z);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (c.Placement == GridPlacement.Large)
        {
            Large.Remove(c);
        }
        else if (c.Placement == GridPlacement.Cells)
        {
            for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (var y = c.CellMinY; y <= c.CellMaxY; y++)
                {
                    for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    {
                        Unlink(c.Slot, x, y, z);
                    }
                }
            }
        }

        c.Placement = GridPlacement.None;
    }

    /// <summary>Copies the collider's current bounds and trigger flag into its entries, which stay where they are.</summary>
    private void Refresh(Collider c)
    {
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    for (var e = _heads[Hash(x, y, z) & _mask]; e >= 0; e = _entries[e].Next)
                    {
                        ref var entry = ref _entries[e];
                        if (entry.Slot == c.Slot && _cells[e].Is(x, y, z))
                        {
                            entry = new Entry(c.Slot, c.IsTrigger, c.Shape.BoundsExact, entry.Next)
                            {
                                Min = c.Shape.Min,
                                Max = c.Shape.Max,
                            };
                            break;
                        }
                    }
                }
            }
        }
    }

    private void Link(Collider c, int x, int y, int z)
    {
        if (_live + 1 > _heads.Length)
        {
            GrowBuckets();
        }

        int index;
        if (_free >= 0)
        {
            index = _free;
            _free = _entries[index].Next;
        }
        else
        {
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _cells, _entries.Length);
            }

            index = _used++;
        }

        ref var bucket = ref _heads[Hash(x, y, z) & _mask];
        _entries[index] = new Entry(c.Slot, c.IsTrigger, c.Shape.BoundsExact, bucket)
        {
            Min = c.Shape.Min,
            Max = c.Shape.Max,
        };
        _cells[index] = new CellKey(x, y, z);
        bucket = index;
        _live++;
        _linkedSinceCompact++;
    }

    private void Unlink(int slot, int x, int y, int z)
    {
        ref var link = ref _heads[Hash(x, y, z) & _mask];
        while (link >= 0)
        {
            ref var e = ref _entries[link];
            if (e.Slot == slot && _cells[link].Is(x, y, z))
            {
                var index = link;
                link = e.Next;
                e = Entry.Freed(_free);
                _cells[index] = default;
                _free = index;
                _live--;
                return;
            }

            link = ref e.Next;
        }
    }

    /// <summary>
    /// Lays the entries out again in bucket order when many were linked since the last time, so that walking a
    /// bucket reads consecutive memory instead of entries scattered over the whole array by the order colliders
    /// arrived or moved in. Linking costs a share of one compaction, so the work stays in proportion to the links.
    /// </summary>
    public void CompactIfScattered()
    {
        if (_linkedSinceCompact * 4 <= _live || _live < 64)
        {
            return;
        }

        if (_spare.Length != _entries.Length)
        {
            _spare = new Entry[_entries.Length];
            _spareCells = new CellKey[_entries.Length];
        }

        var n = 0;
        for (var b = 0; b < _heads.Length; b++)
        {
            var e = _heads[b];
            if (e < 0)
            {
                continue;
            }

            _heads[b] = n;
            while (e >= 0)
            {
                ref readonly var entry = ref _entries[e];
                _spareCells[n] = _cells[e];
                e = entry.Next;
                _spare[n] = entry;
                _spare[n].Next = e >= 0 ? n + 1 : -1;
                n++;
            }
        }

        Array.Clear(_entries, 0, _used);
        Array.Clear(_cells, 0, _used);
        (_entries, _spare) = (_spare, _entries);
        (_cells, _spareCells) = (_spareCells, _cells);
        _used = n;
        _free = -1;
        _linkedSinceCompact = 0;
    }

    private void GrowBuckets()
    {
        _heads = new int[_heads.Length * 2];
        _mask = _heads.Length - 1;
        Array.Fill(_heads, -1);
        for (var i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (e.IsFree)
            {
                continue;
            }

            ref readonly var cell = ref _cells[i];
            ref var bucket = ref _heads[Hash(cell.X, cell.Y, cell.Z) & _mask];
            e.Next = bucket;
            bucket = i;
        }
    }

    // Blocks of 4 × 1 × 4 cells hash together into 16 consecutive buckets, one cache line of heads: a collider's
    // few cells, and its neighbours', are found in one place in memory.
    private static int Hash(int x, int y, int z) =>
        ((((x >> 2) * 73856093) ^ (y * 19349663) ^ ((z >> 2) * 83492791)) << 4) | (x & 3) | ((z & 3) << 2);

    /// <summary>
    /// One cell of one collider, as a bucket walk reads it: the collider's bounds, its slot in the pass's arrays and
    /// its two flags in one int (-1 when the entry is free), and the next entry of the bucket. Most candidates are
    /// rejected, and axis-aligned boxes accepted, from these 32 bytes alone.
    /// </summary>
    internal struct Entry
    {
        private const int TriggerBit = 1 << 30;
        private const int ExactBit = 1 << 29;
        private const int SlotBits = ExactBit - 1;

        public System.Numerics.Vector3 Min;
        public System.Numerics.Vector3 Max;
        private int _slotAndFlags;
        public int Next;

        public Entry(int slot, bool isTrigger, bool boundsExact, int next)
        {
            _slotAndFlags = slot | (isTrigger ? TriggerBit : 0) | (boundsExact ? ExactBit : 0);
            Next = next;
        }

        /// <summary>The collider's slot; -1 for a free entry.</summary>
        public readonly int Slot => _slotAndFlags < 0 ? -1 : _slotAndFlags & SlotBits;

        public readonly bool IsFree => _slotAndFlags < 0;

        public readonly bool IsTrigger => (_slotAndFlags & TriggerBit) != 0;

        /// <summary>The collider is a box aligned with the world axes: its bounds are its shape.</summary>
        public readonly bool BoundsExact => (_slotAndFlags & ExactBit) != 0;

        public static Entry Freed(int nextFree) => new() { _slotAndFlags = -1, Next = nextFree };
    }

    /// <summary>The cell an entry stands for; read only when linking, unlinking, refreshing or re-bucketing.</summary>
    private readonly struct CellKey(int x, int y, int z)
    {
        public readonly int X = x;
        public readonly int Y = y;
        public readonly int Z = z;

        public bool Is(int x, int y, int z) => X == x && Y == y && Z == z;
    }
}
