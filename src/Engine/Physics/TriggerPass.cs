namespace Tinmarsh.Engine.Physics;

/// <summary>
/// The registered colliders, the broadphase and last step's contacts. A step refreshes world shapes, finds the
/// overlapping pairs without running any game code, then diffs them against the contact list and sends enter,
/// stay and exit. Callbacks may destroy, move or re-parent anything: detection is over by then, contacts are only
/// marked dead while callbacks run and compacted afterwards, and moves are seen by the next step.
/// </summary>
/// <remarks>
/// This file holds the registry and the step; <c>TriggerPass_Broadphase.cs</c> the grids and the pair tests,
/// <c>TriggerPass_Contacts.cs</c> the contact list, <c>TriggerPass_Dispatch.cs</c> the callbacks.
/// <para>Each cache the pass reads, the epoch that says it is current, and what moves that epoch:</para>
/// <list type="bullet">
/// <item>A collider's body (<c>Collider._body</c>, <c>BodyId</c>): current while the collider's <c>_bodyEpoch</c>
/// equals <see cref="BodyEpoch"/> and its transform's version is the one it was resolved at. <see cref="BodyEpoch"/>
/// is bumped by <see cref="BodiesChanged"/>, called by every <see cref="KinematicBody"/> when it is enabled or
/// disabled; the version moves with any change to the transform or an ancestor, re-parenting included; enabling the
/// collider sets its <c>_bodyEpoch</c> to -1.</item>
/// <item>The slot copies of the colliders (<c>_slots</c>, <c>_shapes</c>, <c>_bodies</c>, the body list): current for
/// every collider outside the dirty list while <c>_refreshedEpoch</c> equals <see cref="BodyEpoch"/>; when it does
/// not, the next step refreshes every slot. <see cref="MarkDirty"/> fills the dirty list: a new collider, a change of
/// its size, centre or trigger flag, and every move its transform reports.</item>
/// <item>The hooks of a collider's object (<see cref="ColliderSlot.Hooks"/>) while <see cref="ColliderSlot.HooksEpoch"/>
/// equals <see cref="ReceiverEpoch"/>; of a body's object (<see cref="KinematicBody.Hooks"/>) while
/// <see cref="KinematicBody.HooksEpoch"/> does; of both sides of a contact (<see cref="Contact.HooksA"/>,
/// <see cref="Contact.HooksB"/>) while <see cref="Contact.ReceiverEpoch"/> does, which a contact also loses (set to
/// -1) when the body of either side changes.</item>
/// <item>The receiver lists of a collider's and a body's object (<c>Receivers</c>, <c>ReceiverCount</c>) while their
/// <c>ReceiversEpoch</c> equals <see cref="ReceiverEpoch"/>.</item>
/// <item>A contact's mark says it is a stay no side listens to (<c>ContactMark.QuietEpoch</c>) while that equals
/// <see cref="ReceiverEpoch"/>; finding the pair with another body on either side sets it to -1.</item>
/// <item>The receiver list of a collider's body was sized for the body's object while the slot's
/// <see cref="ColliderSlot.ReservedEpoch"/> equals <see cref="ReceiverEpoch"/>; a change of body sets it to -1.</item>
/// <item><see cref="ReceiverEpoch"/> itself is bumped by <see cref="ReceiversChanged"/>, which the frame loop calls
/// whenever a component that overrides a trigger hook is registered (enabled) or unregistered (disabled or
/// destroyed).</item>
/// <item>The probes (<c>_probes</c>: a body collider's slot, placement and cells, by its index in the body list) keep
/// no epoch either: they are written wherever one of those changes (placing and unplacing, clearing the grids,
/// joining and leaving the body list, a removal moving a collider to another slot).</item>
/// <item>The hints (<c>_hints</c>: the pairs a body collider found, with their contact indices) are guesses, never
/// kept current: one is taken only when the contact it names still has its key.</item>
/// <item>The grids keep no epoch: a collider is placed again when it moved, was marked dirty, or changed between
/// static and body; both grids are rebuilt with a new cell size when the collider count has more than doubled since
/// the last build, and cleared below <see cref="BruteForceBelow"/> colliders.</item>
/// </list>
/// </remarks>
internal sealed partial class TriggerPass
{
    /// <summary>Below this many colliders every body collider is tested against every collider, without the grid.</summary>
    public const int BruteForceBelow = 64;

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
        _slots[_colliderCount] = new ColliderSlot { HooksEpoch = -1, ReservedEpoch = -1 };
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
            SyncProbe(last);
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
                // Most contacts are quiet stays, told apart by their marks alone: the contacts are not read for them.
                ref var mark = ref _marks[i];
                var seen = mark.Stamp == _stamp;
                if (seen && mark.QuietEpoch == ReceiverEpoch)
                {
                    continue;
                }

                ref var contact = ref _contacts[i];
                if (contact.Dead)
                {
                    continue;
                }

                if (seen)
                {
                    // A stay that no side listens to is skipped: no callback runs, so nothing can change meanwhile.
                    if (contact.Entered && contact.ReceiverEpoch == ReceiverEpoch && ((contact.HooksA | contact.HooksB) & TriggerHooks.Stay) == 0)
                    {
                        mark.QuietEpoch = ReceiverEpoch;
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

        if (!brute)
        {
            _staticGrid.CompactIfScattered();
            _bodyGrid.CompactIfScattered();
        }

        var prefetch = !brute && _staticGrid.EntryBytes + _bodyGrid.EntryBytes > PrefetchAboveBytes;
        for (var i = 0; i < _bodyColliderCount; i++)
        {
            if (brute || _probes[i].Placement == GridPlacement.Large)
            {
                TestAgainstAll(_bodyColliders[i]);
                continue;
            }

            if (prefetch)
            {
                Prefetch(i);
            }

            TestInGrid(i);
        }
    }

    private void JoinBodyList(Collider c)
    {
        if (_bodyColliderCount == _bodyColliders.Length)
        {
            Array.Resize(ref _bodyColliders, _bodyColliders.Length * 2);
            Array.Resize(ref _probes, _bodyColliders.Length);
            Array.Resize(ref _hints, _bodyColliders.Length * HintsPerCollider);
        }

        _hints.AsSpan(_bodyColliderCount * HintsPerCollider, HintsPerCollider).Clear();
        c.BodyListIndex = _bodyColliderCount;
        _bodyColliders[_bodyColliderCount++] = c;
        SyncProbe(c);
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
        SyncProbe(last);

        // The hints move with their collider, so that it finds its pairs without the table in the next step too.
        _hints.AsSpan(_bodyColliderCount * HintsPerCollider, HintsPerCollider).CopyTo(_hints.AsSpan(index * HintsPerCollider));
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
        ref var slot = ref _slots[i];
        var body = c.Body;
        if (!ReferenceEquals(_bodies[i], body))
        {
            _bodies[i] = body;
            slot.ReservedEpoch = -1;
        }

        // Sized when the body or the hooks around it changed, not at every move: a moving body's object is not read.
        if (body is not null && slot.ReservedEpoch != ReceiverEpoch)
        {
            ReserveReceivers(ref body.Receivers, body.GameObject);
            slot.ReservedEpoch = ReceiverEpoch;
        }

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
}
