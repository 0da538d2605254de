using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The GPU meshes of the primitive shapes. Capsules and tori are made per height-to-width ratio (in steps of
/// 1/20) so their round parts stay round; the rest are one unit mesh scaled by the renderer's size.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const float RatioStep = 20f;

    private readonly Mesh[] _unit = new Mesh[7];
    private readonly Dictionary<int, Mesh> _capsules = [];
    private readonly Dictionary<int, Mesh> _tori = [];

    public PrimitiveMeshes()
    {
        _unit[(int)PrimitiveMesh.Cube] = MeshFactory.Cube();
        _unit[(int)PrimitiveMesh.Sphere] = MeshFactory.Sphere();
        _unit[(int)PrimitiveMesh.Cylinder] = MeshFactory.Cylinder();
        _unit[(int)PrimitiveMesh.Cone] = MeshFactory.Cone();
        _unit[(int)PrimitiveMesh.Plane] = MeshFactory.Plane();
    }

    /// <summary>
    /// The mesh for <paramref name="kind"/> at <paramref name="size"/>, and the scale that brings it to that size;
    /// <paramref name="meshId"/> tells meshes apart for batching.
    /// </summary>
    public Mesh Get(PrimitiveMesh kind, Vector3 size, out Vector3 scale, out int meshId)
    {
        scale = size;
        switch (kind)
        {
            case PrimitiveMesh.Capsule:
            {
                // Ends of the radius of the x extent, inside the height: the straight part is what is left over.
                var steps = Ratio(size, 1f, 400f);
                var height = steps / RatioStep;
                scale.Y = size.Y / height;
                meshId = 1000 + steps;
                if (!_capsules.TryGetValue(steps, out var capsule))
                {
                    capsule = MeshFactory.Capsule(height - 1f);
                    _capsules.Add(steps, capsule);
                }

                return capsule;
            }

            case PrimitiveMesh.Torus:
            {
                // The tube is as thick as the box is tall, and can be no thicker than the ring is wide.
                var steps = Ratio(size, 0.05f, 1f);
                var thickness = steps / RatioStep;
                scale.Y = size.Y / thickness;
                meshId = 2000 + steps;
                if (!_tori.TryGetValue(steps, out var torus))
                {
                    torus = MeshFactory.Torus(thickness);
                    _tori.Add(steps, torus);
                }

                return torus;
            }

            default:
                meshId = (int)kind;
                return _unit[(int)kind];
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
