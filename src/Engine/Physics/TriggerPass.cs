using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// The registered colliders, the broadphase and last step's contacts. A step refreshes world shapes, finds the
/// overlapping pairs without running any game code, then diffs them against the contact list and sends enter,
/// stay and exit. Callbacks may destroy, move or re-parent anything: detection is over by then, contacts are only
/// marked dead while callbacks run and compacted afterwards, and moves are seen by the next step.
/// </summary>
internal sealed class TriggerPass
{
    /// <summary>Below this many colliders every body collider is tested against every collider, without the grid.</summary>
    public const int BruteForceBelow = 64;

    private const int CellSizeSamples = 256;

    // Statics and body colliders live in separate grids of the same cell size: bodies re-link their entries as they
    // move, and keeping them apart leaves the static chains in the order they were built, and is cheaper to walk.
    private readonly SpatialHashGrid _staticGrid = new();
    private readonly SpatialHashGrid _bodyGrid = new();
    private readonly PairTable _pairs = new();
    private readonly float[] _sizeSamples = new float[CellSizeSamples];
    private Collider[] _colliders = new Collider[64];
    private ColliderSlot[] _slots = new ColliderSlot[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private KinematicBody?[] _bodies = new KinematicBody?[64];
    private int _colliderCount;

    // Colliders to refresh at the next step: new ones, changed ones, and those whose transform reported a move.
    // Colliders that did not move are not looked at, so a step costs what the moving colliders cost.
    private readonly List<Collider> _dirty = [];
    private int _refreshedEpoch = -1;

    // The colliders that belong to a body, kept up to date as slots are refreshed and removed.
    private Collider[] _bodyColliders = new Collider[64];
    private int _bodyColliderCount;
    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private int _deadCount;
    private Component?[] _receivers = new Component?[32];
    private int _receiverTop;
    private int _dispatchDepth;
    private int _stamp;
    private bool _gridBuilt;
    private int _gridBuiltFor;

    /// <summary>Bumped whenever a body is enabled or disabled; colliders re-resolve their body when it moves.</summary>
    public int BodyEpoch { get; private set; }

    /// <summary>Bumped whenever a component with trigger hooks is enabled or disabled; contacts then look for their receivers again.</summary>
    public int ReceiverEpoch { get; private set; }

    public int ColliderCount => _colliderCount;

    /// <summary>The registered colliders, in slot order; valid until the next add or removal.</summary>
    public ReadOnlySpan<Collider> Colliders => _colliders.AsSpan(0, _colliderCount);

    public int ContactCount => _contactCount - _deadCount;

    public void BodiesChanged() => BodyEpoch++;

    public void ReceiversChanged() => ReceiverEpoch++;

    public void Add(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _bodies, _bodies.Length * 2);
        }

