using System.Numerics;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Worlds;

/// <summary>How a flat surface of a world looks: a colour, a texture over it, and how often the texture repeats.</summary>
[Serializable]
public sealed class WorldSurface
{
    public Color color = Color.White;

    /// <summary>A built-in texture ("checker", "stripes", "dots") or a PNG under Textures/; empty for the colour alone.</summary>
    public string texture = string.Empty;

    /// <summary>The units of surface, across and along, that one repeat of the texture covers.</summary>
    public Vector2 tileSize = new(4f, 4f);
}
