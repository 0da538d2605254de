/*
 * Makes a deliberate mistake in a private copy of the content and checks the message the survey
 * gives for it. The constructor copies the assets, Apply turns a short edit text into file
 * changes, mostly through Edit, and ContentSurvey.Take then reads the copy, so edits must come
 * before the survey. Two result lists matter: Problems and StaticProblems. The table of mistakes
 * expects its line in StaticProblems with Problems empty, while a misspelt kind and a missing
 * layout are expected in Problems.
 */
using System.Text.Json.Nodes;
using Scoopfall.Tools;

namespace Scoopfall.Tests.Tools;

/// <summary>A copy of the shipped content, one deliberate mistake made in it, and the line the checks before play give for it.</summary>
public sealed class StaticCheckTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Assets");
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and edits
    /// cannot leak between cases.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "scoopfall-static-" + Guid.NewGuid().ToString("N"));

    public StaticCheckTests()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            // Keeps the path relative to the shipped folder, because the messages under test name
            // files by their place in that tree. Folders are created from the files found, so an
            // empty folder is not copied.
            var target = Path.Combine(_assets, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// The baseline for the other tests: they expect a single line per mistake, so a problem
    /// already in the shipped content would break them as well.
    /// </summary>
    [Fact]
    public void TheShippedContentPassesEveryCheckBeforePlay()
    {
        var survey = ContentSurvey.Take(_assets);

        Assert.Empty(survey.Problems);
        Assert.Empty(survey.StaticProblems);
    }

    /// <summary>
    /// Each row holds a name for failure messages, an edit for Apply, and fragments that must all
    /// occur in one line. In the span rows a start index is exclusive and a final index inclusive:
    /// the span before Unlockable_2 ends at 5, so a start of 6 first covers index 7 and leaves
    /// index 6, which is level 7, uncovered. Rows that join two edits do so to leave a single
    /// mistake: moving both Unlockable_1's end and Unlockable_2's start to 2 empties a span without
    /// also opening a gap.
    /// </summary>
    public static TheoryData<string, string, string[]> Mistakes => new()
    {
        { "a lane of 3", "Levels/Level_03.json placements 1 lane 3", ["Levels/Level_03.json, field 'placements[1].lane'", "lane 3 stands outside the track", "from -1 (left) to 1 (right)"] },
        { "a distance past the track", "Levels/Level_03.json placements 1 distance 250", ["Levels/Level_03.json, field 'placements[1].distance'", "past the finish line", "lengthen trackLength"] },
        { "a distance inside the finish", "Levels/Level_00.json placements 2 distance 69", ["Levels/Level_00.json, field 'placements[2].distance'", "inside the finish", "up to 67"] },
        { "a row of cones running past the finish", "Levels/Level_00.json placements 0 count 60", ["Levels/Level_00.json, field 'placements[0].count'", "its row of 60 cones ends at distance"] },
        { "a distance behind the start", "Levels/Level_03.json placements 1 distance -4", ["field 'placements[1].distance'", "behind the start"] },
        { "two pieces in one place", "Levels/Level_03.json placements 1 distance 8.5", ["Levels/Level_03.json, field 'placements[1]'", "stands in one place with placements[0] Cone (cone 1 of", "at least 1 apart"] },
        { "a row of no cones", "Levels/Level_00.json placements 0 count 0", ["Levels/Level_00.json, field 'placements[0].count'", "a row of 0 cones plays as one cone", "from 1 to 200"] },
        { "a row whose cones stand in one place", "Levels/Level_03.json placements 0 spacing 0", ["field 'placements[0].spacing'", "the cones of this row stand in one place", "spacing is at least 1"] },
        { "a layout no database entry names", "copy Levels/Level_01.json Levels/Level_12.json", ["Levels/Level_12.json: no entry of Modules/PrefabLevelDatabase.json names this layout", "\"LevelTemplates/Level_12\""] },
        { "a level with no token set", "database Level_12", ["Modules/AdjustEventTokensDatabase.json, field '_allLevelTokens': holds 12 token sets but Modules/PrefabLevelDatabase.json lists 13 levels", "level 13 reports no start"] },
        { "a level beyond the spans", "Unlockables/Unlockable_3.json finalLevelIndex 10", ["Unlockables/Unlockable_3.json, field 'finalLevelIndex': the last span ends at 10, so level 12 (index 11) lies beyond every unlockable", "Make sure finalLevelIndex is 11"] },
        { "spans with a gap", "Unlockables/Unlockable_2.json startLevelIndex 6", ["Unlockables/Unlockable_2.json, field 'startLevelIndex': 6 leaves level 7 (index 6) outside every span", "Make sure startLevelIndex is 5", "it starts where Unlockables/Unlockable_1.json ends"] },
        { "spans with a gap of two levels", "Unlockables/Unlockable_2.json startLevelIndex 7", ["Unlockables/Unlockable_2.json, field 'startLevelIndex': 7 leaves levels 7 to 8 (index 6 to 7) outside every span"] },
        { "a span that holds no level", "Unlockables/Unlockable_1.json finalLevelIndex 2 + Unlockables/Unlockable_2.json startLevelIndex 2", ["Unlockables/Unlockable_1.json, field 'finalLevelIndex': 2 is not above startLevelIndex 2"] },
        { "no unlockable at all", "clear Modules/ProgressDatabase.json _unlockables", ["Modules/ProgressDatabase.json, field '_unlockables': lists no unlockable"] },
        { "two levels with no token set", "database Level_12 + drop Modules/AdjustEventTokensDatabase.json _allLevelTokens", ["holds 11 token sets but Modules/PrefabLevelDatabase.json lists 13 levels", "levels 12 to 13 report no start"] },
        { "spans that overlap", "Unlockables/Unlockable_1.json startLevelIndex 1", ["Unlockables/Unlockable_1.json, field 'startLevelIndex': 1 overlaps the span before it on level 3 (index 2)", "Make sure startLevelIndex is 2"] },
        { "the first span starting late", "Unlockables/Unlockable_0.json startLevelIndex 0", ["Unlockables/Unlockable_0.json, field 'startLevelIndex': 0 leaves level 1 (index 0) outside every span", "is -1: the first unlockable starts at -1, before level 1"] },
        { "a world named after a layout that is not there", "copy Worlds/Level_09-11.json Worlds/Level_99.json", ["Worlds/Level_99.json, field 'file name': names the layout Levels/Level_99.json, which does not exist", "or add the missing layout"] },
        { "a world running past the last layout", "copy Worlds/Level_09-11.json Worlds/Level_12-13.json", ["Worlds/Level_12-13.json, field 'file name': names the layouts Levels/Level_12.json, Levels/Level_13.json, which do not exist"] },
        { "a world's missing texture", "Worlds/Level_03-05.json ground.texture Textures/waffle-cone", ["Worlds/Level_03-05.json, field 'ground.texture': there is no texture Textures/waffle-cone.png in the Assets folder", "draws it white", "checker"] },
        { "a world's texture of no kind", "Worlds/Level_00-02.json props.1.parts.0.texture checkers", ["Worlds/Level_00-02.json, field 'props[1].parts[0].texture': 'checkers' is neither a built-in texture nor a path under Textures/"] },
        { "a missing picture", "Unlockables/Unlockable_2.json picture Textures/Unlockables/rainbow-sprinkle", ["Unlockables/Unlockable_2.json, field 'picture': there is no picture Textures/Unlockables/rainbow-sprinkle.png", "correct the name"] },
        { "a missing silhouette", "Unlockables/Unlockable_2.json silhouette Textures/Unlockables/none", ["Unlockables/Unlockable_2.json, field 'silhouette': there is no picture Textures/Unlockables/none.png"] },
        { "an empty picture name", "Unlockables/Unlockable_2.json picture \"\"", ["Unlockables/Unlockable_2.json, field 'picture': is empty, so the success panel shows a white square"] },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeGetsOneLineNamingFileFieldAndFix(string name, string edit, string[] expected)
    {
        Apply(edit);

        var survey = ContentSurvey.Take(_assets);

        // The edited content must still load without a problem, which shows that the mistake is
        // caught by the static checks and not by the reading of the files.
        Assert.Empty(survey.Problems);
        // Single also fails on a second line, so a mistake that sets off two checks at once does
        // not pass.
        var line = Assert.Single(survey.StaticProblems).Message;
        foreach (var part in expected)
        {
            // Assert.True is used for its message, which shows the case, the missing fragment and
            // the whole line.
            Assert.True(line.Contains(part, StringComparison.Ordinal), $"{name}: '{part}' is not in: {line}");
        }

        // Holds for all rows: the line must also say how to put the mistake right.
        Assert.Contains("Make sure", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ATypoInAKindIsOneLineAgainstItsOwnFileAndNotAlsoAgainstTheDatabase()
    {
        // The database still names this layout, so the broken file could easily be reported twice,
        // once for itself and once for the entry that points to it.
        Edit("Levels/Level_05.json", n => n["placements"]![2]!["kind"] = "CreemGate");

        var survey = ContentSurvey.Take(_assets);

        var line = Assert.Single(survey.Problems);
        Assert.StartsWith("Levels/Level_05.json, field 'placements[2].kind'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ADatabaseEntryWithoutALayoutNamesTheLayoutFileToCreate()
    {
        Apply("database Level_12");
        // Must follow Apply, which creates this layout along with its entry; deleting it leaves
        // the thirteenth entry, levels[12], pointing at nothing.
        File.Delete(Path.Combine(_assets, "Resources/Levels/Level_12.json"));

        var survey = ContentSurvey.Take(_assets);

        var line = Assert.Single(survey.Problems);
        Assert.Contains("Modules/PrefabLevelDatabase.json, field 'levels[12]'", line, StringComparison.Ordinal);
        Assert.Contains("Make sure the file Levels/Level_12.json exists", line, StringComparison.Ordinal);
        // The entry is written as LevelTemplates/Level_12, but the file to create lies under
        // Levels, so the advice must not repeat the entry's own path.
        Assert.DoesNotContain("LevelTemplates/Level_12.json", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// "FILE placements I FIELD VALUE", "FILE FIELD VALUE" ("" for an empty text), "copy FROM TO", "database NAME" (a
    /// layout, its entry and the last span stretched to it; tokens left out), "drop FILE LIST" (its last item),
    /// "clear FILE LIST"; several joined by " + ".
    /// </summary>
    private void Apply(string edit)
    {
        // Joined edits are taken apart first and run left to right, each seeing the files as the
        // one before left them.
        if (edit.Contains(" + ", StringComparison.Ordinal))
        {
            foreach (var part in edit.Split(" + "))
            {
                Apply(part);
            }

            return;
        }

        // Words are split at single spaces, so neither a file name nor a value in an edit can
        // contain one.
        var w = edit.Split(' ');
        switch (w[0])
        {
            case "drop":
                // Needs a list with at least one item; on an empty one the index would be -1 and
                // RemoveAt throws.
                Edit(w[1], n => n[w[2]]!.AsArray().RemoveAt(n[w[2]]!.AsArray().Count - 1));
                break;
            case "clear":
                Edit(w[1], n => n[w[2]]!.AsArray().Clear());
                break;
            case "copy":
                // Without overwrite, a copy onto an existing file throws, so a new name that
                // clashes with shipped content fails the test at once.
                File.Copy(Path.Combine(_assets, "Resources", w[1]), Path.Combine(_assets, "Resources", w[2]));
                break;
            case "database":
                // Adds a whole level so that the missing token set is the one mistake left:
                // without the layout the entry would point nowhere, and without the longer span
                // the level would lie beyond every unlockable. The 12 below is the index of a
                // thirteenth level, so this fits a shipped list of twelve.
                Apply($"copy Levels/Level_01.json Levels/{w[1]}.json");
                Edit("Modules/PrefabLevelDatabase.json", n => n["levels"]!.AsArray().Add("LevelTemplates/" + w[1]));
                Apply("Unlockables/Unlockable_3.json finalLevelIndex 12");
                break;
            default:
                Edit(w[0], n =>
                {
                    // "Levels/Level_03.json placements 1 lane 3" sets lane on the second
                    // placement, while "Unlockables/Unlockable_3.json finalLevelIndex 10" sets a
                    // field on the file's root object.
                    var target = w[1] == "placements" ? n["placements"]![int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)]!.AsObject() : n.AsObject();
                    var (field, value) = w[1] == "placements" ? (w[3], w[4]) : (w[1], w[2]);
                    // A dotted field reaches into objects and lists: "ground.texture", "props.1.parts.0.texture".
                    var steps = field.Split('.');
                    JsonNode inner = target;
                    // Walks all steps but the last, taking a number as a list index and anything
                    // else as a property name. For "props.1.parts.0.texture" it stops at the first
                    // part of the second prop, and texture is then set there. A field without dots
                    // skips the loop and stays on the target.
                    foreach (var step in steps[..^1])
                    {
                        inner = int.TryParse(step, System.Globalization.CultureInfo.InvariantCulture, out var index) ? inner[index]! : inner[step]!;
                    }

                    (target, field) = (inner.AsObject(), steps[^1]);
                    // Whatever parses as a number is stored as one, so a text field cannot be
                    // given a numeric text this way. A whole number such as 3 is written as 3,
                    // without a decimal point. The two quote characters stand for an empty text,
                    // and a field not yet present is added.
                    target[field] = double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var number) ? JsonValue.Create(number) : JsonValue.Create(value == "\"\"" ? string.Empty : value);
                });
                break;
        }
    }

    /// <summary>
    /// Paths are relative to the copy's Resources folder. The callback must change the node it is
    /// given, since that same node is written back; the file's original formatting is lost, which
    /// does not matter in a copy.
    /// </summary>
    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_assets, "Resources", file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }
}
