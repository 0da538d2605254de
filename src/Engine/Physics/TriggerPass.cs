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

    private readonly SpatialHashGrid _grid = new();
    private readonly PairTable _pairs = new();
    private readonly float[] _sizeSamples = new float[CellSizeSamples];
    private Collider[] _colliders = new Collider[64];
    private ColliderSlot[] _slots = new ColliderSlot[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private KinematicBody?[] _bodies = new KinematicBody?[64];
    private Transform[] _transforms = new Transform[64];
    private int[] _versions = new int[64];
    private int _colliderCount;
    private readonly List<Collider> _dirty = [];
    private int _refreshedEpoch = -1;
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
            Array.Resize(ref _transforms, _transforms.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _bodies, _bodies.Length * 2);
            Array.Resize(ref _versions, _versions.Length * 2);
        }

        c.World = this;
        c.Slot = _colliderCount;
        c.Placement = GridPlacement.None;
        c.ContactCount = 0;
        c.InDirtyList = false;
        _colliders[_colliderCount] = c;
        _transforms[_colliderCount] = c.CachedTransform!;
        _slots[_colliderCount] = default;
        _shapes[_colliderCount] = default;
        _bodies[_colliderCount] = null;
        _colliderCount++;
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

        // The last collider moves into the freed slot; the grid knows colliders by slot, so it is entered again.
        _grid.Remove(c);
        var last = _colliders[--_colliderCount];
        if (!ReferenceEquals(last, c))
        {
            var wasPlaced = last.Placement != GridPlacement.None;
            _grid.Remove(last);
            _colliders[c.Slot] = last;
            _slots[c.Slot] = _slots[last.Slot];
            _transforms[c.Slot] = _transforms[last.Slot];
            _versions[c.Slot] = _versions[last.Slot];
            _shapes[c.Slot] = _shapes[last.Slot];
            _bodies[c.Slot] = _bodies[last.Slot];
            last.Slot = c.Slot;
            if (wasPlaced)
            {
                _grid.Place(last);
            }
        }

        _colliders[_colliderCount] = null!;
        _transforms[_colliderCount] = null!;
        _bodies[_colliderCount] = null;
        c.World = null;
        c.Slot = -1;

        if (c.ContactCount == 0)
        {
            return;
        }

        _dispatchDepth++;
        try
        {
            // Contacts are only appended during detection, never while callbacks run, so this count is stable.
            var count = _contactCount;
            for (var i = 0; i < count && c.ContactCount > 0; i++)
            {
                ref var contact = ref _contacts[i];
                if (contact.Dead || (!ReferenceEquals(contact.A, c) && !ReferenceEquals(contact.B, c)))
                {
                    continue;
                }

                var entered = contact.Entered;
                Kill(ref contact);
                if (contact.Dispatching)
                {
                    // Its enter or stay is still being delivered: the exit follows once every receiver has it.
                    contact.ExitOwed = entered;
                }
                else if (entered)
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
            ClearGrid(_grid.CellSize);
        }

        var rebuild = !brute && (!_gridBuilt || _colliderCount > 2 * _gridBuiltFor);
        var place = !brute && !rebuild;
        var epoch = BodyEpoch;

        // Only transforms are read for the colliders that did not change; a new body refreshes everyone.
        var everyone = epoch != _refreshedEpoch;
        _refreshedEpoch = epoch;
        for (var i = 0; i < _colliderCount; i++)
        {
            if (everyone || _transforms[i].Version != _versions[i])
            {
                RefreshSlot(i, epoch, place);
            }
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.InDirtyList = false;
            if (ReferenceEquals(c.World, this))
            {
                RefreshSlot(c.Slot, epoch, place);
            }
        }

        _dirty.Clear();
        if (rebuild)
        {
            RebuildGrid();
        }

        _bodyColliderCount = 0;
        for (var i = 0; i < _colliderCount; i++)
        {
            if (_slots[i].BodyId == 0)
            {
                continue;
            }

            if (_bodyColliderCount == _bodyColliders.Length)
            {
                Array.Resize(ref _bodyColliders, _bodyColliders.Length * 2);
            }

            _bodyColliders[_bodyColliderCount++] = _colliders[i];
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

        Array.Clear(_bodyColliders, 0, _bodyColliderCount);
    }

    private void RefreshSlot(int i, int epoch, bool place)
    {
        var c = _colliders[i];
        var moved = c.Refresh(epoch);
        _versions[i] = _transforms[i].Version;
        if (place && (moved || c.Placement == GridPlacement.None))
        {
            _grid.Place(c);
        }

        _shapes[i] = c.Shape;
        _bodies[i] = c.Body;
        ref var slot = ref _slots[i];
        slot.Min = c.Shape.Min;
        slot.Max = c.Shape.Max;
        slot.Id = c.InstanceId;
        slot.BodyId = c.Body?.InstanceId ?? 0;
        slot.IsTrigger = c.IsTrigger;
        slot.CellMinX = c.CellMinX;
        slot.CellMinY = c.CellMinY;
        slot.CellMinZ = c.CellMinZ;
    }

    private void ClearGrid(float cellSize)
    {
        _grid.Clear(cellSize);
        for (var i = 0; i < _colliderCount; i++)
        {
            _colliders[i].Placement = GridPlacement.None;
        }

        _gridBuilt = false;
    }

    /// <summary>Sizes the cells at four times the median collider extent and enters every collider again.</summary>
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
        var cellSize = float.IsFinite(median) && median > 1e-3f ? Math.Min(median * 4f, 1e4f) : 1f;

        ClearGrid(cellSize);
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            _grid.Place(c);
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
        var self = _slots[c.Slot];
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    for (var e = _grid.First(x, y, z); e >= 0;)
                    {
                        ref readonly var entry = ref _grid.EntryAt(e);
                        e = entry.Next;
                        if (entry.X != x || entry.Y != y || entry.Z != z)
                        {
                            continue;
                        }

                        ref readonly var other = ref _slots[entry.Slot];

                        // Two body colliders are tested once, from the one with the lower id.
                        if ((other.BodyId != 0 && (other.BodyId == self.BodyId || other.Id <= self.Id))
                            || (!self.IsTrigger && !other.IsTrigger)
                            || other.Min.X > self.Max.X || self.Min.X > other.Max.X
                            || other.Min.Y > self.Max.Y || self.Min.Y > other.Max.Y
                            || other.Min.Z > self.Max.Z || self.Min.Z > other.Max.Z
                            || Math.Max(self.CellMinX, other.CellMinX) != x
                            || Math.Max(self.CellMinY, other.CellMinY) != y
                            || Math.Max(self.CellMinZ, other.CellMinZ) != z)
                        {
                            continue;
                        }

                        TestPair(c.Slot, entry.Slot);
                    }
                }
            }
        }

        // Large body colliders test against everyone themselves; only large static ones are left here.
        var large = _grid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            var other = large[i];
            if (other.Body is null && (c.IsTrigger || other.IsTrigger))
            {
                TestPair(c.Slot, other.Slot);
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

        var idA = _slots[a].Id;
        var idB = _slots[b].Id;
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

        var colliderA = _colliders[a];
        var colliderB = _colliders[b];
        _contacts[_contactCount] = new Contact
        {
            A = colliderA, B = colliderB, BodyA = bodyA, BodyB = bodyB, Key = key, Stamp = _stamp, ReceiverEpoch = -1,
        };
        _pairs.Add(key, _contactCount);
        _contactCount++;
        colliderA.ContactCount++;
        colliderB.ContactCount++;
    }

    private void Kill(ref Contact contact)
    {
        contact.Dead = true;
        contact.A.ContactCount--;
        contact.B.ContactCount--;
        _deadCount++;
    }

    /// <summary>Drops dead contacts, keeping the others in order, and re-indexes the pair table.</summary>
    private void Compact()
    {
        if (_deadCount == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _contactCount; read++)
        {
            if (!_contacts[read].Dead)
            {
                _contacts[write++] = _contacts[read];
            }
        }

        Array.Clear(_contacts, write, _contactCount - write);
        _contactCount = write;
        _deadCount = 0;
        _pairs.Clear();
        for (var i = 0; i < _contactCount; i++)
        {
            _pairs.Add(_contacts[i].Key, i);
        }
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
            current.HooksA = HooksOf(current.A.GameObject, current.BodyA);
            current.HooksB = HooksOf(current.B.GameObject, current.BodyB);
        }

        // Most sides (a static gate, say) have no receiver; they are skipped without touching their objects.
        var contact = current;
        if ((contact.HooksA & hook) != 0)
        {
            DispatchSide(contact.A.GameObject, contact.BodyA, contact.B, hook);
        }

        if ((contact.HooksB & hook) != 0)
        {
            DispatchSide(contact.B.GameObject, contact.BodyB, contact.A, hook);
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
    private void DispatchSide(GameObject own, KinematicBody? body, Collider other, TriggerHooks hook)
    {
        var start = _receiverTop;
        Collect(own, hook);
        if (body is not null && !ReferenceEquals(body.GameObject, own))
        {
            Collect(body.GameObject, hook);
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
                switch (hook)
                {
                    case TriggerHooks.Enter: receiver.OnTriggerEnter(other); break;
                    case TriggerHooks.Stay: receiver.OnTriggerStay(other); break;
                    case TriggerHooks.Exit: receiver.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, receiver);
            }
        }

        _receiverTop = start;
    }

    private static TriggerHooks HooksOf(GameObject own, KinematicBody? body)
    {
        var hooks = HooksOf(own);
        if (body is not null && !ReferenceEquals(body.GameObject, own))
        {
            hooks |= HooksOf(body.GameObject);
        }

        return hooks;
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

    private void Collect(GameObject go, TriggerHooks hook)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.TriggerHooks & hook) == 0 || c.IsDestroyed)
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
}
