using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tinmarsh.Engine.Physics;

/// <summary>The broadphase: two spatial hash grids, sized from the colliders, and the pair tests run over them.</summary>
internal sealed partial class TriggerPass
{
    private const int CellSizeSamples = 256;

    // Statics and body colliders live in separate grids of the same cell size: bodies re-link their entries as they
    // move, and keeping them apart leaves the static chains in the order they were built, and is cheaper to walk.
    private readonly SpatialHashGrid _staticGrid = new();
    private readonly SpatialHashGrid _bodyGrid = new();
    private readonly float[] _sizeSamples = new float[CellSizeSamples];
    private BodyProbe[] _probes = new BodyProbe[64];
    private bool _gridBuilt;
    private int _gridBuiltFor;

    private void Place(Collider c)
    {
        var inBodyGrid = c.Body is not null;
        if (c.Placement != GridPlacement.None && c.InBodyGrid != inBodyGrid)
        {
            Unplace(c);
        }

        c.InBodyGrid = inBodyGrid;
        (inBodyGrid ? _bodyGrid : _staticGrid).Place(c);
        SyncProbe(c);
    }

    private void Unplace(Collider c)
    {
        (c.InBodyGrid ? _bodyGrid : _staticGrid).Remove(c);
        SyncProbe(c);
    }

    /// <summary>Copies where a body collider is placed into its probe; called wherever its placement, cells, slot or place in the body list change.</summary>
    private void SyncProbe(Collider c)
    {
        if (c.BodyListIndex >= 0)
        {
            _probes[c.BodyListIndex] = new BodyProbe(c);
        }
    }

    private void ClearGrid(float cellSize, (Vector3 Min, Vector3 Max)? extent = null)
    {
        _staticGrid.Clear(cellSize, extent);
        _bodyGrid.Clear(cellSize, extent);
        for (var i = 0; i < _colliderCount; i++)
        {
            _colliders[i].Placement = GridPlacement.None;
            SyncProbe(_colliders[i]);
        }

        _gridBuilt = false;
    }

