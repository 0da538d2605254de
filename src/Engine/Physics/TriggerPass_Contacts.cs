using System.Runtime.CompilerServices;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// The contact list: last step's overlapping pairs, found by key in the pair table, diffed by stamp. A pair seen
/// again with the same bodies touches only the pair table and the stamps, a small array of its own: the table's
/// tag holds the two body ids, so the contact itself is read only when one of them changed.
/// </summary>
internal sealed partial class TriggerPass
{
    private readonly PairTable _pairs = new();
    private Contact[] _contacts = new Contact[64];

    // The step in which each contact was last seen overlapping, by contact index.
    private int[] _contactStamps = new int[64];
    private int _contactCount;
    private int _deadCount;
    private int _stamp;

    /// <summary>
    /// Records that the colliders in slots <paramref name="a"/> and <paramref name="b"/> (ids <paramref name="idA"/>
    /// and <paramref name="idB"/>, body ids <paramref name="bodyIdA"/> and <paramref name="bodyIdB"/>) overlap in this step.
    /// </summary>
    private void Touch(int a, int b, int idA, int idB, int bodyIdA, int bodyIdB)
    {
        if (idA > idB)
        {
            (a, b) = (b, a);
            (idA, idB) = (idB, idA);
            (bodyIdA, bodyIdB) = (bodyIdB, bodyIdA);
        }

        var key = PairTable.Key(idA, idB);
        var bodies = PairTable.Key(bodyIdA, bodyIdB);
        ref var pair = ref _pairs.Find(key);
        if (!Unsafe.IsNullRef(ref pair))
        {
            _contactStamps[pair.Value] = _stamp;
            if (pair.Tag != bodies)
            {
                pair.Tag = bodies;
                ref var known = ref _contacts[pair.Value];
                known.BodyA = _bodies[a];
                known.BodyB = _bodies[b];
                known.ReceiverEpoch = -1;
            }

            return;
        }

        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
            Array.Resize(ref _contactStamps, _contacts.Length);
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
        _contactStamps[_contactCount] = _stamp;
        _pairs.Add(key, _contactCount, bodies);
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
                _contactStamps[i] = _contactStamps[last];
                if (!_contacts[i].Dead)
                {
                    _pairs.SetValue(_contacts[i].Key, i);
                }
            }

            _contacts[last] = default;
        }

        _deadCount = 0;
    }
}
