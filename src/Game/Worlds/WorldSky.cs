using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Worlds;

/// <summary>The sky of a world: a gradient from its top colour down to the horizon's.</summary>
[Serializable]
public sealed class WorldSky
{
    public Color top = Color.FromHex("#5AB4F0");

    /// <summary>The colour where the sky meets the ground; a fog of the same colour hides the seam.</summary>
    public Color horizon = Color.FromHex("#8FD3FF");
}
