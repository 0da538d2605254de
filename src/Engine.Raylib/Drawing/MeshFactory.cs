using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The primitive meshes, indexed and kept low in vertices (software GL pays per vertex). Each is centred on the
/// origin and spans one unit along every axis it has, in raylib's space, so a renderer's size scales it directly:
/// cube and sphere of width 1, cylinder and cone of diameter 1 and height 1 (cone tip up), plane 1 x 1 facing
/// up. Capsule and torus keep round ends and a round tube only when made for the proportions they are drawn at,
/// so they are made per height-to-width ratio.
/// </summary>
internal static class MeshFactory
{
    /// <summary>Segments around a round mesh at full detail, and at the coarser levels drawn for small ones.</summary>
    public static readonly int[] SegmentsByDetail = [20, 12, 8];

    private static int RingsFor(int segments) => segments >= 20 ? 12 : segments >= 12 ? 8 : 6;

    public static Mesh Cube() => RL.GenMeshCube(1f, 1f, 1f);

    /// <summary>v grows toward raylib's -z, which is our +z (forward), so a v scroll runs along a track.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.Quad(
            b.Add(new Vector3(-0.5f, 0f, -0.5f), up, new Vector2(0f, 1f)),
            b.Add(new Vector3(0.5f, 0f, -0.5f), up, new Vector2(1f, 1f)),
            b.Add(new Vector3(0.5f, 0f, 0.5f), up, new Vector2(1f, 0f)),
            b.Add(new Vector3(-0.5f, 0f, 0.5f), up, new Vector2(0f, 0f)));
        return b.Upload();
    }

    public static Mesh Sphere(int segments = 20) => Capsule(0f, segments);

    /// <summary>Diameter 1; <paramref name="bodyHeight"/> of straight side between the two half-spheres.</summary>
    public static Mesh Capsule(float bodyHeight, int segments = 20)
    {
        var b = new MeshBuilder();
        var rings = RingsFor(segments);
        const float radius = 0.5f;
        var half = bodyHeight / 2f;
        var total = bodyHeight + (2f * radius);

        // rings from the top pole to the bottom one; the equator ring is doubled when there is a body between.
        var ringRows = new List<int>();
        for (var ring = 0; ring <= rings; ring++)
        {
            var theta = MathF.PI * ring / rings;
            var y = radius * MathF.Cos(theta);
            var r = radius * MathF.Sin(theta);
            var normalY = MathF.Cos(theta);
            var centreY = ring <= rings / 2 ? half : -half;
            AddRing(centreY);
            if (ring == rings / 2 && bodyHeight > 0f)
            {
                AddRing(-half);
            }

            void AddRing(float centre)
            {
                ringRows.Add(b.VertexCount);
                for (var s = 0; s <= segments; s++)
                {
                    var phi = 2f * MathF.PI * s / segments;
                    var dir = new Vector3(MathF.Cos(phi) * MathF.Sin(theta), normalY, MathF.Sin(phi) * MathF.Sin(theta));
                    var position = new Vector3(MathF.Cos(phi) * r, centre + y, MathF.Sin(phi) * r);
                    b.Add(position, dir, new Vector2((float)s / segments, ((half + radius) - position.Y) / total));
                }
            }
        }

        for (var row = 0; row + 1 < ringRows.Count; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = ringRows[row] + s;
                var c = ringRows[row + 1] + s;
                b.Quad(a, a + 1, c + 1, c);
            }
        }

        return b.Upload();
    }

    public static Mesh Cylinder(int segments = 20)
    {
        var b = new MeshBuilder();
        const float radius = 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            b.Add(new Vector3(n.X * radius, 0.5f, n.Z * radius), n, new Vector2((float)s / segments, 0f));
            b.Add(new Vector3(n.X * radius, -0.5f, n.Z * radius), n, new Vector2((float)s / segments, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }

        Cap(b, 0.5f, Vector3.UnitY, segments);
        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b.Upload();
    }

    public static Mesh Cone(int segments = 20)
    {
        var b = new MeshBuilder();
        const float radius = 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var phi0 = 2f * MathF.PI * s / segments;
            var phi1 = 2f * MathF.PI * (s + 1) / segments;
            var phiMid = (phi0 + phi1) / 2f;

            // Side normals lean up by the slope: radius over height.
            var n0 = new Vector3(MathF.Cos(phi0), radius, MathF.Sin(phi0));
            var n1 = new Vector3(MathF.Cos(phi1), radius, MathF.Sin(phi1));
            var nTip = new Vector3(MathF.Cos(phiMid), radius, MathF.Sin(phiMid));
            var a = b.Add(new Vector3(MathF.Cos(phi0) * radius, -0.5f, MathF.Sin(phi0) * radius), n0, new Vector2((float)s / segments, 1f));
            var c = b.Add(new Vector3(MathF.Cos(phi1) * radius, -0.5f, MathF.Sin(phi1) * radius), n1, new Vector2((float)(s + 1) / segments, 1f));
            var tip = b.Add(new Vector3(0f, 0.5f, 0f), nTip, new Vector2((s + 0.5f) / segments, 0f));
            b.Triangle(a, c, tip);
        }

        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b.Upload();
    }

    /// <summary>Outer diameter 1; the tube's diameter is <paramref name="thickness"/> (at most 1).</summary>
    public static Mesh Torus(float thickness, int segments = 20)
    {
        var b = new MeshBuilder();
        var tube = thickness / 2f;
        var ring = 0.5f - tube;
        var sides = segments >= 20 ? 10 : 6;
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            for (var t = 0; t <= sides; t++)
            {
                var theta = 2f * MathF.PI * t / sides;
                var n = new Vector3(MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Sin(phi));
                var centre = new Vector3(MathF.Cos(phi) * ring, 0f, MathF.Sin(phi) * ring);
                b.Add(centre + (n * tube), n, new Vector2((float)s / segments, (float)t / sides));
            }
        }

        for (var s = 0; s < segments; s++)
        {
            for (var t = 0; t < sides; t++)
            {
                var a = (s * (sides + 1)) + t;
                var c = ((s + 1) * (sides + 1)) + t;
                b.Quad(a, c, c + 1, a + 1);
            }
        }

        return b.Upload();
    }

    private static void Cap(MeshBuilder b, float y, Vector3 normal, int segments)
    {
        var centre = b.Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            var (sin, cos) = MathF.SinCos(phi);
            b.Add(new Vector3(cos * 0.5f, y, sin * 0.5f), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            b.Triangle(centre, first + s, first + s + 1);
        }
    }
}
