using System.Numerics;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Worlds;

/// <summary>One shape of a prop: a primitive mesh, its size and place on the prop, its turn and its colour.</summary>
[Serializable]
public sealed class WorldPropPart
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    public Vector3 size = Vector3.One;

    /// <summary>Where the shape's centre stands, from the prop's foot on the ground.</summary>
    public Vector3 offset;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    public Color color = Color.White;

    public string texture = string.Empty;
}
