using System.Numerics;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>
/// Overlap of boxes and spheres worked out the long way, in doubles: a box is its eight corners, and two convex
/// shapes are apart when some axis separates their projections. Slow and obvious, as a reference should be.
/// </summary>
internal static class PlainGeometry
{
    public readonly record struct D3(double X, double Y, double Z)
    {
        public static D3 From(Vector3 v) => new(v.X, v.Y, v.Z);

        public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        public static double Dot(D3 a, D3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

        public static D3 Cross(D3 a, D3 b) => new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

        public double Length => Math.Sqrt(Dot(this, this));
    }

    /// <summary>A box (centre, rotation, half sizes) or, when <paramref name="IsSphere"/>, a sphere of <paramref name="Radius"/>.</summary>
    public sealed record Solid(bool IsSphere, Vector3 Center, Quaternion Rotation, Vector3 HalfSize, float Radius)
    {
        public override string ToString() => IsSphere
            ? $"sphere c={Center} r={Radius}"
            : $"box c={Center} q={Rotation} h={HalfSize}";
    }

    /// <summary>v turned by the unit quaternion q: v + 2w (u × v) + 2 u × (u × v).</summary>
    public static D3 Rotate(Quaternion q, D3 v)
    {
        var u = new D3(q.X, q.Y, q.Z);
        var uv = D3.Cross(u, v);
        return v + (uv * (2.0 * q.W)) + (D3.Cross(u, uv) * 2.0);
    }

    public static D3[] Axes(Solid box) =>
        [Rotate(box.Rotation, new D3(1, 0, 0)), Rotate(box.Rotation, new D3(0, 1, 0)), Rotate(box.Rotation, new D3(0, 0, 1))];

    public static D3[] Corners(Solid box)
    {
        var axes = Axes(box);
        var h = Vector3.Abs(box.HalfSize);
        var corners = new D3[8];
        var n = 0;
        foreach (var sx in new[] { -1.0, 1.0 })
        {
            foreach (var sy in new[] { -1.0, 1.0 })
            {
                foreach (var sz in new[] { -1.0, 1.0 })
                {
                    corners[n++] = D3.From(box.Center) + (axes[0] * (sx * h.X)) + (axes[1] * (sy * h.Y)) + (axes[2] * (sz * h.Z));
                }
            }
        }

        return corners;
    }

    /// <summary>
    /// How far apart the two shapes are: positive is a gap, zero is touching, negative is overlap (for two boxes,
    /// minus the smallest push along the tested axes that would part them).
    /// </summary>
    public static double Gap(Solid a, Solid b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            return (D3.From(a.Center) - D3.From(b.Center)).Length - Math.Abs(a.Radius) - Math.Abs(b.Radius);
        }

        if (a.IsSphere || b.IsSphere)
        {
            var (box, sphere) = a.IsSphere ? (b, a) : (a, b);
            return BoxToPoint(box, D3.From(sphere.Center)) - Math.Abs(sphere.Radius);
        }

        return BoxGap(a, b);
    }

    /// <summary>Distance from a point to the nearest point of a box: the point taken into the box's frame and clamped.</summary>
    private static double BoxToPoint(Solid box, D3 p)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var local = Rotate(inverse, p - D3.From(box.Center));
        var h = Vector3.Abs(box.HalfSize);
        var nearest = new D3(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
        return (local - nearest).Length;
    }

    private static double BoxGap(Solid a, Solid b)
    {
        var (faces, edges) = BoxGaps(a, b);
        return Math.Max(faces, edges);
    }

    /// <summary>The widest gap along the six face axes, and along the nine axes across an edge of each box (-∞ when all edges are parallel).</summary>
    public static (double Faces, double Edges) BoxGaps(Solid a, Solid b)
    {
        var axesA = Axes(a);
        var axesB = Axes(b);
        var crossings = new List<D3>();
        foreach (var x in axesA)
        {
            foreach (var y in axesB)
            {
                var c = D3.Cross(x, y);

                // Parallel edges give no axis of their own; the face axes cover that case.
                if (c.Length > 1e-9)
                {
                    crossings.Add(c);
                }
            }
        }

        var cornersA = Corners(a);
        var cornersB = Corners(b);
        return (Widest([.. axesA, .. axesB]), Widest(crossings));

        double Widest(IEnumerable<D3> axes)
        {
            var widest = double.NegativeInfinity;
            foreach (var axis in axes)
            {
                var unit = axis * (1.0 / axis.Length);
                var (minA, maxA) = Project(cornersA, unit);
                var (minB, maxB) = Project(cornersB, unit);
                widest = Math.Max(widest, Math.Max(minB - maxA, minA - maxB));
            }

            return widest;
        }
    }

    private static (double Min, double Max) Project(D3[] points, D3 axis)
    {
        var min = double.PositiveInfinity;
        var max = double.NegativeInfinity;
        foreach (var p in points)
        {
            var d = D3.Dot(p, axis);
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }

        return (min, max);
    }
}
