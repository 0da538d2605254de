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

    /// <summary>The collider is a box aligned with the world axes: <see cref="Min"/> and <see cref="Max"/> are its exact shape.</summary>
    public bool BoundsExact;

    /// <summary>Contacts this collider is part of; lets removal skip the contact scan.</summary>
    public int ContactCount;

    /// <summary>The trigger hooks overridden on the collider's object, as of receiver epoch <see cref="HooksEpoch"/>.</summary>
    public TriggerHooks Hooks;
    public int HooksEpoch;

    /// <summary>The receiver epoch in which the receiver list of the collider's body was last sized for its object; -1 when the body changed since.</summary>
    public int ReservedEpoch;
}
