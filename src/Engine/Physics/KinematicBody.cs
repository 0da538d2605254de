using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Makes the colliders of its object and of the objects below it one compound body, moved by its transform.
/// A collider belongs to the nearest enabled body at or above it; children added, removed or re-parented later
/// are picked up at the next fixed step. Components on the body's object hear the contacts of all its colliders.
/// </summary>
public sealed class KinematicBody : Component
{
    /// <summary>The trigger hooks overridden on this body's object, as of the pass's receiver epoch <see cref="HooksEpoch"/>.</summary>
    internal TriggerHooks Hooks;
    internal int HooksEpoch = -1;

    /// <summary>The components of this object that override a trigger hook, as of receiver epoch <see cref="ReceiversEpoch"/>.</summary>
    internal Component[] Receivers = [];
    internal int ReceiverCount;
    internal int ReceiversEpoch = -1;

    /// <summary>Puts this body's enabled colliders into <paramref name="results"/> (cleared first).</summary>
    public void GetColliders(List<Collider> results)
    {
        GameObject.GetComponentsInChildren(results);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            var c = results[i];
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.AttachedBody, this))
            {
                results.RemoveAt(i);
            }
        }
    }

    /// <summary>Colliders below re-resolve their body at the next step.</summary>
    protected override void OnEnable() => TriggerWorld.Current.BodiesChanged();

    /// <summary>Its colliders become static (or join a body further up) at the next step.</summary>
    protected override void OnDisable() => TriggerWorld.Current.BodiesChanged();
}
