using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// What the broadphase reads of a registered collider, kept in one compact array indexed by the collider's slot
/// so that rejecting a candidate touches no collider object.
/// </summary>
internal struct ColliderSlot
{
    public Vector3 Min;
    public Vector3 Max;
    public int Id;

    /// <summary>Instance id of the collider's body, 0 for a static collider.</summary>
    public int BodyId;

    public int CellMinX;
    public int CellMinY;
    public int CellMinZ;
    public bool IsTrigger;

    /// <summary>Contacts this collider is part of; lets removal skip the contact scan.</summary>
    public int ContactCount;

    /// <summary>The trigger hooks overridden on the collider's object, as of receiver epoch <see cref="HooksEpoch"/>.</summary>
    public TriggerHooks Hooks;
    public int HooksEpoch;
}
