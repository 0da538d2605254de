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
    public const int BruteForceBelow = 128;

    private const int CellSizeSamples = 256;

    private readonly SpatialHashGrid _grid = new();
    private readonly PairTable _pairs = new();
    private readonly float[] _sizeSamples = new float[CellSizeSamples];
    private Collider[] _colliders = new Collider[64];
    private int _colliderCount;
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

    public int ColliderCount => _colliderCount;

    public int ContactCount => _contactCount - _deadCount;

    public void BodiesChanged() => BodyEpoch++;

    public void Add(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
        }

        c.World = this;
        c.Slot = _colliderCount;
        c.Placement = GridPlacement.None;
        c.ContactCount = 0;
        _colliders[_colliderCount++] = c;
    }

    /// <summary>Takes a collider out and sends the exits its contacts owe, before returning.</summary>
    public void Remove(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        var last = _colliders[--_colliderCount];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders[_colliderCount] = null!;
        _grid.Remove(c);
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
            _grid.Clear(_grid.CellSize);
            _gridBuilt = false;
        }

        var rebuild = !brute && (!_gridBuilt || _colliderCount > 2 * _gridBuiltFor);
        var epoch = BodyEpoch;
        _bodyColliderCount = 0;
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            var moved = c.Refresh(epoch);
            if (!brute && !rebuild && (moved || c.Placement == GridPlacement.None))
            {
                _grid.Place(c);
            }

            if (c.Body is not null)
            {
                if (_bodyColliderCount == _bodyColliders.Length)
                {
                    Array.Resize(ref _bodyColliders, _bodyColliders.Length * 2);
                }

                _bodyColliders[_bodyColliderCount++] = c;
            }
        }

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

        Array.Clear(_bodyColliders, 0, _bodyColliderCount);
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

        _grid.Clear(cellSize);
        for (var i = 0; i < _colliderCount; i++)
        {
            _grid.Place(_colliders[i]);
        }

        _gridBuilt = true;
        _gridBuiltFor = _colliderCount;
    }

    /// <summary>
    /// Candidates from the cells <paramref name="c"/> touches, then the large static colliders. A pair that shares
    /// several cells is taken only in the cell at the low corner of the overlap of their cell ranges.
    /// </summary>
    private void TestInGrid(Collider c)
    {
        var body = c.Body;
        var id = c.InstanceId;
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

                        var other = entry.Collider!;
                        var otherBody = other.Body;

                        // Two body colliders are tested once, from the one with the lower id.
                        if (otherBody is not null && (ReferenceEquals(otherBody, body) || other.InstanceId < id))
                        {
                            continue;
                        }

                        if (ReferenceEquals(other, c) || (!c.IsTrigger && !other.IsTrigger)
                            || Math.Max(c.CellMinX, other.CellMinX) != x
                            || Math.Max(c.CellMinY, other.CellMinY) != y
                            || Math.Max(c.CellMinZ, other.CellMinZ) != z)
                        {
                            continue;
                        }

                        TestPair(c, other);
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
                TestPair(c, other);
            }
        }
    }

    /// <summary>Used below the brute-force threshold, and for body colliders too large for the grid.</summary>
    private void TestAgainstAll(Collider c)
    {
        var body = c.Body;
        var id = c.InstanceId;
        var selfLarge = c.Placement == GridPlacement.Large;
        for (var i = 0; i < _colliderCount; i++)
        {
            var other = _colliders[i];
            var otherBody = other.Body;
            if (ReferenceEquals(other, c) || (!c.IsTrigger && !other.IsTrigger))
            {
                continue;
            }

            if (otherBody is not null)
            {
                if (ReferenceEquals(otherBody, body))
                {
                    continue;
                }

                // In the grid a large body collider owns its pairs with normal body colliders; otherwise the lower id does.
                var otherLarge = other.Placement == GridPlacement.Large;
                if (selfLarge == otherLarge ? other.InstanceId < id : otherLarge)
                {
                    continue;
                }
            }

            TestPair(c, other);
        }
    }

    private void TestPair(Collider a, Collider b)
    {
        if (!a.Shape.BoundsOverlap(b.Shape) || !ShapeOverlap.Test(a.Shape, b.Shape))
        {
            return;
        }

        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
        }

        var key = PairTable.Key(a.InstanceId, b.InstanceId);
        if (_pairs.TryGetValue(key, out var index))
        {
            ref var known = ref _contacts[index];
            known.Stamp = _stamp;
            known.BodyA = a.Body;
            known.BodyB = b.Body;
            return;
        }

        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[_contactCount] = new Contact { A = a, B = b, BodyA = a.Body, BodyB = b.Body, Stamp = _stamp };
        _pairs.Add(key, _contactCount);
        _contactCount++;
        a.ContactCount++;
        b.ContactCount++;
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
            ref readonly var contact = ref _contacts[i];
            _pairs.Add(PairTable.Key(contact.A.InstanceId, contact.B.InstanceId), i);
        }
    }

    /// <summary>
    /// Sends one callback of contact <paramref name="index"/> to A's side, then to B's. If the contact ends meanwhile
    /// (a callback destroyed or deactivated one of its colliders), its exit is sent right after.
    /// </summary>
    private void Dispatch(int index, TriggerHooks hook)
    {
        _contacts[index].Dispatching = true;
        var contact = _contacts[index];
        DispatchSide(contact.A.GameObject, contact.BodyA, contact.B, hook);
        DispatchSide(contact.B.GameObject, contact.BodyB, contact.A, hook);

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
