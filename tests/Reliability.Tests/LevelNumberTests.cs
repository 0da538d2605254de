namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The number the player sees keeps counting across runs on one data folder: it is saved with each completion,
/// while the level the loader picks and the index the summary reports wrap with the level database.
/// </summary>
public sealed class LevelNumberTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-level-number-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void ANewRunAfterTwelveCompletedLevelsStartsAtLevel13OnTheFirstLayout()
    {
        var levels = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources", "Levels"), "*.json").Length;
        using (var first = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "2", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data))
        {
            var summary = first.Summary ?? throw new Xunit.Sdk.XunitException($"no summary line: {first}");
            output.WriteLine(summary.Line);
            Assert.Equal(levels, summary.Long("level_number"));
            Assert.Equal(levels - 1, summary.Long("last_level_index"));
        }

        Assert.Contains($"\"Progress.LevelsCompleted\": {levels}", File.ReadAllText(Path.Combine(_data, "prefs.json")), StringComparison.Ordinal);

        using var next = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--seed", "2", "--levels", "1", "--data-dir", _data);
        var again = next.Summary ?? throw new Xunit.Sdk.XunitException($"no summary line: {next}");
        output.WriteLine(again.Line);
        Assert.Equal(levels + 1, again.Long("level_number"));
        Assert.Equal(0, again.Long("last_level_index"));
        Assert.Contains($"\"Progress.LevelsCompleted\": {levels + 1}", File.ReadAllText(Path.Combine(_data, "prefs.json")), StringComparison.Ordinal);
    }
}
