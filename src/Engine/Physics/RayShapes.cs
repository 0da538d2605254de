using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>Where a ray with a unit direction enters a world shape from outside. Grazing the surface counts as entering it.</summary>
internal static class RayShapes
{
    public static bool Sphere(in WorldShape sphere, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toOrigin = origin - sphere.Center;
        var c = toOrigin.LengthSquared() - (sphere.Radius * sphere.Radius);
        if (c < 0f)
        {
            return false;
        }

        var b = Vector3.Dot(toOrigin, direction);
        var discriminant = (b * b) - c;
        if (b > 0f || discriminant < 0f)
        {
            // Outside and heading away, or passing by.
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        var outward = origin + (direction * distance) - sphere.Center;
        var length = outward.Length();
        normal = length > 0f ? outward / length : -direction;
        return true;
    }

    /// <summary>The slab test in the box's own axes; the normal is that of the face whose slab the ray entered last.</summary>
    public static bool Box(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - box.Center;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            var half = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            var start = Vector3.Dot(d, axis);
            var speed = Vector3.Dot(direction, axis);
            if (speed == 0f)
            {
                if (MathF.Abs(start) > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - start) / speed;
            var t2 = (half - start) / speed;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;

                // The face entered through is the one facing against the ray along this axis.
                enterAxis = speed > 0f ? -axis : axis;
            }

            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        // The entry lies behind the origin for a ray from inside the box and for one that has passed it (the loop has
        // refused an exit before the entry), and neither enters it; a ray from a face on the outside enters at distance 0.
        if (enter < 0f)
        {
            return false;
        }

        distance = enter;
        normal = enterAxis;
        return true;
    }
}
