/*
 * Checks how world files are read, refused, matched to level layouts and turned into scenery. Each
 * test writes JSON files into a temporary Worlds folder that the constructor makes the resource
 * root, then loads one through Resources or the whole set through WorldCatalog. Faults within one
 * file surface in either load, while clashes between files and files of another class are tested
 * through the catalog. The last test runs WorldDressing on a loaded world and inspects the objects
 * it places.
 */
using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Worlds;

namespace Tinmarsh.Game.Tests;

public sealed class WorldFileTests : IDisposable
{
    /// <summary>
    /// The smallest valid prop, as JSON. It must be a const because attribute arguments are built
    /// from it.
    /// </summary>
    private const string Prop = "{ \"parts\": [{ \"mesh\": \"Sphere\", \"size\": [1, 1, 1] }] }";

    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-worlds-").FullName;
    /// <summary>
    /// Filled by Scatter over its calls, so that the corner check covers the scenery of all three
    /// scatterings.
    /// </summary>
    private readonly List<MeshRenderer> _sceneryRenderers = [];

    public WorldFileTests()
    {
        Resources.RootDirectory = _root;
        // Write does not create folders, so this one must exist before a test writes its first
        // world.
        Directory.CreateDirectory(Path.Combine(_root, World.Folder));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each row is a file name, the fields put in it and the start of the expected complaint. Most
    /// values stand just outside a bound, such as tempo 39 where 40 is allowed. The minDistance -2
    /// row puts a valid prop first, so the complaint has to carry the right index, props[1]. The
    /// maxScale 10.5 row leaves minScale out and so also shows its default of 1. File names count
    /// too, since they say which levels a world serves.
    /// </summary>
    [Theory]
    [InlineData("Level_00-02", "\"fog\": { \"start\": 80, \"end\": 20 }", "fog.start is 80 and fog.end is 20")]
    [InlineData("Level_00-02", "\"music\": { \"tempo\": 500 }", "music.tempo is 500")]
    [InlineData("Level_00-02", "\"track\": { \"tileSize\": [0, 4] }", "track.tileSize is 0, 4")]
    [InlineData("Level_00-02", "\"props\": [{ \"parts\": [] }]", "props[0].parts has 0 shapes")]
    [InlineData("Level_00-02", "\"props\": [" + Prop + ", { \"minDistance\": -2, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[1].minDistance is -2")]
    [InlineData("Level_00-02", "\"props\": [{ \"parts\": [{ \"size\": [1, 0, 1] }] }]", "props[0].parts[0].size is 1, 0, 1")]
    [InlineData("Level_00-02", "\"props\": [null]", "props[0] is null")]
    [InlineData("Meadow", "\"title\": \"Meadow\"", "the file name 'Meadow' does not say which levels")]
    [InlineData("Level_05-03", "\"title\": \"Backwards\"", "the file name 'Level_05-03' ends at level 3, before it starts at 5")]
    [InlineData("Level_00-02", "\"track\": null", "track is null")]
    [InlineData("Level_00-02", "\"ground\": null", "ground is null")]
    [InlineData("Level_00-02", "\"sky\": null", "sky is null")]
    [InlineData("Level_00-02", "\"fog\": null", "fog is null")]
    [InlineData("Level_00-02", "\"light\": null", "light is null")]
    [InlineData("Level_00-02", "\"music\": null", "music is null")]
    [InlineData("Level_00-02", "\"props\": null", "props is null")]
    [InlineData("Level_00-02", "\"ground\": { \"tileSize\": [4, 0.04] }", "ground.tileSize is 4, 0.04")]
    [InlineData("Level_00-02", "\"fog\": { \"start\": -1, \"end\": 20 }", "fog.start is -1 and fog.end is 20")]
    [InlineData("Level_00-02", "\"fog\": { \"start\": 20, \"end\": 20 }", "fog.start is 20 and fog.end is 20")]
    [InlineData("Level_00-02", "\"light\": { \"intensity\": -0.1 }", "light.intensity is -0.1")]
    [InlineData("Level_00-02", "\"light\": { \"intensity\": 4.1 }", "light.intensity is 4.1")]
    [InlineData("Level_00-02", "\"music\": { \"tempo\": 39 }", "music.tempo is 39")]
    [InlineData("Level_00-02", "\"music\": { \"key\": -13 }", "music.key is -13")]
    [InlineData("Level_00-02", "\"music\": { \"key\": 13 }", "music.key is 13")]
    [InlineData("Level_00-02", "\"props\": [{ \"density\": -1, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].density is -1")]
    [InlineData("Level_00-02", "\"props\": [{ \"density\": 61, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].density is 61")]
    [InlineData("Level_00-02", "\"props\": [{ \"minDistance\": 5, \"maxDistance\": 4, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].minDistance is 5 and props[0].maxDistance is 4")]
    [InlineData("Level_00-02", "\"props\": [{ \"minDistance\": 5, \"maxDistance\": 91, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].minDistance is 5 and props[0].maxDistance is 91")]
    [InlineData("Level_00-02", "\"props\": [{ \"minScale\": 0, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].minScale is 0 and props[0].maxScale is")]
    [InlineData("Level_00-02", "\"props\": [{ \"minScale\": 2, \"maxScale\": 1, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].minScale is 2 and props[0].maxScale is 1")]
    [InlineData("Level_00-02", "\"props\": [{ \"maxScale\": 10.5, \"parts\": [{ \"size\": [1, 1, 1] }] }]", "props[0].minScale is 1 and props[0].maxScale is 10.5")]
    public void AWorldTheGameCannotUseIsRefusedNamingItsFileTheFieldAndTheFix(string name, string fields, string problem)
    {
        Write(name, fields);

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Worlds/" + name));

        Assert.Equal($"Worlds/{name}.json", error.File);
        // StartsWith ties the problem to the place right after the file name, so another complaint
        // reported ahead of it would fail the row.
        Assert.StartsWith($"Worlds/{name}.json: World refused what the file holds: {problem}", error.Message, StringComparison.Ordinal);

        // The fix follows the problem: what the field holds when it is right.
        Assert.Contains(";", error.Message[error.Message.IndexOf(problem, StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    /// <summary>
    /// A number is refused like the name is, so writing 4 is no way round the list of allowed
    /// instruments.
    /// </summary>
    [Theory]
    [InlineData("\"Noise\"", "\"Noise\" is not a value of WorldInstrument")]
    [InlineData("4", "4 is not a value of WorldInstrument")]
    public void AnInstrumentWithoutAPitchIsRefusedListingOnlyTheInstrumentsAllowed(string instrument, string problem)
    {
        Write("Level_00-02", "\"music\": { \"instrument\": " + instrument + " }");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Worlds/Level_00-02"));

        Assert.Equal("music.instrument", error.FieldPath);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Sine, Triangle, Square, Saw", error.Message, StringComparison.Ordinal);
        // The message quotes the refused value in its first half, so only the part from "the value
        // is" on, where the choices are listed, may be searched for Noise.
        Assert.DoesNotContain("Noise", error.Message[error.Message.IndexOf("the value is", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    /// <summary>Each bound the refusals above stand just past, taken exactly: the world loads.</summary>
    [Theory]
    [InlineData("Level_04", "")]
    [InlineData("Level_00-02", "\"fog\": { \"start\": 0, \"end\": 0.5 }, \"light\": { \"intensity\": 0 }, \"music\": { \"tempo\": 40, \"key\": -12 }")]
    [InlineData("Level_00-02", "\"light\": { \"intensity\": 4 }, \"music\": { \"tempo\": 240, \"key\": 12 }, \"ground\": { \"tileSize\": [0.05, 1000] }")]
    [InlineData("Level_00-02", "\"props\": [{ \"density\": 0, \"minDistance\": 0, \"maxDistance\": 0, \"parts\": [{ \"size\": [1, 1, 1] }] }, { \"density\": 60, \"minDistance\": 90, \"maxDistance\": 90, \"minScale\": 0.01, \"maxScale\": 10, \"parts\": [{ \"size\": [1, 1, 1] }] }]")]
    public void AWorldAtTheEdgeOfEachBoundLoads(string name, string fields)
    {
        // The Level_04 row writes no fields at all, so the defaults alone have to make a valid
        // world, and its name shows that a single level needs no range.
        Write(name, fields);

        Assert.NotNull(Resources.Load("Worlds/" + name));
    }

    [Fact]
    public void AFieldOfTheWrongKindIsNamedByItsPath()
    {
        // Text where a number belongs fails while the field is read, and the error must carry the
        // nested path fog.start, not just fog.
        Write("Level_00-02", "\"fog\": { \"start\": \"far\" }");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Worlds/Level_00-02"));

        Assert.Equal("Worlds/Level_00-02.json", error.File);
        Assert.Equal("fog.start", error.FieldPath);
    }

    [Fact]
    public void TwoWorldsNamingOneLayoutAreRefusedNamingBoth()
    {
        // Both ranges include level 3. Each file is valid by itself, so the clash can only be
        // found when the catalog compares them.
        Write("Level_00-03", string.Empty);
        Write("Level_03-05", string.Empty);

        var error = Assert.Throws<AssetLoadException>(WorldCatalog.Load);

        Assert.Contains("Worlds/Level_03-05.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("Worlds/Level_00-03.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileOfAnotherClassAmongTheWorldsIsRefusedInsteadOfPassedOver()
    {
        Write("Level_00-02", string.Empty);
        // Written directly because Write gives its files the type World. The file name looks like
        // a world's, so only the class inside tells it apart.
        File.WriteAllText(Path.Combine(_root, World.Folder, "Level_03-05.json"), """{ "$type": "LevelLayout", "trackLength": 50 }""");

        var error = Assert.Throws<AssetLoadException>(WorldCatalog.Load);

        Assert.StartsWith("Worlds/Level_03-05.json: it holds a LevelLayout, not a world.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three files cover levels 0 to 2, 3 to 5 and 6, and expected is the index in the loaded
    /// list. The rows test both ends of the ranges.
    /// </summary>
    [Theory]
    [InlineData("Level_00", 0)]
    [InlineData("Level_02", 0)]
    [InlineData("Level_03", 1)]
    [InlineData("Level_05", 1)]
    [InlineData("Level_06", 2)]
    [InlineData("Level_07", 2)] // past the last world: the one before it
    [InlineData("Bonus", 0)] // no number: the first world
    public void ALayoutPlaysInTheWorldWhoseFileNamesIt(string layout, int expected)
    {
        Write("Level_00-02", string.Empty);
        Write("Level_03-05", "\"props\": [" + Prop + "]");
        Write("Level_06", string.Empty);
        var worlds = WorldCatalog.Load();

        Assert.Same(worlds[expected], WorldCatalog.For(worlds, layout));
        // With no worlds there is nothing to fall back on, so the answer is null even for a layout
        // without a number.
        Assert.Null(WorldCatalog.For([], layout));
    }

    [Fact]
    public void SceneryStandsBesideTheTrackWithoutCollidersTheSameForALevelEveryTimeAndDrawsNoSharedRandomNumbers()
    {
        // Chosen to push shapes towards the track: a minimum distance of 0, scales up to 2, and a
        // box that is 3 wide, off centre and turned by 30 degrees.
        Write("Level_00-02", "\"props\": [{ \"density\": 40, \"minDistance\": 0, \"maxDistance\": 3, \"minScale\": 0.5, \"maxScale\": 2, \"parts\": [{ \"mesh\": \"Cube\", \"size\": [3, 2, 1], \"offset\": [1, 1, 0.5], \"rotation\": [0, 30, 0] }] }]");
        var world = WorldCatalog.Load()[0];
        // Notes the first value that seed 7 gives, then seeds again. If scattering drew from
        // EngineRandom, the value read afterwards would be a later one and differ.
        EngineRandom.InitState(7);
        var before = EngineRandom.Value;
        EngineRandom.InitState(7);

        var first = Scatter(world, "Level_01");
        var again = Scatter(world, "Level_01");
        var other = Scatter(world, "Level_02");

        Assert.Equal(before, EngineRandom.Value);
        // 80 is what 40 props per 100 units give over the 200 units from -12 to 188.
        Assert.Equal(80, first.Count);
        Assert.Equal(first, again);
        // The level's name is the one input that differs between the two, so it has to influence
        // the placement.
        Assert.NotEqual(first, other);
        // Scenery must stay clear of the track's border too, not just of the track itself.
        var edge = TrackMetrics.HalfWidth + WorldDressing.EdgeWidth;
        foreach (var renderer in _sceneryRenderers)
        {
            // The corners of each shape, in the world: none over the track.
            var t = renderer.Transform;
            for (var corner = 0; corner < 8; corner++)
            {
                // The bits of corner choose the sides: bit 0 is x, bit 1 is y and bit 2 is z.
                // Corner 5 (binary 101) is thus +x, -y, +z, which for a box of 3 x 2 x 1 means
                // Offset + (1.5, -1, 0.5). TransformPoint then applies the scale and rotation,
                // which a check on positions alone would miss.
                var local = renderer.Offset + (renderer.Size * 0.5f * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1));
                Assert.True(MathF.Abs(t.TransformPoint(local).X) >= edge - 1e-3f, $"{renderer.GameObject.Name} at {t.Position} reaches over the track");
            }
        }

        // Inactive objects are searched as well, so a collider that is merely switched off would
        // also fail.
        Assert.Empty(GameObject.FindObjectsOfType<Collider>(includeInactive: true));
    }

    /// <summary>
    /// Scatters a level's scenery under a new root and returns the world positions of the props in
    /// child order, so comparing two lists also compares the order of placement. The roots stay in
    /// the scene, because the caller still reads their renderers and searches for colliders.
    /// </summary>
    private List<Vector3> Scatter(World world, string level)
    {
        var root = new GameObject(level);
        WorldDressing.Scatter(root.Transform, world, level, -12f, 188f);
        var positions = new List<Vector3>();
        var scenery = root.Transform.Find("Scenery")!;
        for (var i = 0; i < scenery.ChildCount; i++)
        {
            positions.Add(scenery.GetChild(i).Position);
        }

        _sceneryRenderers.AddRange(root.GetComponentsInChildren<MeshRenderer>());
        return positions;
    }

    /// <summary>
    /// Takes fields as JSON members without the outer braces. An empty string leaves out the comma
    /// as well, giving an object with only its type, since a trailing comma would spoil the JSON.
    /// </summary>
    private void Write(string name, string fields) =>
        File.WriteAllText(Path.Combine(_root, World.Folder, name + ".json"), "{ \"$type\": \"World\"" + (fields.Length > 0 ? ", " + fields : string.Empty) + " }");
}
