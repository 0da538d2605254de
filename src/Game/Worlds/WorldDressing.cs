using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Content;

namespace Tinmarsh.Game.Worlds;

/// <summary>
/// Dresses a level template in its world: the track's surfaces, the ground, the camera's sky and fog, and the
/// scenery scattered beside the track. The scatter is seeded by the level's name, so a level looks the same in
/// every run, and it draws from a generator of its own, so the game's shared random numbers are untouched.
/// Scenery has no colliders: it is looked at, never played against.
/// </summary>
public static class WorldDressing
{
    /// <summary>Width of each raised edge of the track.</summary>
    public const float EdgeWidth = 0.35f;

    /// <summary>Height of the ground's top, below the track's surface at 0.</summary>
    public const float GroundTop = -1.2f;

    /// <summary>
    /// The most shapes a level's scenery may stand, every part of every prop counted: the shipped worlds place about
    /// one shape per world unit of track, so they stay within it up to the longest track a layout may have.
    /// </summary>
    public const int MaxShapesPerLevel = 20_000;

    /// <summary>The materials of one world, made once and shared by all its levels so that equal surfaces draw together.</summary>
    public sealed class Surfaces
    {
        internal Surfaces(Material track, Material edge, Material line, Material ground)
        {
            Track = track;
            Edge = edge;
            Line = line;
            Ground = ground;
        }

        public Material Track { get; }

        public Material Edge { get; }

        public Material Line { get; }

        public Material Ground { get; }
    }

    /// <summary>The materials of <paramref name="world"/>; texture scales are set per level, on the renderers' own copies.</summary>
    public static Surfaces SurfacesOf(World world) => new(
        new Material(world.track.color, world.track.texture) { Name = world.ResourcePath + " track" },
        new Material(world.trackEdge) { Name = world.ResourcePath + " track edge" },
        new Material(world.laneLine) { Name = world.ResourcePath + " lane line" },
        new Material(world.ground.color, world.ground.texture) { Name = world.ResourcePath + " ground" });

    /// <summary>Sets the level camera's clear colour, sky and fog to the world's.</summary>
    public static void DressCamera(Camera camera, World world)
    {
        camera.ClearColor = world.sky.horizon;
        camera.SkyColor = world.sky.top;
        camera.FogColor = world.fog.color;
        camera.FogStart = world.fog.start;
        camera.FogEnd = world.fog.end;
    }

    /// <summary>The texture scale that repeats a surface's texture once every tile of its world's tile size, across and along.</summary>
    public static Vector2 Repeats(WorldSurface surface, float width, float length) =>
        new(width / surface.tileSize.X, length / surface.tileSize.Y);

    /// <summary>
    /// Scatters the world's props on both sides of the track from <paramref name="from"/> to <paramref name="to"/>
    /// along it, under one "Scenery" object of <paramref name="level"/>; returns how many props stand there.
    /// </summary>
    public static int Scatter(Transform level, World world, string levelName, float from, float to)
    {
        var scenery = new GameObject("Scenery", level).Transform;
        var random = new SceneryRandom(levelName);
        var span = to - from;
        var placed = 0;
        for (var k = 0; k < world.props.Count; k++)
        {
            var prop = world.props[k];
            var count = CountAlong(prop, span);
            var reach = Reach(prop);
            var slot = count > 0 ? span / count : 0f;
            for (var i = 0; i < count; i++)
            {
                // One prop in each stretch of the track, so that the scenery is spread along it without clumps.
                var z = from + ((i + random.Next()) * slot);
                var side = random.Next() < 0.5f ? -1f : 1f;
                var scale = prop.minScale + (random.Next() * (prop.maxScale - prop.minScale));
                var gap = prop.minDistance + (random.Next() * (prop.maxDistance - prop.minDistance));
                var yaw = random.Next() * 360f;
                var x = side * (TrackMetrics.HalfWidth + EdgeWidth + gap + (reach * scale));
                var root = new GameObject(prop.name.Length > 0 ? prop.name : "Prop", scenery);
                root.Transform.LocalPosition = new Vector3(x, GroundTop, z);
                root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
                root.Transform.LocalScale = new Vector3(scale);
                for (var p = 0; p < prop.parts.Count; p++)
                {
                    var part = prop.parts[p];
                    Shapes.Mesh(root.Transform, part.mesh.ToString(), part.mesh, part.size, part.offset, Material(world, k, p, part), part.rotation, shadow: false);
                }

                placed++;
            }
        }

        return placed;
    }

    /// <summary>How many shapes the world's props stand along <paramref name="span"/> world units of track, as <see cref="Scatter"/> places them.</summary>
    public static long ShapesAlong(World world, float span)
    {
        var shapes = 0L;
        for (var k = 0; k < world.props.Count; k++)
        {
            shapes += (long)CountAlong(world.props[k], span) * world.props[k].parts.Count;
        }

        return shapes;
    }

    private static int CountAlong(WorldProp prop, float span) => (int)MathF.Round(prop.density * span / 100f);

    /// <summary>How far the prop reaches from its foot across the ground, at scale 1, whichever way it is turned.</summary>
    public static float Reach(WorldProp prop)
    {
        var reach = 0f;
        for (var p = 0; p < prop.parts.Count; p++)
        {
            var part = prop.parts[p];

            // The half diagonal bounds the shape under any turn of its own.
            var half = part.size.Length() * 0.5f;
            var across = new Vector2(part.offset.X, part.offset.Z).Length() + half;
            reach = MathF.Max(reach, across);
        }

        return reach;
    }

    private static Material Material(World world, int prop, int part, WorldPropPart shape)
    {
        var materials = world.PropMaterials;
        var key = (prop * World.MaxParts) + part;
        if (!materials.TryGetValue(key, out var material))
        {
            material = new Material(shape.color, shape.texture) { Name = $"{world.ResourcePath} props[{prop}].parts[{part}]" };
            materials[key] = material;
        }

        return material;
    }

    /// <summary>A small generator of its own (xorshift), seeded by a level's name; the same name draws the same numbers on every machine.</summary>
    private struct SceneryRandom
    {
        private uint _state;

        public SceneryRandom(string seed)
        {
            // FNV-1a over the name; string.GetHashCode differs between runs.
            var hash = 2166136261u;
            foreach (var c in seed)
            {
                hash = (hash ^ c) * 16777619u;
            }

            _state = hash == 0 ? 0x9E3779B9u : hash;
        }

        /// <summary>A number from 0 up to (not including) 1.</summary>
        public float Next()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (1f / 16777216f);
        }
    }
}
