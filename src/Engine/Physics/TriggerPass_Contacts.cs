using System.Runtime.CompilerServices;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// The contact list: last step's overlapping pairs, found by key, diffed by stamp. Finding a pair seen in the last
/// step reads neither the pair table nor the contact: each body collider keeps, beside the others' in one array, a
/// few hints (a pair's key and its contact index) for the pairs it found last, and each contact has a mark (its
/// key, its two body ids and the step it was last seen) in a small array of its own, which is also all the step's
/// scan reads of a stay no side listens to. The contact itself is read only when one of the bodies changed, and the
/// pair table only for a pair the hints do not hold.
/// </summary>
internal sealed partial class TriggerPass
{
    /// <summary>Hints kept per body collider: one cache line, enough for a box resting across a few others.</summary>
    private const int HintsPerCollider = 4;

    private readonly PairTable _pairs = new();
    private Contact[] _contacts = new Contact[64];

    // What finding a pair reads and writes of each contact, by contact index.
    private ContactMark[] _marks = new ContactMark[64];

    // HintsPerCollider hints per body collider, by its index in the body list. A hint is only a guess: it is taken
    // when the contact it names still has its key, so one left behind by a removal or a move in the list costs a
    // lookup in the pair table and nothing else.
    private PairHint[] _hints = new PairHint[64 * HintsPerCollider];
    private int _contactCount;
    private int _deadCount;
    private int _stamp;

    /// <summary>
    /// Records that the colliders in slots <paramref name="a"/> and <paramref name="b"/> (ids <paramref name="idA"/>
    /// and <paramref name="idB"/>, body ids <paramref name="bodyIdA"/> and <paramref name="bodyIdB"/>) overlap in this
    /// step, as found by the body collider at index <paramref name="tester"/> of the body list.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Touch(int tester, int a, int b, int idA, int idB, int bodyIdA, int bodyIdB)
    {
        if (idA > idB)
        {
            (a, b) = (b, a);
            (idA, idB) = (idB, idA);
            (bodyIdA, bodyIdB) = (bodyIdB, bodyIdA);
        }

        var key = PairTable.Key(idA, idB);
        var bodies = PairTable.Key(bodyIdA, bodyIdB);
        var hints = _hints.AsSpan(tester * HintsPerCollider, HintsPerCollider);
        for (var k = 0; k < hints.Length; k++)
        {
            if (hints[k].Key == key)
            {
                var known = hints[k].Contact;
                if ((uint)known < (uint)_contactCount && _marks[known].Key == key)
                {
                    Seen(known, a, b, bodies);
                    return;
                }

                break;
            }
        }

        TouchUnhinted(hints, a, b, key, bodies);
    }

    /// <summary>The rest of <see cref="Touch"/>, for a pair its tester's hints do not hold: a new one, mostly.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TouchUnhinted(Span<PairHint> hints, int a, int b, long key, long bodies)
    {
        if (_pairs.TryGetValue(key, out var index))
        {
            Seen(index, a, b, bodies);
            Hint(hints, key, index);
            return;
        }

        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
            Array.Resize(ref _marks, _contacts.Length);
        }

        var bodyA = _bodies[a];
        var bodyB = _bodies[b];

        _contacts[_contactCount] = new Contact
        {
            A = _colliders[a],
            B = _colliders[b],
            BodyA = bodyA,
            BodyB = bodyB,
            SlotA = a,
            SlotB = b,
            Key = key,
            ReceiverEpoch = ReceiverEpoch,
            HooksA = SlotHooks(a, bodyA),
            HooksB = SlotHooks(b, bodyB),
        };
        _marks[_contactCount] = new ContactMark { Key = key, Bodies = bodies, Stamp = _stamp, QuietEpoch = -1 };
        _pairs.Add(key, _contactCount);
        Hint(hints, key, _contactCount);
        _contactCount++;
        _slots[a].ContactCount++;
        _slots[b].ContactCount++;
    }

    /// <summary>Contact <paramref name="index"/> overlaps again; when the body of a side changed, its callbacks go to the new body.</summary>
    private void Seen(int index, int a, int b, long bodies)
    {
        ref var mark = ref _marks[index];
        mark.Stamp = _stamp;
        if (mark.Bodies != bodies)
        {
            mark.Bodies = bodies;
            ref var known = ref _contacts[index];
            known.BodyA = _bodies[a];
            known.BodyB = _bodies[b];
            known.ReceiverEpoch = -1;
            mark.QuietEpoch = -1;
        }
    }

    /// <summary>Puts a hint in front; the oldest falls out.</summary>
    private static void Hint(Span<PairHint> hints, long key, int contact)
    {
        for (var k = hints.Length - 1; k > 0; k--)
        {
            hints[k] = hints[k - 1];
        }

        hints[0] = new PairHint { Key = key, Contact = contact };
    }

    private void Kill(ref Contact contact)
    {
        // Its key leaves the pair table when the list is compacted, after the callbacks: a table larger than the
        // cache then finds the line already fetched.
        _pairs.Prefetch(contact.Key);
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

        // The contacts at the end of the list fill the holes, and their keys in the pair table are pointed at the new
        // places: the table's lines for them are asked for first, so that those changes do not wait one by one.
        for (var j = Math.Max(0, _contactCount - _deadCount); j < _contactCount; j++)
        {
            _pairs.Prefetch(_marks[j].Key);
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
                _marks[i] = _marks[last];
                if (!_contacts[i].Dead)
                {
                    _pairs.SetValue(_contacts[i].Key, i);
                }
            }

            _contacts[last] = default;
            _marks[last] = default;
        }

        _deadCount = 0;
    }

    /// <summary>
    /// A contact as finding pairs and the step's scan read it: its key, its two body ids packed as a key, the step it
    /// was last seen in, and the receiver epoch in which it was found a stay no side listens to (-1 when not known to
    /// be; a change of either body clears it).
    /// </summary>
    private struct ContactMark
    {
        public long Key;
        public long Bodies;
        public int Stamp;
        public int QuietEpoch;
    }

    /// <summary>A pair a body collider found, and the index its contact had then.</summary>
    private struct PairHint
    {
        public long Key;
        public int Contact;
    }
}
