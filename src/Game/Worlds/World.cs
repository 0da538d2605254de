using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Worlds;

/// <summary>
/// The look of a run of levels: the track, its edges and lane lines, the ground, the sky, the fog, the sunlight,
/// the scenery beside the track and the music. One file a world, under <c>Worlds/</c>, named by the layouts it
/// dresses: <c>Worlds/Level_03-05.json</c> is the world of <c>Levels/Level_03.json</c> to <c>Levels/Level_05.json</c>.
/// </summary>
public sealed partial class World : Asset
{
    public const string TypeName = "World";
    public const string Folder = "Worlds";

    /// <summary>Most scenery of one kind along 100 units of track: beyond it a typo, and a frame the software renderer cannot keep.</summary>
    public const float MaxDensity = 60f;

    /// <summary>Most shapes one prop is built of.</summary>
    public const int MaxParts = 12;

    /// <summary>Farthest a prop may stand from the track; the ground ends a little beyond it.</summary>
    public const float MaxDistance = 90f;

    /// <summary>The name the log gives the world.</summary>
    public string title = string.Empty;

    public WorldSurface track = new() { color = Color.FromHex("#D98AB8") };

    public Color trackEdge = Color.FromHex("#F4F4F4");

    public Color laneLine = Color.FromHex("#FFFFFF");

    public WorldSurface ground = new() { color = Color.FromHex("#7CCB6B") };

    public WorldSky sky = new();

    public WorldFog fog = new();

    public WorldLight light = new();

    public WorldMusic music = new();

    public List<WorldProp> props = [];

    private WorldDressing.Surfaces? _surfaces;

    /// <summary>The first layout the world dresses, by the number in its file name (Level_03 is 3).</summary>
    public int FirstLevel { get; private set; }

    /// <summary>The last layout the world dresses, by the number in its file name.</summary>
    public int LastLevel { get; private set; }

    /// <summary>The track's, the edges', the lane lines' and the ground's materials, made once for all the world's levels.</summary>
    internal WorldDressing.Surfaces Surfaces => _surfaces ??= WorldDressing.SurfacesOf(this);

    /// <summary>The scenery's materials, made as the levels are dressed and shared by all of them.</summary>
    internal Dictionary<int, Material> PropMaterials { get; } = [];

    /// <summary>Whether the layout numbered <paramref name="level"/> is this world's.</summary>
    public bool Covers(int level) => level >= FirstLevel && level <= LastLevel;

    /// <summary>
    /// Refuses a world the builder or the window could not use, so that a wrong file is reported against its name
    /// at start-up, in the content check and in the live-reload panel, instead of showing as a broken level.
    /// </summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        var fileName = ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];
        var match = RangeName().Match(fileName);
        if (!match.Success)
        {
            throw new InvalidDataException($"the file name '{fileName}' does not say which levels the world is for; name it after its first and last layout, such as Level_03-05.json (or Level_03.json for one level)");
        }

