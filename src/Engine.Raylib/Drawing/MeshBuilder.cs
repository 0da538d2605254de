/*
 * Collects vertices and triangle indices in lists, then copies them into a raylib mesh and sends
 * it to the GPU. Vertices go in first, because triangles refer to them by the index Add returns.
 * Upload comes last, and its caller must unload the mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Gathers an indexed triangle mesh on the CPU and uploads it. Triangles are turned to face the way their
/// vertex normals point, so generators need not mind the winding of each strip.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    /// <summary>
    /// Sixteen-bit, so vertex indices must not exceed 65535.
    /// </summary>
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // The cross product's length is twice the area; this drops collapsed triangles, such as
        // half of each quad at a sphere's pole.
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        // Corners must run around the edge, as the split follows the a-c diagonal.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < _positions.Count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
            uvs[i] = _uvs[i];
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < _indices.Count; i++)
        {
            indices[i] = _indices[i];
        }

        // Writes the GPU buffer ids into mesh through the ref, so it must run before mesh is
        // returned.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
