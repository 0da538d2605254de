using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>Where a ray entered a collider: the point on its surface, the surface's outward normal there, and how far along the ray.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    public Vector3 Point { get; }

    /// <summary>Unit outward normal of the surface at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
}
