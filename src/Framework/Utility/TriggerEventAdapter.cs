using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// Forwards the trigger contacts of its object to three slots wired by the scene or template; an empty slot is
/// skipped silently.
/// </summary>
public sealed class TriggerEventAdapter : Component
{
    /// <summary>Called with the other collider when a contact with this object's trigger begins.</summary>
    public EventSlot<Collider> onTriggerEnter = new();

    /// <summary>Called with the other collider on every fixed step a contact goes on.</summary>
    public EventSlot<Collider> onTriggerStay = new();

    /// <summary>Called with the other collider when a contact ends, or when either collider goes away.</summary>
    public EventSlot<Collider> onTriggerExit = new();

    /// <summary>Forwards the contact to <see cref="onTriggerEnter"/>.</summary>
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    /// <summary>Forwards the contact to <see cref="onTriggerStay"/>.</summary>
    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);

    /// <summary>Forwards the contact to <see cref="onTriggerExit"/>.</summary>
    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
}
