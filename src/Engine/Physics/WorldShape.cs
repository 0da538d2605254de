using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>A collider's volume in world space: an oriented box or a sphere, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;

    /// <summary>Unit axes of the box in world space.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half the box's size along each of its axes, world scale applied.</summary>
    public Vector3 HalfExtents;

    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // Rows of the rotation matrix are the rotated unit axes (row vectors, v * M).
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var shape = new WorldShape
        {
            Center = center,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var h = shape.HalfExtents;
        var reach = (Vector3.Abs(shape.AxisX) * h.X) + (Vector3.Abs(shape.AxisY) * h.Y) + (Vector3.Abs(shape.AxisZ) * h.Z);
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = MathF.Abs(radius);
        return new WorldShape
        {
            IsSphere = true,
            Center = center,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            HalfExtents = new Vector3(r),
            Radius = r,
            Min = center - new Vector3(r),
            Max = center + new Vector3(r),
        };
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X
        && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y
        && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;
}
