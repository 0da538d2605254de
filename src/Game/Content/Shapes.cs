using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Content;

/// <summary>Small steps that the content builders repeat: a shaped primitive with a material, a tagged trigger box.</summary>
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

    /// <summary>A trigger box on <paramref name="go"/> itself, tagged <paramref name="tag"/>.</summary>
    public static BoxCollider TriggerBox(GameObject go, string tag, Vector3 size, Vector3 center = default)
    {
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A material of one colour, named for the log and for a person reading the scene.</summary>
    public static Material Colour(string name, string hex, string texture = "")
    {
        var material = new Material(Color.FromHex(hex), texture) { Name = name };
        return material;
    }
}
