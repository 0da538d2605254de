using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Worlds;

/// <summary>The sunlight of a world: its colour and strength, and the light that reaches every surface from all around.</summary>
[Serializable]
public sealed class WorldLight
{
    public Color color = Color.White;

    public float intensity = 1.05f;

    public Color ambient = new(0.48f, 0.46f, 0.52f);
}
