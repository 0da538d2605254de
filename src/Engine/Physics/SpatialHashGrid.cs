namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Uniform grid of cubic cells, hashed into a bucket table so that it needs no bounds. A collider is entered in
/// every cell its bounds touch; colliders that would touch too many cells go to <see cref="Large"/> instead.
/// Entries are pooled: moving a collider within its cells costs nothing, across cells it re-links a few entries.
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>A collider whose bounds touch more cells than this is kept in the large list.</summary>
    public const int MaxCellsPerCollider = 64;

    private const int CellLimit = 1 << 20;

    private int[] _heads = new int[256];
    private int _mask = 255;
    private Entry[] _entries = new Entry[256];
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
        Array.Fill(_heads, -1);
        Large.Clear();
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
                        if (entry.Slot == c.Slot && entry.X == x && entry.Y == y && entry.Z == z)
                        {
                            entry.Min = c.Shape.Min;
                            entry.Max = c.Shape.Max;
                            entry.IsTrigger = c.IsTrigger;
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
            }

            index = _used++;
        }

        ref var bucket = ref _heads[Hash(x, y, z) & _mask];
        _entries[index] = new Entry(c.Slot, x, y, z, bucket) { Min = c.Shape.Min, Max = c.Shape.Max, IsTrigger = c.IsTrigger };
        bucket = index;
        _live++;
    }

    private void Unlink(int slot, int x, int y, int z)
    {
        ref var link = ref _heads[Hash(x, y, z) & _mask];
        while (link >= 0)
        {
            ref var e = ref _entries[link];
            if (e.Slot == slot && e.X == x && e.Y == y && e.Z == z)
            {
                var index = link;
                link = e.Next;
                e = new Entry(-1, 0, 0, 0, _free);
                _free = index;
                _live--;
                return;
            }

            link = ref e.Next;
        }
    }

    private void GrowBuckets()
    {
        _heads = new int[_heads.Length * 2];
        _mask = _heads.Length - 1;
        Array.Fill(_heads, -1);
        for (var i = 0; i < _used; i++)
        {
            ref var e = ref _entries[i];
            if (e.Slot < 0)
            {
                continue;
            }

            ref var bucket = ref _heads[Hash(e.X, e.Y, e.Z) & _mask];
            e.Next = bucket;
            bucket = i;
        }
    }

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    /// <summary>
    /// One cell of one collider; <see cref="Slot"/> indexes the pass's collider arrays, -1 when free. The collider's
    /// bounds and trigger flag are copied in, so that most candidates are rejected without looking further.
    /// </summary>
    internal struct Entry(int slot, int x, int y, int z, int next)
    {
        public int Slot = slot;
        public int X = x;
        public int Y = y;
        public int Z = z;
        public int Next = next;
        public System.Numerics.Vector3 Min;
        public System.Numerics.Vector3 Max;
        public bool IsTrigger;
    }
}
