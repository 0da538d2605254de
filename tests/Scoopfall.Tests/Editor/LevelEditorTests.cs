/*
 * Checks the level editor's model and its layout file text, with no window or pointer involved. A
 * typical test copies a shipped layout into a temporary folder, opens it with LevelEditor, edits
 * pieces through calls such as Move, Add, Remove or StepCount, then compares Render's text, the
 * saved bytes or a reopened editor with what is expected. Two promises run through the tests:
 * saving rewrites just the text an edit touches, and positions snap to a grid inside the track.
 * The rest covers selection, undo and redo, and the errors raised for files that cannot be edited.
 */
using System.Text.Json;
using Scoopfall.Editor;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Editor;

public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The layouts in the build output are only a source to copy from. Tests save into their own
    /// folder, because a save here would change what other tests read.
    /// </summary>
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Levels");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-editor-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Yields bare file names, so a new layout is covered as soon as it is in the folder. They are
    /// sorted because GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> ShippedLayouts() => [.. Directory.GetFiles(Levels, "*.json").Select(static f => Path.GetFileName(f)).Order()];

    [Theory]
    [MemberData(nameof(ShippedLayouts))]
    public void ALayoutSavedUnchangedReadsBackByteForByte(string name)
    {
        var editor = LevelEditor.Open(Copy(name));
        var before = File.ReadAllBytes(editor.Path);
        Assert.False(editor.IsDirty);
        editor.Save();
        Assert.Equal(before, File.ReadAllBytes(editor.Path));

        // A piece moved away and back again is no change either.
        var p = editor.Pieces[0];
        editor.Move(0, p.Lane + 1f, p.Distance + 3f);
        // Move takes an absolute position, so this restores the piece even where the first move
        // was clamped at the track's edge. It relies on the first piece of each layout already
        // lying on the snap grid; otherwise snapping would leave it somewhere new.
        editor.Move(0, p.Lane, p.Distance);
        editor.Save();
        Assert.Equal(before, File.ReadAllBytes(editor.Path));
    }

    [Fact]
    public void AByteOrderMarkAtTheStartOfTheFileIsKeptBySaving()
    {
        var path = Copy("Level_03.json");
        var plain = File.ReadAllBytes(path);
        // These three bytes are the UTF-8 byte order mark. Decoding a file usually drops them, so
        // the editor has to remember them to write them back.
        byte[] marked = [0xEF, 0xBB, 0xBF, .. plain];
        File.WriteAllBytes(path, marked);

        var editor = LevelEditor.Open(path);
        editor.Save();
        Assert.Equal(marked, File.ReadAllBytes(path));

        // A change rewrites the values it changes and nothing else: the same bytes as the file without the mark, after it.
        var p = editor.Pieces[0];
        editor.Move(0, p.Lane + 1f, p.Distance);
        editor.Save();
        // The same layout goes under a second name, since the first path now holds the marked
        // file. The same move on both gives an expected result that needs no hand-written text.
        File.WriteAllBytes(Path.Combine(_folder, "plain.json"), plain);
        var unmarked = LevelEditor.Open(Path.Combine(_folder, "plain.json"));
        unmarked.Move(0, p.Lane + 1f, p.Distance);
        unmarked.Save();
        Assert.Equal([0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(unmarked.Path)], File.ReadAllBytes(path));
        Assert.Equal(editor.Pieces, LevelEditor.Open(path).Pieces.Select(static q => q with { Origin = q.Origin }));
    }

    [Fact]
    public void ALayoutLargerThanTheGameReadsIsRefusedNamingItsSizeBeforeItIsParsed()
    {
        var path = Copy("Level_00.json");
        // The filler goes inside the title string, so the file stays well-formed JSON and its size
        // is the one reason to refuse it. Each x is one byte, which adds 1,100,000 bytes.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"title\": \"", "\"title\": \"" + new string('x', 1_100_000), StringComparison.Ordinal));

        var error = Assert.Throws<FormatException>(() => LevelEditor.Open(path));

        Assert.Contains($"more than the {Tinmarsh.Engine.Assets.Resources.MaxFileBytes} a content file may have", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMovedPieceChangesOnlyItsOwnLines()
    {
        var editor = LevelEditor.Open(Copy("Level_03.json"));
        var before = File.ReadAllLines(editor.Path);
        var dog = editor.Pieces.ToList().FindIndex(static p => p.Kind == PlacementKind.Dog);
        // Snapping takes lane 0.6 to 0.5 and distance 44.4 to 44, the values expected in the file
        // below.
        Assert.True(editor.Move(dog, 0.6f, 44.4f));
        editor.Save();

        var after = File.ReadAllLines(editor.Path);
        // Equal line counts come first because the next step compares the two files index by
        // index; one inserted line would make everything after it look changed.
        Assert.Equal(before.Length, after.Length);
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).Select(i => after[i].Trim()).ToArray();
        Assert.Equal(["\"lane\": 0.5,", "\"distance\": 44"], changed);
        Assert.Equal(editor.Pieces, LevelEditor.Open(editor.Path).Pieces.Select(static p => p with { Origin = p.Origin }));
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.74f, -0.5f)]
    [InlineData(-0.76f, -1f)]
    [InlineData(2.6f, 1f)]
    [InlineData(-9f, -1f)]
    public void LanesSnapToHalvesWithinTheTrack(float lane, float snapped)
    {
        var editor = LevelEditor.Open(Copy("Level_00.json"));
        // Lanes round to the nearest half, then stop at -1 and 1: -0.74 is nearer -0.5, -0.76 is
        // nearer -1, and 2.6 ends at 1.
        Assert.Equal(snapped, editor.SnapLane(lane));
    }

    [Theory]
    [InlineData(0, 10.4f, 10.5f)]
    [InlineData(1, 10.4f, 10f)]
    [InlineData(3, 10.4f, 12f)]
    [InlineData(1, -3f, 0f)]
    [InlineData(1, 1000f, -1f)]
    public void DistancesSnapToTheChosenStepAndStayOnTheTrack(int stepsAfterDefault, float distance, float snapped)
    {
        var editor = LevelEditor.Open(Copy("Level_00.json"));
        // The first column is a place in a cycle of four steps, with the opening step at 1, and
        // not a count of calls. Place 0 needs three calls to wrap round and takes 10.4 to 10.5;
        // place 1 needs none and gives 10; place 3 needs two and gives 12.
        for (var i = 0; i < (stepsAfterDefault + 3) % 4; i++)
        {
            editor.NextDistanceStep();
        }

        // A negative expected value stands for the track's length, which comes from the layout and
        // so cannot be written in the attribute.
        Assert.Equal(snapped < 0f ? editor.TrackLength : snapped, editor.SnapDistance(distance));
    }

    [Fact]
    public void ASnapJustBelowNoughtIsWrittenAsNoughtNotMinusNought()
    {
        var editor = LevelEditor.Open(Copy("Level_00.json"));

        // Rounding -0.2 gives negative zero, which equals 0f, so an equality check would pass
        // either way. IsNegative looks at the sign itself.
        Assert.False(float.IsNegative(editor.SnapLane(-0.2f)));
        Assert.False(float.IsNegative(editor.SnapDistance(-0.2f)));
        editor.Move(0, -0.2f, -0.2f);
        // The pattern finds -0 only where no point or digit follows, so a proper value such as
        // -0.5 is allowed.
        Assert.DoesNotMatch(@"-0(?![.\d])", editor.Render());
    }

    /// <summary>A row of cones at lane 0 from 10 to 14, a barrier at lane 1, 12, a dog at lane -1, 30; reach 0.6 across, 2 along.</summary>
    [Theory]
    [InlineData(0f, 12f, 0)]
    [InlineData(0f, 8.5f, 0)]
    [InlineData(0f, 7.5f, -1)]
    [InlineData(0f, 15.5f, 0)]
    [InlineData(0f, 16f, 0)]
    [InlineData(0f, 16.5f, -1)]
    [InlineData(1f, 12f, 1)]
    [InlineData(0.4f, 12f, 0)]
    [InlineData(0.55f, 12f, 1)]
    [InlineData(-1f, 31.9f, 2)]
    [InlineData(-0.4f, 30f, 2)]
    [InlineData(0f, 30f, -1)]
    public void AClickSelectsTheNearestPieceWithinReachAlongAWholeRow(float lane, float distance, int expected)
    {
        var path = Path.Combine(_folder, "Level_09.json");
        File.WriteAllText(path, "{ \"trackLength\": 70, \"placements\": [ { \"kind\": \"Cone\", \"lane\": 0, \"distance\": 10, \"count\": 3, \"spacing\": 2 }, { \"kind\": \"Barrier\", \"lane\": 1, \"distance\": 12 }, { \"kind\": \"Dog\", \"lane\": -1, \"distance\": 30 } ] }");
        var editor = LevelEditor.Open(path);

        // The row is hit from 10 - 2 = 8 to 14 + 2 = 16, with the limit itself included: 16 hits
        // and 16.5 misses. Where two pieces are in reach the nearer wins: lane 0.55 is 0.55 from
        // the cones but 0.45 from the barrier, so the barrier is chosen.
        Assert.Equal(expected, editor.HitTest(lane, distance, laneReach: 0.6f, distanceReach: 2f));
    }

    [Fact]
    public void NothingIsSelectedAtOpeningAfterARemovalOrWhenAnUndoTakesTheSelectedPieceAway()
    {
        var editor = LevelEditor.Open(Copy("Level_03.json"));
        Assert.Equal((-1, null), (editor.Selected, editor.SelectedPiece));

        editor.Selected = 0;
        Assert.Equal(editor.Pieces[0], editor.SelectedPiece);
        // An index one past the end must give no piece instead of throwing.
        editor.Selected = editor.Pieces.Count;
        Assert.Null(editor.SelectedPiece);

        editor.Remove(1);
        Assert.Equal((-1, null), (editor.Selected, editor.SelectedPiece));

        var added = editor.Add(PlacementKind.Dog, 0f, 40f);
        Assert.Equal((added, editor.Pieces[added]), (editor.Selected, editor.SelectedPiece));
        editor.Undo();
        Assert.Equal((-1, null), (editor.Selected, editor.SelectedPiece));

        editor.Selected = 0;
        // This undo takes back the earlier removal of piece 1. Index 0 still exists afterwards, so
        // the selection stays.
        editor.Undo();
        Assert.Equal(0, editor.Selected);
    }

    [Fact]
    public void UndoAndRedoWalkEveryChangeBackAndForth()
    {
        var editor = LevelEditor.Open(Copy("Level_03.json"));
        var original = editor.Render();
        var added = editor.Add(PlacementKind.Barrier, -0.9f, 61.3f);
        editor.StepCount(0, 2);
        editor.StepSpacing(0, 4);
        editor.Remove(1);
        var edited = editor.Render();
        // Removing piece 1 moved the later ones down by one, hence added - 1. The values show the
        // snap from -0.9 and 61.3.
        Assert.Equal(new EditorPiece(PlacementKind.Barrier, -1f, 61f), editor.Pieces[added - 1]);

        // Four edits need exactly four undos. The && chain stops at the first that returns false,
        // and the fifth call must find nothing left.
        Assert.True(editor.Undo() && editor.Undo() && editor.Undo() && editor.Undo());
        Assert.False(editor.Undo());
        Assert.Equal(original, editor.Render());
        Assert.False(editor.IsDirty);

        Assert.True(editor.Redo() && editor.Redo() && editor.Redo() && editor.Redo());
        Assert.False(editor.Redo());
        Assert.Equal(edited, editor.Render());

        // A new change after an undo forgets what could have been redone.
        editor.Undo();
        editor.Move(0, 1f, 9f);
        Assert.False(editor.CanRedo);
    }

    [Fact]
    public void AddedAndRemovedPiecesKeepTheFileValidAndWrittenAsItsNeighbours()
    {
        var editor = LevelEditor.Open(Copy("Level_03.json"));
        editor.Remove(0);
        // Taking out the first and last pieces tests both ends of the list, where a comma could be
        // left over or missing.
        editor.Remove(editor.Pieces.Count - 1);
        editor.Add(PlacementKind.Cone, 0.5f, 90f);
        editor.StepCount(editor.Pieces.Count - 1, 2);
        editor.StepSpacing(editor.Pieces.Count - 1, 4);
        editor.Add(PlacementKind.UpgradeGate, 1f, 30f);
        editor.Save();

        var text = File.ReadAllText(editor.Path);
        // Parse throws on malformed text such as a trailing comma, so the empty block is the whole
        // check.
        using (JsonDocument.Parse(text))
        {
        }

        Assert.Contains("    {\n      \"kind\": \"Cone\",\n      \"lane\": 0.5,\n      \"distance\": 90,\n      \"count\": 3,\n      \"spacing\": 2\n    },\n    {\n      \"kind\": \"UpgradeGate\",\n      \"lane\": 1,\n      \"distance\": 30\n    }\n  ]\n}", text, StringComparison.Ordinal);
        var read = LevelEditor.Open(editor.Path).Pieces;
        // Origin is set to 0 on both sides to keep it out of the comparison; the pieces' values
        // and order are what must survive saving.
        Assert.Equal(editor.Pieces.Select(static p => p with { Origin = 0 }), read.Select(static p => p with { Origin = 0 }));

        // And the game reads it.
        var layout = JsonSerializer.Deserialize<JsonElement>(text);
        Assert.Equal(editor.Pieces.Count, layout.GetProperty("placements").GetArrayLength());
    }

    [Fact]
    public void AFieldTheFileLeftOutIsAddedAfterTheOthersOnlyWhenItChanges()
    {
        var path = Path.Combine(_folder, "Level_09.json");
        File.WriteAllText(path, "{\n  \"$type\": \"LevelLayout\",\n  \"placements\": [\n    { \"kind\": \"Cone\", \"distance\": 8 }\n  ]\n}\n");
        var editor = LevelEditor.Open(path);
        // The missing lane, count and spacing are read as 0, 1 and the default spacing.
        Assert.Equal(new EditorPiece(PlacementKind.Cone, 0f, 8f, 1, EditorPiece.DefaultSpacing, 0), editor.Pieces[0]);
        editor.StepCount(0, 1);
        // Only the count is added. The lane is still left out, since its value did not change.
        Assert.Equal("{\n  \"$type\": \"LevelLayout\",\n  \"placements\": [\n    { \"kind\": \"Cone\", \"distance\": 8, \"count\": 2 }\n  ]\n}\n", editor.Render());
        editor.Remove(0);
        Assert.Equal("{\n  \"$type\": \"LevelLayout\",\n  \"placements\": []\n}\n", editor.Render());
        editor.Add(PlacementKind.Dog, 0f, 50f);
        // The list is empty by now, yet the new piece is written on one line like the removed one,
        // so the style of the file as opened still applies.
        Assert.Equal("{\n  \"$type\": \"LevelLayout\",\n  \"placements\": [\n    { \"kind\": \"Dog\", \"lane\": 0, \"distance\": 50 }\n  ]\n}\n", editor.Render());

        // With no neighbour to copy, a piece is written as the shipped layouts are.
        File.WriteAllText(path, "{\n  \"trackLength\": 60,\n  \"placements\": []\n}\n");
        editor = LevelEditor.Open(path);
        editor.Add(PlacementKind.Dog, 0f, 50f);
        Assert.Equal("{\n  \"trackLength\": 60,\n  \"placements\": [\n    {\n      \"kind\": \"Dog\",\n      \"lane\": 0,\n      \"distance\": 50\n    }\n  ]\n}\n", editor.Render());
    }

    [Theory]
    [InlineData("[1, 2]", "does not hold one JSON object")]
    [InlineData("{ \"title\": \"x\" }", "placements is missing")]
    [InlineData("{ \"placements\": [ { \"kind\": \"Cactus\" } ] }", "placements[0].kind is not one of Cone, CreamGate")]
    [InlineData("{ \"placements\": [ { \"kind\": \"Dog\", \"lane\": \"left\" } ] }", "placements[0].lane is not a number")]
    [InlineData("{ \"placements\": [ { \"kind\": \"Dog\" ", "line 1:")]
    public void AFileTheEditorCannotEditIsRefusedNamingTheField(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => LayoutFile.Parse(text));
        // The index in a message counts from zero, and text cut short is reported by line because
        // there is no field to name.
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    private string Copy(string name)
    {
        // File.Copy without overwrite throws if the name is already there, so a test can copy a
        // given layout only once.
        var path = Path.Combine(_folder, name);
        File.Copy(Path.Combine(Levels, name), path);
        return path;
    }
}
