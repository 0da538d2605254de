/*
 * Writes small layout files to a temporary folder and loads them through Resources, to pin down
 * which layouts are refused on reading and what the error says. Each test has its own folder,
 * which the constructor makes the resource root and Dispose deletes. The cases cover unusable
 * values, levels just over the limits on cones and pieces, and two extremes that must load: a
 * level exactly at the budget and an empty track.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Game.Tests;

public sealed class LevelLayoutFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-layouts-").FullName;

    /// <summary>
    /// The root is static, so it is set anew for each test; the field initializers have already
    /// created the folder by then.
    /// </summary>
    public LevelLayoutFileTests() => Resources.RootDirectory = _root;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("\"placements\": null", "placements is null")]
    [InlineData("\"placements\": [{ \"kind\": \"Cone\", \"lane\": 0, \"distance\": 8 }, null]", "placements[1] is null")]
    [InlineData("\"trackLength\": -5", "trackLength is -5")]
    [InlineData("\"trackLength\": 0", "trackLength is 0")]
    [InlineData("\"finishArms\": 100000", "finishArms is 100000")]
    [InlineData("\"placements\": [{ \"kind\": \"Cone\", \"lane\": 0, \"distance\": 8, \"count\": 2000000000 }]", "placements[0].count is 2000000000")]
    public void ALayoutTheBuilderCannotUseIsRefusedNamingItsFile(string fields, string problem)
    {
        // The fields are pasted in as raw JSON after the type name, so a case can hold values such
        // as a null placement.
        File.WriteAllText(Path.Combine(_root, "Broken.json"), "{ \"$type\": \"LevelLayout\", " + fields + " }");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Broken"));

        Assert.Equal("Broken.json", error.File);
        Assert.StartsWith("Broken.json: LevelLayout refused what the file holds: " + problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first case has 200 + 200 + 101 = 501 cones, so the third row, index 2, is named. The
    /// second stays at 500 cones, but 200 customers + 500 cones + 301 barriers make 1001 pieces;
    /// after three rows the barriers have indexes 3 to 303, and the last one goes over.
    /// </summary>
    public static TheoryData<string, string> OverBudget => new()
    {
        { Placements(Cones(200, 200, 101)), "placements[2] brings the level to 501 cones; a level places at most 500 cones" },
        { "\"finishArms\": 200, " + Placements([.. Cones(200, 200, 100), .. Pieces(301)]), "placements[303] brings the level to 1001 pieces; a level places at most 1000, each cone of a row and the 200 finish customers included" },
    };

    /// <summary>The budget that keeps a level playable and its memory bounded, refused where the file is read: at start-up, in the live reload and in the content check alike.</summary>
    [Theory]
    [MemberData(nameof(OverBudget))]
    public void ALayoutOverTheLevelBudgetIsRefusedNamingTheFieldAndTheLimit(string fields, string problem)
    {
        File.WriteAllText(Path.Combine(_root, "Heavy.json"), "{ \"$type\": \"LevelLayout\", " + fields + " }");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Heavy"));

        Assert.StartsWith("Heavy.json: LevelLayout refused what the file holds: " + problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALayoutAtTheBudgetIsUsable()
    {
        // 200 customers, 500 cones and 300 barriers make exactly 1000, one barrier fewer than the
        // refused case.
        File.WriteAllText(Path.Combine(_root, "Full.json"), "{ \"$type\": \"LevelLayout\", \"trackLength\": 10000, \"finishArms\": 200, " + Placements([.. Cones(200, 200, 100), .. Pieces(300)]) + " }");

        var layout = Resources.Load<Content.LevelLayout>("Full");

        // Counts as the budget does: a cone row by its cones, any other piece as one whatever its
        // count.
        Assert.Equal(Content.LevelLayout.MaxPieces, layout!.finishArms + layout.placements.Sum(static p => p.kind == Content.PlacementKind.Cone ? p.count : 1));
    }

    private static string Placements(IEnumerable<string> entries) => "\"placements\": [" + string.Join(", ", entries) + "]";

    /// <summary>
    /// Rows start 300 apart, at 10, 310 and 610. With a spacing of 1, a row of 200 ends 199 further
    /// on, clear of the next.
    /// </summary>
    private static IEnumerable<string> Cones(params int[] rows) => rows.Select(static (count, i) => $"{{ \"kind\": \"Cone\", \"lane\": 0, \"distance\": {10 + (i * 300)}, \"count\": {count}, \"spacing\": 1 }}");

    /// <summary>
    /// Barriers go in lane 1, one unit apart, beside the cones in lane 0.
    /// </summary>
    private static IEnumerable<string> Pieces(int count) => Enumerable.Range(0, count).Select(static i => $"{{ \"kind\": \"Barrier\", \"lane\": 1, \"distance\": {10 + i} }}");

    [Fact]
    public void AnEmptyTrackWithNoCustomersIsAUsableLayout()
    {
        // Zero customers and an empty list are allowed, whereas a null list or a track length of 0
        // is refused.
        File.WriteAllText(Path.Combine(_root, "Empty.json"), "{ \"$type\": \"LevelLayout\", \"trackLength\": 10, \"finishArms\": 0, \"placements\": [] }");

        Assert.NotNull(Resources.Load<Content.LevelLayout>("Empty"));
    }
}