        FirstLevel = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        LastLevel = match.Groups[2].Success ? int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) : FirstLevel;
        if (LastLevel < FirstLevel)
        {
            throw new InvalidDataException($"the file name '{fileName}' ends at level {LastLevel}, before it starts at {FirstLevel}; the first layout comes first, such as Level_03-05.json");
        }

        Require(track, "track");
        Require(ground, "ground");
        Require(sky, "sky");
        Require(fog, "fog");
        Require(light, "light");
        Require(music, "music");
        CheckSurface(track, "track");
        CheckSurface(ground, "ground");
        if (!float.IsFinite(fog.start) || !float.IsFinite(fog.end) || fog.start < 0f || fog.end <= fog.start)
        {
            throw new InvalidDataException($"fog.start is {fog.start} and fog.end is {fog.end}; both are distances from the eye, from 0 up, and the fog ends farther than it starts");
        }

        if (!float.IsFinite(light.intensity) || light.intensity < 0f || light.intensity > 4f)
        {
            throw new InvalidDataException($"light.intensity is {light.intensity}; it is from 0 (no sun) to 4");
        }

        if (!float.IsFinite(music.tempo) || music.tempo < 40f || music.tempo > 240f)
        {
            throw new InvalidDataException($"music.tempo is {music.tempo}; it is from 40 to 240 beats a minute");
        }

        if (music.key < -12 || music.key > 12)
        {
            throw new InvalidDataException($"music.key is {music.key}; it is from -12 to 12 semitones from C");
        }

        Require(props, "props");
        for (var i = 0; i < props.Count; i++)
        {
            CheckProp(props[i], $"props[{i}]");
        }
    }

    private static void CheckProp(WorldProp? prop, string field)
    {
        Require(prop, field);
        if (!float.IsFinite(prop!.density) || prop.density < 0f || prop.density > MaxDensity)
        {
            throw new InvalidDataException($"{field}.density is {prop.density}; it is from 0 to {MaxDensity} props along 100 units of track");
        }

        if (!float.IsFinite(prop.minDistance) || !float.IsFinite(prop.maxDistance) || prop.minDistance < 0f || prop.maxDistance < prop.minDistance || prop.maxDistance > MaxDistance)
        {
            throw new InvalidDataException($"{field}.minDistance is {prop.minDistance} and {field}.maxDistance is {prop.maxDistance}; they are gaps from the track's edge, from 0 up to {MaxDistance}, the nearer first, so that no prop stands on the track");
        }

        if (!float.IsFinite(prop.minScale) || !float.IsFinite(prop.maxScale) || prop.minScale <= 0f || prop.maxScale < prop.minScale || prop.maxScale > 10f)
        {
            throw new InvalidDataException($"{field}.minScale is {prop.minScale} and {field}.maxScale is {prop.maxScale}; they are above 0 and at most 10, the smaller first");
        }

        Require(prop.parts, field + ".parts");
        if (prop.parts.Count == 0 || prop.parts.Count > MaxParts)
        {
            throw new InvalidDataException($"{field}.parts has {prop.parts.Count} shapes; a prop is built of 1 to {MaxParts}");
        }

        for (var p = 0; p < prop.parts.Count; p++)
        {
            var part = prop.parts[p];
            var partField = $"{field}.parts[{p}]";
            Require(part, partField);
            if (!Positive(part!.size) || part.size.Length() > 60f)
            {
                throw new InvalidDataException($"{partField}.size is {Show(part.size)}; each side is above 0, and the shape at most 60 across");
            }

            if (!Finite(part.offset) || part.offset.Length() > 60f || !Finite(part.rotation))
            {
                throw new InvalidDataException($"{partField} has an offset or rotation that is not a finite number, or an offset more than 60 from the prop's foot");
            }

            part.texture ??= string.Empty;
        }
    }

    private static void CheckSurface(WorldSurface surface, string field)
    {
        if (!Finite(new Vector3(surface.tileSize, 1f)) || surface.tileSize.X < 0.05f || surface.tileSize.Y < 0.05f || surface.tileSize.X > 1000f || surface.tileSize.Y > 1000f)
        {
            throw new InvalidDataException($"{field}.tileSize is {surface.tileSize.X}, {surface.tileSize.Y}; the units one repeat of the texture covers, across and along, are from 0.05 to 1000");
        }

        surface.texture ??= string.Empty;
    }

    private static void Require(object? value, string field)
    {
        if (value is null)
        {
            throw new InvalidDataException($"{field} is null; leave the field out for its default, or give it a value");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Positive(Vector3 v) => Finite(v) && v.X > 0f && v.Y > 0f && v.Z > 0f;

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X}, {v.Y}, {v.Z}");

    [GeneratedRegex(@"^Level_(\d{1,4})(?:-(\d{1,4}))?$", RegexOptions.CultureInvariant)]
    private static partial Regex RangeName();
}
