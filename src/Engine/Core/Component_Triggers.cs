using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Core;

public abstract partial class Component
{
    private TriggerHooks _triggerHooks;

    /// <summary>The trigger hooks this component's type overrides; the trigger pass calls no others.</summary>
    internal TriggerHooks TriggerHooks
    {
        get
        {
            if (_triggerHooks == TriggerHooks.None)
            {
                _triggerHooks = TriggerHookMask.For(GetType());
            }

            return _triggerHooks;
        }
    }

    /// <summary>
    /// Called in the fixed step in which <paramref name="other"/> starts to overlap a collider of this object, or a
    /// collider of the body on this object. Called once per overlapping pair of colliders.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called in every later fixed step while the pair that entered still overlaps.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>
    /// Called in the fixed step in which the pair stops overlapping, or at once when either collider is disabled,
    /// deactivated or destroyed.
    /// </summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
