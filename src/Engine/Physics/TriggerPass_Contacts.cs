namespace Tinmarsh.Engine.Physics;

/// <summary>The contact list: last step's overlapping pairs, found by key in the pair table, diffed by stamp.</summary>
internal sealed partial class TriggerPass
{
    private readonly PairTable _pairs = new();
    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private int _deadCount;
    private int _stamp;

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
}
