/*
 * Checks that a world whose scattered props would need too many shapes along a layout is reported
 * as a content problem. Each case gets its own temporary copy of the assets, makes the first
 * world's props dense, stretches the first layout's track, and then surveys the copy from disk.
 * The world stays the same across the cases, so the track length alone decides the outcome.
 */
using System.Text.Json.Nodes;
using Scoopfall.TestSupport;
using Scoopfall.Tools;
using Tinmarsh.Game.Worlds;

namespace Scoopfall.Tests.Tools;

public sealed class SceneryBudgetTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("scoopfall-scenery-budget-").FullName;

    public SceneryBudgetTests()
    {
        TestFolders.CopyTree(Path.Combine(AppContext.BaseDirectory, "Assets"), _assets);
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// At about 9.72 shapes a unit, the track alone takes roughly 17,500 shapes at 1800 and 20,400
    /// at 2100, so these two rows bracket the limit.
    /// </summary>
    [Theory]
    [InlineData(70, false)] // the shipped first layout: about a thousand shapes
    [InlineData(1800, false)]
    [InlineData(2100, true)] // the same world over a longer track passes the scenery's budget
    public void AWorldWhoseScatterWouldPassTheBudgetAlongALayoutIsRefusedNamingTheWorldTheLayoutAndTheLimit(int trackLength, bool refused)
    {
        // Two kinds of prop of twelve shapes at 40.5 along 100 units: nearly ten shapes a unit of track.
        var world = Path.Combine(_assets, "Resources", "Worlds", "Level_00-02.json");
        var json = JsonNode.Parse(File.ReadAllText(world))!.AsObject();
        var prop = json["props"]![0]!.AsObject();
        prop["density"] = 40.5;
        var parts = prop["parts"]!.AsArray();
        // Cycles through the existing parts until there are twelve. The clones are needed because
        // a JsonNode can have only one parent.
        var twelve = new JsonArray(Enumerable.Range(0, 12).Select(i => parts[i % parts.Count]!.DeepClone()).ToArray());
        prop["parts"] = twelve;
        json["props"] = new JsonArray(prop.DeepClone(), prop.DeepClone());
        File.WriteAllText(world, json.ToJsonString());
        var layout = Path.Combine(_assets, "Resources", "Levels", "Level_00.json");
        // Matches the exact text, spacing included; if the shipped length or formatting changes,
        // the replacement silently does nothing and the 2100 case fails.
        File.WriteAllText(layout, File.ReadAllText(layout).Replace("\"trackLength\": 70", $"\"trackLength\": {trackLength}", StringComparison.Ordinal));

        var survey = ContentSurvey.Take(_assets);

        if (refused)
        {
            // One problem is expected although the world's name spans several layouts, since
            // Level_00 is the only one stretched.
            var problem = Assert.Single(survey.Problems);
            Assert.StartsWith("Worlds/Level_00-02.json, field 'props': along Levels/Level_00.json (trackLength 2100)", problem, StringComparison.Ordinal);
            Assert.Contains($"at most {WorldDressing.MaxShapesPerLevel}", problem, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(survey.Problems);
        }
    }
}
