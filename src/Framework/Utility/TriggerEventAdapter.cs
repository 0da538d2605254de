using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// Forwards the trigger contacts of its object to three slots wired by the scene or template; an empty slot is
/// skipped silently.
/// </summary>
public sealed class TriggerEventAdapter : Component
{
    public EventSlot<Collider> onTriggerEnter = new();

    public EventSlot<Collider> onTriggerStay = new();

    public EventSlot<Collider> onTriggerExit = new();

    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
}
