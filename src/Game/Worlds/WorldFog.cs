using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Worlds;

/// <summary>The haze of a world: surfaces fade into its colour from <see cref="start"/> to <see cref="end"/> (distances from the eye).</summary>
[Serializable]
public sealed class WorldFog
{
    public Color color = Color.FromHex("#8FD3FF");

    public float start = 60f;

    public float end = 260f;
}
