using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Sounds;

namespace Tinmarsh.Game.Worlds;

/// <summary>
/// On the root of a level: brings the level's world into the scene's sunlight and the music as the level
/// arrives. The track, the ground, the scenery, the sky and the fog are built into the level itself.
/// </summary>
public sealed class LevelWorld : Component
{
    public World? world;

    protected override void OnEnable()
    {
        if (world is null)
        {
            return;
        }

        if (DirectionalLight.Main is { } sun)
        {
            sun.Color = world.light.color;
            sun.Intensity = world.light.intensity;
            sun.AmbientColor = world.light.ambient;
        }

        GameSounds.UseMusic(world.music);
    }
}
