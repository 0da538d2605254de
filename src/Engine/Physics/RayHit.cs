using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>Where a ray entered a collider: the point on its surface, the surface's outward normal there, and how far along the ray.</summary>
public readonly struct RayHit
{
    /// <summary>
    /// A hit on <paramref name="collider"/> at <paramref name="point"/>, <paramref name="distance"/> along the ray,
    /// with the surface's unit <paramref name="normal"/> there.
    /// </summary>
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider the ray entered first.</summary>
    public Collider Collider { get; }

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The point where the ray enters the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit outward normal of the surface at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
}
