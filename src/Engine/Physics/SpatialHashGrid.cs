using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Uniform grid of cubic cells, hashed into a bucket table so that it needs no bounds. A collider is entered in
/// every cell its bounds touch; colliders that would touch too many cells go to <see cref="Large"/> instead.
/// Entries are pooled: moving a collider within its cells costs nothing, across cells it re-links a few entries.
/// <para>Laid out for the cache: <see cref="Entry"/> holds what a bucket walk reads (bounds, slot, flags, id, the
/// cell it stands for) in 48 bytes; when the grid is built over a known extent, cells are numbered row by row
/// across it, so neighbouring cells have neighbouring buckets, and after enough links the entries are written out
/// again in bucket order (<see cref="CompactIfScattered"/>). Colliders visited in the order they lie in space then
/// read the heads and the entries front to back.</para>
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>A collider whose bounds touch more cells than this is kept in the large list.</summary>
    public const int MaxCellsPerCollider = 64;

    // Cell indices stay within ±CellLimit, so that a cell packs into 21 bits per axis.
    private const int CellLimit = (1 << 20) - 1;

    private int[] _heads = new int[256];
    private int _mask = 255;
    private Entry[] _entries = new Entry[256];

    // Compaction writes the entries here in bucket order, then the two arrays swap; kept to allocate nothing then.
    private Entry[] _spare = [];

    // Row-by-row numbering over the extent the grid was built for, or the scattering hash without one.
    private bool _rows;
    private int _originX;
    private int _originY;
    private int _originZ;
    private int _rowStride;
    private int _layerStride;
    private int _linkedSinceCompact;
    private int _used;
    private int _live;
    private int _free = -1;
    private float _inverseCellSize = 1f;

    public float CellSize { get; private set; } = 1f;

    public List<Collider> Large { get; } = [];

    /// <summary>Memory taken by the entries in use, which a walk over the whole grid would read.</summary>
    public long EntryBytes => (long)_live * Unsafe.SizeOf<Entry>();

    public SpatialHashGrid() => Array.Fill(_heads, -1);

    /// <summary>Cell index along one axis; cells are centred on multiples of the cell size, so that objects centred at round coordinates rarely straddle two.</summary>
    public int Cell(float v) => (int)MathF.Floor(Math.Clamp((v * _inverseCellSize) + 0.5f, -CellLimit, CellLimit));

    /// <summary>First entry of the bucket of cell (x, y, z), or -1; the bucket may also hold other cells' entries.</summary>
    public int First(int x, int y, int z) => _heads[Hash(x, y, z) & _mask];

    public ref readonly Entry EntryAt(int index) => ref _entries[index];

    /// <summary>Asks the processor to fetch the head of the bucket of cell (x, y, z) into the cache; reads nothing.</summary>
    public unsafe void PrefetchHead(int x, int y, int z)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref _heads[Hash(x, y, z) & _mask]));
        }
    }

    /// <summary>
    /// Asks the processor to fetch the first entries of the bucket of cell (x, y, z) into the cache, so that a walk of
    /// it a little later does not wait for memory. Reads the bucket's head; the entries themselves are not read.
    /// </summary>
    public unsafe void PrefetchEntries(int x, int y, int z)
    {
        var e = _heads[Hash(x, y, z) & _mask];
        if (e < 0 || !Sse.IsSupported)
        {
            return;
        }

        // A bucket's entries lie one after the other once compacted; three lines hold the first four of them. The
        // array is not pinned: should it move meanwhile, the request is wasted, never wrong (a prefetch cannot fault).
        var p = (byte*)Unsafe.AsPointer(ref _entries[e]);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
    }

    /// <summary>
    /// Empties the grid and sets a new cell size; the caller unplaces the colliders it held. With
    /// <paramref name="extent"/> (the bounds of what will be entered) cells are numbered row by row across it.
    /// </summary>
    public void Clear(float cellSize, (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max)? extent = null)
    {
        foreach (var c in Large)
        {
            c.Placement = GridPlacement.None;
        }

        Array.Clear(_entries, 0, _used);
        Array.Fill(_heads, -1);
        Large.Clear();
        _linkedSinceCompact = 0;
        _used = 0;
        _live = 0;
        _free = -1;
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _rows = false;
        if (extent is var (min, max))
        {
            _originX = Cell(min.X);
            _originY = Cell(min.Y);
            _originZ = Cell(min.Z);
            var width = (long)Cell(max.X) - _originX + 1;
            var depth = (long)Cell(max.Z) - _originZ + 1;

            // Only where the rows are dense: over a sparse extent a stride can fall near a multiple of the bucket
            // count and pile whole columns into few buckets, which the scattering hash never does.
            _rows = width * depth <= 1 << 24;
            _rowStride = (int)width;
            _layerStride = (int)(width * depth);
        }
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
                    var key = Entry.Key(x, y, z);
                    for (var e = _heads[Hash(x, y, z) & _mask]; e >= 0; e = _entries[e].Next)
                    {
                        ref var entry = ref _entries[e];
                        if (entry.Slot == c.Slot && entry.Cell == key)
                        {
                            entry = new Entry(c.Slot, c.InstanceId, c.IsTrigger, c.Shape.BoundsExact, key, entry.Next)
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
            }

            index = _used++;
        }

        ref var bucket = ref _heads[Hash(x, y, z) & _mask];
        _entries[index] = new Entry(c.Slot, c.InstanceId, c.IsTrigger, c.Shape.BoundsExact, Entry.Key(x, y, z), bucket)
        {
            Min = c.Shape.Min,
            Max = c.Shape.Max,
        };
        bucket = index;
        _live++;
        _linkedSinceCompact++;
    }

    private void Unlink(int slot, int x, int y, int z)
    {
        var key = Entry.Key(x, y, z);
        ref var link = ref _heads[Hash(x, y, z) & _mask];
        while (link >= 0)
        {
            ref var e = ref _entries[link];
            if (e.Slot == slot && e.Cell == key)
            {
                var index = link;
                link = e.Next;
                e = Entry.Freed(_free);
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
                e = entry.Next;
                _spare[n] = entry;
                _spare[n].Next = e >= 0 ? n + 1 : -1;
                n++;
            }
        }

        Array.Clear(_entries, 0, _used);
        (_entries, _spare) = (_spare, _entries);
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

            var (x, y, z) = Entry.Unpack(e.Cell);
            ref var bucket = ref _heads[Hash(x, y, z) & _mask];
            e.Next = bucket;
            bucket = i;
        }
    }

    private int Hash(int x, int y, int z) => _rows
        ? unchecked((x - _originX) + ((z - _originZ) * _rowStride) + ((y - _originY) * _layerStride))
        : (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    /// <summary>
    /// One cell of one collider, as a bucket walk reads it: the collider's bounds, its slot in the pass's arrays and
    /// its two flags in one int (-1 when the entry is free), its id, the cell packed in a long, and the next entry of
    /// the bucket. Most candidates are rejected, and axis-aligned boxes accepted, from these 48 bytes alone.
    /// </summary>
    internal struct Entry
    {
        private const int TriggerBit = 1 << 30;
        private const int ExactBit = 1 << 29;
        private const int SlotBits = ExactBit - 1;
        private const int AxisBits = 21;
        private const long AxisMask = (1L << AxisBits) - 1;

        public System.Numerics.Vector3 Min;
        public System.Numerics.Vector3 Max;
        private int _slotAndFlags;
        public int Next;

        /// <summary>The cell this entry stands for, as <see cref="Key"/> packs it.</summary>
        public long Cell;

        /// <summary>The collider's instance id.</summary>
        public int Id;

        public Entry(int slot, int id, bool isTrigger, bool boundsExact, long cell, int next)
        {
            _slotAndFlags = slot | (isTrigger ? TriggerBit : 0) | (boundsExact ? ExactBit : 0);
            Id = id;
            Cell = cell;
            Next = next;
        }

        /// <summary>The collider's slot; -1 for a free entry.</summary>
        public readonly int Slot => _slotAndFlags < 0 ? -1 : _slotAndFlags & SlotBits;

        public readonly bool IsFree => _slotAndFlags < 0;

        public readonly bool IsTrigger => (_slotAndFlags & TriggerBit) != 0;

        /// <summary>The collider is a box aligned with the world axes: its bounds are its shape.</summary>
        public readonly bool BoundsExact => (_slotAndFlags & ExactBit) != 0;

        /// <summary>Packs a cell (each index within ±(2^20 − 1)) into one comparable value.</summary>
        public static long Key(int x, int y, int z) =>
            ((x + (long)CellLimit) << (2 * AxisBits)) | ((y + (long)CellLimit) << AxisBits) | (z + (long)CellLimit);

        public static (int X, int Y, int Z) Unpack(long key) =>
            ((int)((key >> (2 * AxisBits)) & AxisMask) - CellLimit,
             (int)((key >> AxisBits) & AxisMask) - CellLimit,
             (int)(key & AxisMask) - CellLimit);

        public static Entry Freed(int nextFree) => new() { _slotAndFlags = -1, Next = nextFree };
    }
}
