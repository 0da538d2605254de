using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The GPU meshes of the primitive shapes. Capsules and tori are made per height-to-width ratio (in steps of
/// 1/20) so their round parts stay round; the rest are one unit mesh scaled by the renderer's size. Round shapes
/// come in <see cref="DetailLevels"/> levels of detail: software GL pays for every triangle, and a shape a few
/// pixels across looks the same with fewer.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Full detail, then the coarser levels.</summary>
    public const int DetailLevels = 3;

    private const float RatioStep = 20f;

    /// <summary>
    /// The largest on-screen radius, in pixels, drawn at each coarser level: a circle of that radius drawn as a
    /// polygon of that level's segments strays from the true outline by under half a pixel, as full detail does at
    /// about 40 pixels.
    /// </summary>
    internal static readonly float[] MaxRadiusPixels = [float.MaxValue, 12f, 5f];

    private readonly Mesh[] _unit = new Mesh[7 * DetailLevels];
    private readonly Dictionary<int, Mesh> _capsules = [];
    private readonly Dictionary<int, Mesh> _tori = [];

    public PrimitiveMeshes()
    {
        _unit[(int)PrimitiveMesh.Cube * DetailLevels] = MeshFactory.Cube();
        _unit[(int)PrimitiveMesh.Plane * DetailLevels] = MeshFactory.Plane();
        for (var detail = 0; detail < DetailLevels; detail++)
        {
            var segments = MeshFactory.SegmentsByDetail[detail];
            _unit[((int)PrimitiveMesh.Sphere * DetailLevels) + detail] = MeshFactory.Sphere(segments);
            _unit[((int)PrimitiveMesh.Cylinder * DetailLevels) + detail] = MeshFactory.Cylinder(segments);
            _unit[((int)PrimitiveMesh.Cone * DetailLevels) + detail] = MeshFactory.Cone(segments);
        }
    }

    /// <summary>The level of detail for a round shape whose largest radius covers <paramref name="radiusPixels"/> on screen.</summary>
    public static int DetailFor(float radiusPixels)
    {
        var detail = 0;
        while (detail + 1 < DetailLevels && radiusPixels <= MaxRadiusPixels[detail + 1])
        {
            detail++;
        }

        return detail;
    }

    /// <summary>The scale that brings the mesh for <paramref name="kind"/> to <paramref name="size"/>.</summary>
    public static Vector3 ScaleFor(PrimitiveMesh kind, Vector3 size)
    {
        var scale = size;
        switch (kind)
        {
            case PrimitiveMesh.Capsule:
                scale.Y = size.Y / (Ratio(size, 1f, 400f) / RatioStep);
                break;
            case PrimitiveMesh.Torus:
                scale.Y = size.Y / (Ratio(size, 0.05f, 1f) / RatioStep);
                break;
        }

        return scale;
    }

    /// <summary>
    /// The mesh for <paramref name="kind"/> at <paramref name="size"/> (scaled by <see cref="ScaleFor"/>) and
    /// <paramref name="detail"/> (shapes without round parts have one level); <paramref name="meshId"/> tells
    /// meshes apart for batching.
    /// </summary>
    public Mesh Get(PrimitiveMesh kind, Vector3 size, int detail, out int meshId)
    {
        switch (kind)
        {
            case PrimitiveMesh.Capsule:
            {
                // Ends of the radius of the x extent, inside the height: the straight part is what is left over.
                var steps = Ratio(size, 1f, 400f);
                var key = (steps * DetailLevels) + detail;
                meshId = 100 + key;
                if (!_capsules.TryGetValue(key, out var capsule))
                {
                    capsule = MeshFactory.Capsule((steps / RatioStep) - 1f, MeshFactory.SegmentsByDetail[detail]);
                    _capsules.Add(key, capsule);
                }

                return capsule;
            }

            case PrimitiveMesh.Torus:
            {
                // The tube is as thick as the box is tall, and can be no thicker than the ring is wide.
                var steps = Ratio(size, 0.05f, 1f);
                var key = (steps * DetailLevels) + detail;
                meshId = 100_000 + key;
                if (!_tori.TryGetValue(key, out var torus))
                {
                    torus = MeshFactory.Torus(steps / RatioStep, MeshFactory.SegmentsByDetail[detail]);
                    _tori.Add(key, torus);
                }

                return torus;
            }

            case PrimitiveMesh.Cube:
            case PrimitiveMesh.Plane:
                meshId = (int)kind * DetailLevels;
                return _unit[meshId];

            default:
                meshId = ((int)kind * DetailLevels) + detail;
                return _unit[meshId];
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _unit)
        {
            if (mesh.VaoId != 0)
            {
                RL.UnloadMesh(mesh);
            }
        }

        foreach (var mesh in _capsules.Values)
        {
            RL.UnloadMesh(mesh);
        }

        foreach (var mesh in _tori.Values)
        {
            RL.UnloadMesh(mesh);
        }

        _capsules.Clear();
        _tori.Clear();
    }

    private static int Ratio(Vector3 size, float min, float max)
    {
        var ratio = MathF.Abs(size.X) > 1e-6f ? MathF.Abs(size.Y / size.X) : 1f;
        return (int)MathF.Round(Math.Clamp(ratio, min, max) * RatioStep);
    }
}
