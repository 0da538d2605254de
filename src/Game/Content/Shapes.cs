using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Content;

/// <summary>The level builder's one repeated step: a shaped primitive with a material.</summary>
internal static class Shapes
{
    /// <summary>A child object that draws <paramref name="mesh"/> sized <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static GameObject Mesh(Transform parent, string name, PrimitiveMesh mesh, Vector3 size, Vector3 position, Material material, Vector3? euler = null, bool shadow = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size;
        renderer.CastsShadow = shadow;
        renderer.SharedMaterials = [material];
        return go;
    }
}
