using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Physics;

/// <summary>Dispatch: enter, stay and exit sent to the receivers of both sides, and the hook and receiver caches.</summary>
internal sealed partial class TriggerPass
{
    private Component?[] _receivers = new Component?[32];
    private int _receiverTop;
    private int _dispatchDepth;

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
