/*
 * Runs NewLevel.Create against a private copy of the whole asset tree, because it adds files and
 * edits shared databases. One test follows a successful creation through to the content survey;
 * the other makes one write fail and expects the folder to be as it was. Both count on the shipped
 * content ending at Level_11.
 */
using Scoopfall.Editor;
using Scoopfall.TestSupport;
using Scoopfall.Tools;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Editor;

public sealed class NewLevelTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("scoopfall-new-level-").FullName;

    public NewLevelTests()
    {
        TestFolders.CopyTree(Path.Combine(AppContext.BaseDirectory, "Assets"), _assets);
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void ANewLevelIsAcceptedByStartUpAndTheChecksBeforePlayAtOnce()
    {
        var resources = Path.Combine(_assets, "Resources");
        var database = File.ReadAllText(Path.Combine(resources, NewLevel.DatabaseFile));
        var output = new StringWriter();

        var number = NewLevel.Create(resources, output);

        // The returned number counts from one while file names count from zero, so level 13 is
        // Level_12.json.
        Assert.Equal(13, number);
        Assert.True(File.Exists(Path.Combine(resources, "Levels", "Level_12.json")));

        // The database gained exactly one line, in its own style, after the last level.
        var after = File.ReadAllText(Path.Combine(resources, NewLevel.DatabaseFile));
        // If the shipped text did not end its list this way, Replace would change nothing and the
        // comparison would fail.
        Assert.Equal(database.Replace("\"LevelTemplates/Level_11\"\n", "\"LevelTemplates/Level_11\",\n    \"LevelTemplates/Level_12\"\n", StringComparison.Ordinal), after);
        Assert.Contains("\"startEventToken\": \"s12a7k\"", File.ReadAllText(Path.Combine(resources, NewLevel.TokensFile)), StringComparison.Ordinal);

        var survey = ContentSurvey.Take(_assets);
        Assert.Empty(survey.Problems);
        // Comparing the messages lets a failure print what the problems say.
        Assert.Empty(survey.StaticProblems.Select(static p => p.Message));
        Assert.Equal(13, survey.Levels.Count);
        Assert.Equal(PlacementKind.Cone, survey.Levels[12].Placements.Single().kind);
        Assert.Contains("Level_12.json", output.ToString(), StringComparison.Ordinal);

        // A second new level follows the first.
        Assert.Equal(14, NewLevel.Create(resources, TextWriter.Null));
        Assert.Equal(["Level_12", "Level_13"], NewLevel.ListLevels(resources)[12..]);
    }

    [Theory]
    [InlineData("Modules/AdjustEventTokensDatabase.json")]
    [InlineData("Unlockables/Unlockable_3.json")]
    [InlineData("Modules/PrefabLevelDatabase.json")]
    public void AWriteThatFailsTakesBackTheFilesBeforeItSoNoHalfLevelIsLeft(string failing)
    {
        var resources = Path.Combine(_assets, "Resources");
        var before = Snapshot(resources);
        var written = new List<string>();

        // The third argument takes over the writing of files, which lets the test stop at a chosen
        // one while the others are really written.
        var ex = Assert.Throws<NewLevelWriteException>(() => NewLevel.Create(resources, TextWriter.Null, (path, text) =>
        {
            // Windows separators become slashes so that the path matches the attribute's text.
            var file = Path.GetRelativePath(resources, path).Replace('\\', '/');
            if (file == failing)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }

            written.Add(file);
            AtomicFile.WriteText(path, text);
        }));

        Assert.Equal(failing, ex.File);
        Assert.Contains("nothing was added", ex.Message, StringComparison.Ordinal);
        // At least one file must have been written before the failure, or there would be nothing
        // to take back and the next check would prove little.
        Assert.NotEmpty(written);
        Assert.Equal(before, Snapshot(resources));

        // The next try starts from the same files and makes the same level.
        Assert.Equal(13, NewLevel.Create(resources, TextWriter.Null));
        Assert.Equal("Level_12", NewLevel.ListLevels(resources)[^1]);
    }

    /// <summary>
    /// Maps each JSON file's relative path to its text, so a file left behind, lost or altered
    /// makes two snapshots differ.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string resources) => new(
        Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(resources, f), File.ReadAllText),
        StringComparer.Ordinal);
}
