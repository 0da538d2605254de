/*
 * Loads level layouts from JSON files written to a temporary folder, and checks that unusable
 * values are refused with the file and field named. xUnit creates the class anew for each case, so
 * each gets its own host and folder, and Dispose removes both.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Game.Tests;

public sealed class LevelLayoutFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-layouts-").FullName;

    public LevelLayoutFileTests() => Resources.RootDirectory = _root;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each row sets just the field under test and leaves out the others, so the refusal can only
    /// concern that field. Placement indexes in the message count from zero.
    /// </summary>
    [Theory]
    [InlineData("\"placements\": null", "placements is null")]
    [InlineData("\"placements\": [{ \"kind\": \"Cone\", \"lane\": 0, \"distance\": 8 }, null]", "placements[1] is null")]
    [InlineData("\"trackLength\": -5", "trackLength is -5")]
    [InlineData("\"trackLength\": 0", "trackLength is 0")]
    [InlineData("\"finishArms\": 100000", "finishArms is 100000")]
    [InlineData("\"placements\": [{ \"kind\": \"Cone\", \"lane\": 0, \"distance\": 8, \"count\": 2000000000 }]", "placements[0].count is 2000000000")]
    public void ALayoutTheBuilderCannotUseIsRefusedNamingItsFile(string fields, string problem)
    {
        File.WriteAllText(Path.Combine(_root, "Broken.json"), "{ \"$type\": \"LevelLayout\", " + fields + " }");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Broken"));

        Assert.Equal("Broken.json", error.File);
        // Only the start is compared, which leaves the wording after the problem free to change.
        Assert.StartsWith("Broken.json: LevelLayout refused what the file holds: " + problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyTrackWithNoCustomersIsAUsableLayout()
    {
        // Zero arms and an empty list are accepted, while a track length of zero is refused above.
        File.WriteAllText(Path.Combine(_root, "Empty.json"), "{ \"$type\": \"LevelLayout\", \"trackLength\": 10, \"finishArms\": 0, \"placements\": [] }");

        Assert.NotNull(Resources.Load<Content.LevelLayout>("Empty"));
    }
}
