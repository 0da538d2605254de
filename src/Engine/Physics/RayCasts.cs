using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// Rays against the colliders that take part in the trigger pass (enabled, on active objects), triggers included,
/// in their current place: a move made since the last fixed step counts. A ray hits a collider where it enters its
/// surface within the distance given; a ray that starts inside a collider does not hit that collider.
/// </summary>
public static class RayCasts
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false, with a default hit, when there is none.</summary>
    public static bool Cast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var nearest = maxDistance;
        foreach (var collider in TriggerWorld.Current.Colliders)
        {
            // Strictly nearer, so that of two hits at one distance the collider registered first is kept, as in CastAll.
            if (TryHit(collider, ray, nearest, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                nearest = candidate.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (hits at the same distance in the order the colliders were enabled).</summary>
    public static RayHit[] CastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RayHit>();
        CastAll(ray, hits, maxDistance);
        return [.. hits];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit within <paramref name="maxDistance"/>, nearest first; returns how many.</summary>
    public static int CastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var collider in TriggerWorld.Current.Colliders)
        {
            if (!TryHit(collider, ray, maxDistance, out var hit))
            {
                continue;
            }

            // Insertion after every hit that is not farther keeps equal distances in registration order.
            var at = results.Count;
            while (at > 0 && results[at - 1].Distance > hit.Distance)
            {
                at--;
            }

            results.Insert(at, hit);
        }

        return results.Count;
    }

    private static bool TryHit(Collider collider, Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        var shape = collider.ComputeShape(collider.Transform);
        var entered = shape.IsSphere
            ? RayShapes.Sphere(shape, ray.Origin, ray.Direction, out var distance, out var normal)
            : RayShapes.Box(shape, ray.Origin, ray.Direction, out distance, out normal);
        if (!entered || distance > maxDistance)
        {
            return false;
        }

        hit = new RayHit(collider, ray.GetPoint(distance), normal, distance);
        return true;
    }
}