        c.World = this;
        c.Slot = _colliderCount;
        c.Placement = GridPlacement.None;
        c.InDirtyList = false;
        c.BodyListIndex = -1;
        _colliders[_colliderCount] = c;
        _slots[_colliderCount] = new ColliderSlot { HooksEpoch = -1 };
        _shapes[_colliderCount] = default;
        _bodies[_colliderCount] = null;
        _colliderCount++;
        ReserveReceivers(ref c.Receivers, c.GameObject);
        MarkDirty(c);
    }

    /// <summary>A collider's size, centre or trigger flag changed, or it is new: refresh it at the next step.</summary>
    public void MarkDirty(Collider c)
    {
        if (!c.InDirtyList)
        {
            c.InDirtyList = true;
            _dirty.Add(c);
        }
    }

    /// <summary>Takes a collider out and sends the exits its contacts owe, before returning.</summary>
    public void Remove(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        var slot = c.Slot;
        var owed = _slots[slot].ContactCount;

        // The last collider moves into the freed slot: the grid knows colliders by slot, so it is entered again,
        // and the contacts that name its old slot are pointed at the new one.
        Unplace(c);
        LeaveBodyList(c);
        var lastSlot = --_colliderCount;
        var last = _colliders[lastSlot];
        if (!ReferenceEquals(last, c))
        {
            var wasPlaced = last.Placement != GridPlacement.None;
            Unplace(last);
            _colliders[slot] = last;
            _slots[slot] = _slots[lastSlot];
            _shapes[slot] = _shapes[lastSlot];
            _bodies[slot] = _bodies[lastSlot];
            last.Slot = slot;
            if (wasPlaced)
            {
                Place(last);
            }

            // Dead contacts waiting for compaction are updated too: an exit may still be owed on them.
            for (var i = 0; i < _contactCount; i++)
            {
                ref var contact = ref _contacts[i];
                if (ReferenceEquals(contact.A, last))
                {
                    contact.SlotA = slot;
                }
                else if (ReferenceEquals(contact.B, last))
                {
                    contact.SlotB = slot;
                }
            }
        }

        _colliders[lastSlot] = null!;
        _bodies[lastSlot] = null;
        c.World = null;
        c.Slot = -1;

        if (owed == 0)
        {
            return;
        }

        _dispatchDepth++;
        try
        {
            // Contacts are only appended during detection, never while callbacks run, so this count is stable.
            var count = _contactCount;
            for (var i = 0; i < count && owed > 0; i++)
            {
                ref var contact = ref _contacts[i];
                var isA = ReferenceEquals(contact.A, c);
                if (contact.Dead || (!isA && !ReferenceEquals(contact.B, c)))
                {
                    continue;
                }

                owed--;
                contact.Dead = true;
                _deadCount++;
                _slots[isA ? contact.SlotB : contact.SlotA].ContactCount--;
                if (contact.Dispatching)
                {
                    // Its enter or stay is still being delivered: the exit follows once every receiver has it.
                    contact.ExitOwed = contact.Entered;
                }
                else if (contact.Entered)
                {
                    Dispatch(i, TriggerHooks.Exit);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
        }

        if (_dispatchDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>One trigger pass; called after every FixedUpdate pass.</summary>
    public void Step()
    {
        if (_colliderCount == 0 && _contactCount == 0)
        {
            return;
        }

        _stamp++;
        Detect();

        _dispatchDepth++;
        try
        {
            var count = _contactCount;
            for (var i = 0; i < count; i++)
            {
                ref var contact = ref _contacts[i];
                if (contact.Dead)
                {
                    continue;
                }

                if (contact.Stamp == _stamp)
                {
                    // A stay that no side listens to is skipped: no callback runs, so nothing can change meanwhile.
                    if (contact.Entered && contact.ReceiverEpoch == ReceiverEpoch && ((contact.HooksA | contact.HooksB) & TriggerHooks.Stay) == 0)
                    {
                        continue;
                    }

                    var hook = contact.Entered ? TriggerHooks.Stay : TriggerHooks.Enter;
                    contact.Entered = true;
                    Dispatch(i, hook);
                }
                else
                {
                    Kill(ref contact);
                    Dispatch(i, TriggerHooks.Exit);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
        }

        Compact();
    }

    private void Detect()
    {
        var brute = _colliderCount < BruteForceBelow;
        if (brute && _gridBuilt)
        {
            ClearGrid(_staticGrid.CellSize);
        }

        var rebuild = !brute && (!_gridBuilt || _colliderCount > 2 * _gridBuiltFor);
        var place = !brute && !rebuild;
        var epoch = BodyEpoch;

        // A body enabled or disabled anywhere may change the body of any collider: then everyone is refreshed.
        // Otherwise only the dirty list is, which moves reach through the colliders' transforms.
        if (epoch != _refreshedEpoch)
        {
            _refreshedEpoch = epoch;
            for (var i = 0; i < _colliderCount; i++)
            {
                RefreshSlot(i, epoch, place, force: false);
            }
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.InDirtyList = false;
            if (ReferenceEquals(c.World, this))
            {
                RefreshSlot(c.Slot, epoch, place, force: true);
            }
        }

        _dirty.Clear();
        if (rebuild)
        {
            RebuildGrid();
        }

        for (var i = 0; i < _bodyColliderCount; i++)
        {
            var c = _bodyColliders[i];
            if (brute || c.Placement == GridPlacement.Large)
            {
                TestAgainstAll(c);
            }
            else
            {
                TestInGrid(c);
            }
        }
    }

    private void JoinBodyList(Collider c)
    {
        if (_bodyColliderCount == _bodyColliders.Length)
        {
            Array.Resize(ref _bodyColliders, _bodyColliders.Length * 2);
        }

        c.BodyListIndex = _bodyColliderCount;
        _bodyColliders[_bodyColliderCount++] = c;
    }

    private void LeaveBodyList(Collider c)
    {
        var index = c.BodyListIndex;
        if (index < 0)
        {
            return;
        }

        var last = _bodyColliders[--_bodyColliderCount];
        _bodyColliders[index] = last;
        last.BodyListIndex = index;
        _bodyColliders[_bodyColliderCount] = null!;
        c.BodyListIndex = -1;
    }

    /// <summary>Brings slot <paramref name="i"/> up to date; <paramref name="force"/> also re-enters a collider that did not move (its flag or size changed).</summary>
    private void RefreshSlot(int i, int epoch, bool place, bool force)
    {
        var c = _colliders[i];
        var moved = c.Refresh(epoch);
        if (place && (moved || force || c.Placement == GridPlacement.None || c.InBodyGrid != (c.Body is not null)))
        {
            Place(c);
        }

        _shapes[i] = c.Shape;
        _bodies[i] = c.Body;
        if (c.Body is { } body)
        {
            ReserveReceivers(ref body.Receivers, body.GameObject);
        }

        ref var slot = ref _slots[i];
        slot.Min = c.Shape.Min;
        slot.Max = c.Shape.Max;
        slot.Id = c.InstanceId;
        slot.BodyId = c.BodyId;
        if ((slot.BodyId != 0) != (c.BodyListIndex >= 0))
        {
            if (slot.BodyId != 0)
            {
                JoinBodyList(c);
            }
            else
            {
                LeaveBodyList(c);
            }
        }

        slot.IsTrigger = c.IsTrigger;
        slot.BoundsExact = c.Shape.BoundsExact;
        slot.CellMinX = c.CellMinX;
        slot.CellMinY = c.CellMinY;
        slot.CellMinZ = c.CellMinZ;
    }

    private void Place(Collider c)
    {
        var inBodyGrid = c.Body is not null;
        if (c.Placement != GridPlacement.None && c.InBodyGrid != inBodyGrid)
        {
            Unplace(c);
        }

        c.InBodyGrid = inBodyGrid;
        (inBodyGrid ? _bodyGrid : _staticGrid).Place(c);
    }

    private void Unplace(Collider c) => (c.InBodyGrid ? _bodyGrid : _staticGrid).Remove(c);

    private void ClearGrid(float cellSize)
    {
        _staticGrid.Clear(cellSize);
        _bodyGrid.Clear(cellSize);
        for (var i = 0; i < _colliderCount; i++)
        {
            _colliders[i].Placement = GridPlacement.None;
        }

        _gridBuilt = false;
    }

    /// <summary>Sizes the cells at twice the median collider extent and enters every collider again.</summary>
    private void RebuildGrid()
    {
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

        ClearGrid(cellSize);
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
    /// Candidates from the cells <paramref name="c"/> touches, then the large static colliders. A pair that shares
    /// several cells is taken only in the cell at the low corner of the overlap of their cell ranges. Candidates
    /// are rejected from the compact slot array; only real overlaps of bounds reach the collider objects.
    /// </summary>
    private void TestInGrid(Collider c)
    {
        ref readonly var self = ref _slots[c.Slot];
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    TestCell(c.Slot, in self, _staticGrid, x, y, z);
                    TestCell(c.Slot, in self, _bodyGrid, x, y, z);
                }
            }
        }

        // Large body colliders test against everyone themselves; only the large static ones are left here.
        var large = _staticGrid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            var other = large[i];
            if (c.IsTrigger || other.IsTrigger)
            {
                TestPair(c.Slot, other.Slot);
            }
        }
    }

    private void TestCell(int selfSlot, in ColliderSlot self, SpatialHashGrid grid, int x, int y, int z)
    {
        var bodies = ReferenceEquals(grid, _bodyGrid);
        for (var e = grid.First(x, y, z); e >= 0;)
        {
            ref readonly var entry = ref grid.EntryAt(e);
            e = entry.Next;
            if (entry.X != x || entry.Y != y || entry.Z != z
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

            // Two body colliders are tested once, from the one with the lower id, and never within one body.
            if (bodies)
            {
                ref readonly var other = ref _slots[entry.Slot];
                if (other.BodyId == self.BodyId || entry.Id <= self.Id)
                {
                    continue;
                }
            }

            // Two axis-aligned boxes whose bounds overlap overlap: the other's shape need not be read.
            if (self.BoundsExact && entry.BoundsExact)
            {
                Touch(selfSlot, entry.Slot, self.Id, entry.Id);
            }
            else
            {
                TestPair(selfSlot, entry.Slot);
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

            TestPair(c.Slot, i);
        }
    }

    /// <summary>Exact test of the colliders in slots <paramref name="a"/> and <paramref name="b"/>; an overlap is recorded as a contact of this step.</summary>
    private void TestPair(int a, int b)
    {
        ref readonly var shapeA = ref _shapes[a];
        ref readonly var shapeB = ref _shapes[b];
        if (!shapeA.BoundsOverlap(shapeB) || !ShapeOverlap.Test(shapeA, shapeB))
        {
            return;
        }

        Touch(a, b, _slots[a].Id, _slots[b].Id);
    }

    /// <summary>Records that the colliders in slots <paramref name="a"/> and <paramref name="b"/> (ids <paramref name="idA"/> and <paramref name="idB"/>) overlap in this step.</summary>
    private void Touch(int a, int b, int idA, int idB)
    {
        if (idA > idB)
        {
            (a, b) = (b, a);
            (idA, idB) = (idB, idA);
        }

        var key = PairTable.Key(idA, idB);
        var bodyA = _bodies[a];
        var bodyB = _bodies[b];
        if (_pairs.TryGetValue(key, out var index))
        {
            ref var known = ref _contacts[index];
            known.Stamp = _stamp;
            if (!ReferenceEquals(known.BodyA, bodyA) || !ReferenceEquals(known.BodyB, bodyB))
            {
                known.BodyA = bodyA;
                known.BodyB = bodyB;
                known.ReceiverEpoch = -1;
            }

            return;
        }

        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[_contactCount] = new Contact
        {
            A = _colliders[a],
            B = _colliders[b],
            BodyA = bodyA,
            BodyB = bodyB,
            SlotA = a,
            SlotB = b,
            Key = key,
            Stamp = _stamp,
            ReceiverEpoch = ReceiverEpoch,
            HooksA = SlotHooks(a, bodyA),
            HooksB = SlotHooks(b, bodyB),
        };
        _pairs.Add(key, _contactCount);
        _contactCount++;
        _slots[a].ContactCount++;
        _slots[b].ContactCount++;
    }

    private void Kill(ref Contact contact)
    {
        contact.Dead = true;
        _slots[contact.SlotA].ContactCount--;
        _slots[contact.SlotB].ContactCount--;
        _deadCount++;
    }

    /// <summary>Drops dead contacts: the last contact moves into each hole, and the pair table follows.</summary>
    private void Compact()
    {
        if (_deadCount == 0)
        {
            return;
        }

        var i = 0;
        while (i < _contactCount)
        {
            if (!_contacts[i].Dead)
            {
                i++;
                continue;
            }

            _pairs.Remove(_contacts[i].Key);
            var last = --_contactCount;
            if (i != last)
            {
                // A dead contact moved here is looked at again in the next round.
                _contacts[i] = _contacts[last];
                if (!_contacts[i].Dead)
                {
                    _pairs.SetValue(_contacts[i].Key, i);
                }
            }

            _contacts[last] = default;
        }

        _deadCount = 0;
    }

    /// <summary>
    /// Sends one callback of contact <paramref name="index"/> to A's side, then to B's. If the contact ends meanwhile
    /// (a callback destroyed or deactivated one of its colliders), its exit is sent right after.
    /// </summary>
    private void Dispatch(int index, TriggerHooks hook)
    {
        ref var current = ref _contacts[index];
        current.Dispatching = true;
        if (current.ReceiverEpoch != ReceiverEpoch)
        {
            current.ReceiverEpoch = ReceiverEpoch;
            current.HooksA = SideHooks(current.A, current.SlotA, current.BodyA);
            current.HooksB = SideHooks(current.B, current.SlotB, current.BodyB);
        }

        // Most sides (a static gate, say) have no receiver; they are skipped without touching their objects.
        var contact = current;
        if ((contact.HooksA & hook) != 0)
        {
            DispatchSide(contact.A, contact.BodyA, contact.B, hook);
        }

        if ((contact.HooksB & hook) != 0)
        {
            DispatchSide(contact.B, contact.BodyB, contact.A, hook);
        }

        ref var after = ref _contacts[index];
        after.Dispatching = false;
        if (after.ExitOwed)
        {
            after.ExitOwed = false;
            Dispatch(index, TriggerHooks.Exit);
        }
    }

    /// <summary>
    /// Calls the hook on the components of the collider's object and of its body's object. The receivers are copied
    /// first, so components added or removed by a callback do not disturb the list being called.
    /// </summary>
    private void DispatchSide(Collider own, KinematicBody? body, Collider other, TriggerHooks hook)
    {
        var start = _receiverTop;
        var ownObject = own.GameObject;
        Push(ReceiversOf(ownObject, ref own.Receivers, ref own.ReceiverCount, ref own.ReceiversEpoch), own.ReceiverCount, hook);
        if (body is not null && !ReferenceEquals(body.GameObject, ownObject))
        {
            Push(ReceiversOf(body.GameObject, ref body.Receivers, ref body.ReceiverCount, ref body.ReceiversEpoch), body.ReceiverCount, hook);
        }

        var end = _receiverTop;
        for (var i = start; i < end; i++)
        {
            var receiver = _receivers[i]!;
            _receivers[i] = null;

            // Exits also reach components that are being disabled with the object that left.
            var eligible = hook == TriggerHooks.Exit
                ? !receiver.IsDestroyed && receiver.Enabled && receiver.IsAwake
                : !receiver.IsDestroyed && receiver.IsActiveAndEnabled;
            if (!eligible)
            {
                continue;
            }

            try
            {
                receiver.RunTriggerHook(hook, other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, receiver);
            }
        }

        _receiverTop = start;
    }

    /// <summary>
    /// Sizes a receiver cache for every component the object has now, so that a collider made when its level loads
    /// allocates nothing at its first contact in play. What the cache holds is kept: it may be current.
    /// </summary>
    private static void ReserveReceivers(ref Component[] cache, GameObject go)
    {
        var count = go.ComponentList.Count;
        if (cache.Length < count)
        {
            Array.Resize(ref cache, count);
        }
    }

    /// <summary>The components of <paramref name="go"/> that override a trigger hook, cached until the receiver epoch moves.</summary>
    private Component[] ReceiversOf(GameObject go, ref Component[] cache, ref int count, ref int epoch)
    {
        if (epoch == ReceiverEpoch)
        {
            return cache;
        }

        epoch = ReceiverEpoch;
        count = 0;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.TriggerHooks & TriggerHooks.Any) == 0 || c.IsDestroyed)
            {
                continue;
            }

            if (count == cache.Length)
            {
                Array.Resize(ref cache, Math.Max(2, cache.Length * 2));
            }

            cache[count++] = c;
        }

        return cache;
    }

    private void Push(Component[] receivers, int count, TriggerHooks hook)
    {
        for (var i = 0; i < count; i++)
        {
            var c = receivers[i];
            if ((c.TriggerHooks & hook) == 0)
            {
                continue;
            }

            if (_receiverTop == _receivers.Length)
            {
                Array.Resize(ref _receivers, _receivers.Length * 2);
            }

            _receivers[_receiverTop++] = c;
        }
    }

    /// <summary>The hooks on one side of a contact; a collider already removed is looked at directly.</summary>
    private TriggerHooks SideHooks(Collider collider, int slot, KinematicBody? body) =>
        slot < _colliderCount && ReferenceEquals(_colliders[slot], collider) ? SlotHooks(slot, body) : HooksOf(collider.GameObject) | BodyHooks(body);

    /// <summary>The hooks of the collider in <paramref name="slot"/> and of its body, worked out once per receiver epoch.</summary>
    private TriggerHooks SlotHooks(int slot, KinematicBody? body)
    {
        ref var s = ref _slots[slot];
        if (s.HooksEpoch != ReceiverEpoch)
        {
            s.Hooks = HooksOf(_colliders[slot].GameObject);
            s.HooksEpoch = ReceiverEpoch;
        }

        return s.Hooks | BodyHooks(body);
    }

    private TriggerHooks BodyHooks(KinematicBody? body)
    {
        if (body is null)
        {
            return TriggerHooks.None;
        }

        if (body.HooksEpoch != ReceiverEpoch)
        {
            body.Hooks = HooksOf(body.GameObject);
            body.HooksEpoch = ReceiverEpoch;
        }

        return body.Hooks;
    }

    private static TriggerHooks HooksOf(GameObject go)
    {
        var hooks = TriggerHooks.None;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                hooks |= c.TriggerHooks;
            }
        }

        return hooks;
    }
}