    /// <summary>
    /// Sizes the cells at twice the median collider extent, numbers them across the bounds of all colliders, and
    /// enters every collider again.
    /// </summary>
    private void RebuildGrid()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _colliderCount; i++)
        {
            ref readonly var shape = ref _shapes[i];
            min = Vector3.Min(min, shape.Min);
            max = Vector3.Max(max, shape.Max);
        }

        var samples = Math.Min(_colliderCount, CellSizeSamples);
        var stride = _colliderCount / samples;
        for (var i = 0; i < samples; i++)
        {
            ref readonly var s = ref _colliders[i * stride].Shape;
            var size = s.Max - s.Min;
            _sizeSamples[i] = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }

        var span = _sizeSamples.AsSpan(0, samples);
        span.Sort();
        var median = span[samples / 2];
        var cellSize = float.IsFinite(median) && median > 1e-3f ? Math.Min(median * 2f, 1e4f) : 1f;

        var finite = float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z);
        ClearGrid(cellSize, finite ? (min, max) : null);
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            Place(c);
            ref var slot = ref _slots[i];
            slot.CellMinX = c.CellMinX;
            slot.CellMinY = c.CellMinY;
            slot.CellMinZ = c.CellMinZ;
        }

        _gridBuilt = true;
        _gridBuiltFor = _colliderCount;
    }

    /// <summary>
    /// How many body colliders ahead of the one being tested the broadphase fetches the entries, the slot and the
    /// contact marks it will read; the bucket heads, which say where the entries are, are fetched twice as far ahead.
    /// </summary>
    private const int PrefetchAhead = 4;

    /// <summary>
    /// The grids' entries take more memory than this before the broadphase prefetches. Measured on a 15-core machine
    /// with a shared 32 MB cache: at 2.6 MB of entries (20,000 boxes) the walk finds them in the cache anyway and the
    /// requests cost more instructions than they save; at 10 MB (80,000) they take a third off the walk, and most of
    /// its spread when other work fills the cache.
    /// </summary>
    private const long PrefetchAboveBytes = 4 << 20;

    /// <summary>
    /// Asks the processor for what testing the body colliders a little further down the list will read, while the
    /// one at <paramref name="index"/> is tested. Their first reads then find the cache warm instead of each waiting
    /// for memory in turn, which is where the time went once the grid outgrew the cache. Reads only the probes, the
    /// hints and the bucket heads; changes nothing.
    /// </summary>
    private unsafe void Prefetch(int index)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        var far = index + (2 * PrefetchAhead);
        if (far < _bodyColliderCount && _probes[far].Placement == GridPlacement.Cells)
        {
            ref readonly var p = ref _probes[far];
            for (var x = p.CellMinX; x <= p.CellMaxX; x++)
            {
                for (var y = p.CellMinY; y <= p.CellMaxY; y++)
                {
                    for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
                    {
                        _staticGrid.PrefetchHead(x, y, z);
                        _bodyGrid.PrefetchHead(x, y, z);
                    }
                }
            }
        }

        var near = index + PrefetchAhead;
        if (near >= _bodyColliderCount || _probes[near].Placement != GridPlacement.Cells)
        {
            return;
        }

        // The arrays are not pinned: should one move meanwhile, the request is wasted, never wrong (a prefetch
        // cannot fault).
        ref readonly var probe = ref _probes[near];
        Sse.Prefetch0(Unsafe.AsPointer(ref _slots[probe.Slot]));
        var hints = _hints.AsSpan(near * HintsPerCollider, HintsPerCollider);
        for (var k = 0; k < hints.Length; k++)
        {
            if ((uint)hints[k].Contact < (uint)_contactCount)
            {
                Sse.Prefetch0(Unsafe.AsPointer(ref _marks[hints[k].Contact]));
            }
        }

        for (var x = probe.CellMinX; x <= probe.CellMaxX; x++)
        {
            for (var y = probe.CellMinY; y <= probe.CellMaxY; y++)
            {
                for (var z = probe.CellMinZ; z <= probe.CellMaxZ; z++)
                {
                    _staticGrid.PrefetchEntries(x, y, z);
                    _bodyGrid.PrefetchEntries(x, y, z);
                }
            }
        }
    }

    /// <summary>
    /// Candidates from the cells the body collider at <paramref name="index"/> of the body list touches, then the
    /// large static colliders. A pair that shares several cells is taken only in the cell at the low corner of the
    /// overlap of their cell ranges. Candidates are rejected from the bucket entries and the compact slot array;
    /// only real overlaps of bounds reach the collider objects.
    /// </summary>
    private void TestInGrid(int index)
    {
        ref readonly var probe = ref _probes[index];
        var slot = probe.Slot;
        ref readonly var self = ref _slots[slot];
        for (var x = probe.CellMinX; x <= probe.CellMaxX; x++)
        {
            for (var y = probe.CellMinY; y <= probe.CellMaxY; y++)
            {
                for (var z = probe.CellMinZ; z <= probe.CellMaxZ; z++)
                {
                    TestCell(index, slot, in self, _staticGrid, x, y, z);
                    TestCell(index, slot, in self, _bodyGrid, x, y, z);
                }
            }
        }

        // Large body colliders test against everyone themselves; only the large static ones are left here.
        var large = _staticGrid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            var other = large[i];
            if (self.IsTrigger || other.IsTrigger)
            {
                TestPair(index, slot, other.Slot);
            }
        }
    }

    // Inlined into the cell loop: it runs twice per cell of every moving collider, and the call would cost about
    // as much as rejecting a candidate.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestCell(int tester, int selfSlot, in ColliderSlot self, SpatialHashGrid grid, int x, int y, int z)
    {
        var bodies = ReferenceEquals(grid, _bodyGrid);
        var cell = SpatialHashGrid.Entry.Key(x, y, z);
        for (var e = grid.First(x, y, z); e >= 0;)
        {
            ref readonly var entry = ref grid.EntryAt(e);
            e = entry.Next;
            if (entry.Cell != cell
                || (!self.IsTrigger && !entry.IsTrigger)
                || entry.Min.X > self.Max.X || self.Min.X > entry.Max.X
                || entry.Min.Y > self.Max.Y || self.Min.Y > entry.Max.Y
                || entry.Min.Z > self.Max.Z || self.Min.Z > entry.Max.Z
                || Math.Max(self.CellMinX, grid.Cell(entry.Min.X)) != x
                || Math.Max(self.CellMinY, grid.Cell(entry.Min.Y)) != y
                || Math.Max(self.CellMinZ, grid.Cell(entry.Min.Z)) != z)
            {
                continue;
            }

            var otherSlot = entry.Slot;

            // Two body colliders are tested once, from the one with the lower id, and never within one body.
            // Everything in the static grid has no body, so its slot need not be read.
            var otherBodyId = 0;
            if (bodies)
            {
                if (entry.Id <= self.Id)
                {
                    continue;
                }

                otherBodyId = _slots[otherSlot].BodyId;
                if (otherBodyId == self.BodyId)
                {
                    continue;
                }
            }

            // Two axis-aligned boxes whose bounds overlap overlap: the other's shape need not be read.
            if (self.BoundsExact && entry.BoundsExact)
            {
                Touch(tester, selfSlot, otherSlot, self.Id, entry.Id, self.BodyId, otherBodyId);
            }
            else
            {
                TestPair(tester, selfSlot, otherSlot);
            }
        }
    }

    /// <summary>Used below the brute-force threshold, and for body colliders too large for the grid.</summary>
    private void TestAgainstAll(Collider c)
    {
        var self = _slots[c.Slot];
        var selfLarge = c.Placement == GridPlacement.Large;
        for (var i = 0; i < _colliderCount; i++)
        {
            ref readonly var other = ref _slots[i];
            if (other.Id == self.Id || (!self.IsTrigger && !other.IsTrigger))
            {
                continue;
            }

            if (other.BodyId != 0)
            {
                if (other.BodyId == self.BodyId)
                {
                    continue;
                }

                // In the grid a large body collider owns its pairs with normal body colliders; otherwise the lower id does.
                var otherLarge = _colliders[i].Placement == GridPlacement.Large;
                if (selfLarge == otherLarge ? other.Id < self.Id : otherLarge)
                {
                    continue;
                }
            }

            TestPair(c.BodyListIndex, c.Slot, i);
        }
    }

    /// <summary>
    /// Exact test of the colliders in slots <paramref name="a"/> and <paramref name="b"/>, asked by the body collider at
    /// <paramref name="tester"/> in the body list; an overlap is recorded as a contact of this step.
    /// </summary>
    private void TestPair(int tester, int a, int b)
    {
        ref readonly var shapeA = ref _shapes[a];
        ref readonly var shapeB = ref _shapes[b];
        if (!shapeA.BoundsOverlap(shapeB) || !ShapeOverlap.Test(shapeA, shapeB))
        {
            return;
        }

        ref readonly var slotA = ref _slots[a];
        ref readonly var slotB = ref _slots[b];
        Touch(tester, a, b, slotA.Id, slotB.Id, slotA.BodyId, slotB.BodyId);
    }

    /// <summary>
    /// What the broadphase reads of a body collider before its cells' entries, by its index in the body list: its
    /// slot, where it is placed and the cells it covers. Kept beside the others so that walking the body colliders
    /// reads one array front to back and never the collider objects.
    /// </summary>
    private readonly struct BodyProbe(Collider c)
    {
        public readonly int Slot = c.Slot;
        public readonly GridPlacement Placement = c.Placement;
        public readonly int CellMinX = c.CellMinX;
        public readonly int CellMinY = c.CellMinY;
        public readonly int CellMinZ = c.CellMinZ;
        public readonly int CellMaxX = c.CellMaxX;
        public readonly int CellMaxY = c.CellMaxY;
        public readonly int CellMaxZ = c.CellMaxZ;
    }
}
