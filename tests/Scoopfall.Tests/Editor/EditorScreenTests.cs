using Scoopfall.Editor;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Editor;

/// <summary>The editor's pointer and keys without the window: what a drag, a palette drop, a pan and the keys do to the layout.</summary>
public sealed class EditorScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-editor-screen-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ADragMovesAPieceToItsSnappedPlaceAndTheChecksNameItInTheFinish()
    {
        var screen = Open(out var editor);
        var v = screen.View;
        var raster = new Raster(540, 960);
        screen.Draw(raster);

        // Grabbed off-centre, the row keeps where it was grabbed and lands on the half lane and whole distance.
        screen.PointerDown(v.LaneX(0f) + 2f, v.Y(8f) - 3f);
        screen.PointerMove(v.LaneX(0.4f), v.Y(11f));
        Assert.Equal(editor.File.Pieces[0], editor.Pieces[0]);
        screen.PointerUp(v.LaneX(0.55f) + 2f, v.Y(12.2f) - 3f);
        Assert.Equal((0.5f, 12f), (editor.Pieces[0].Lane, editor.Pieces[0].Distance));
        Assert.Equal(0, editor.Selected);

        // Home is at the start, End near the finish; a piece dragged into the finish is named by the checks.
        screen.Key(EditorKey.End, control: false, shift: false);
        v = screen.View;
        var pin = editor.Pieces.ToList().FindIndex(static p => p.Kind == PlacementKind.RollingPin);
        screen.Key(EditorKey.Home, control: false, shift: false);
        Assert.True(screen.BottomDistance < 0f);
        editor.Move(pin, 0f, editor.TrackLength - 1f);
        screen.Key(EditorKey.G, control: false, shift: false);
        var problems = new List<string>();
        var checking = new EditorScreen(editor, "level 4", MapFonts.Load(), 540, 960) { Checks = e => problems = [.. EditorChecks.For("Level_03")(e)] };
        checking.Draw(raster);
        Assert.Contains(problems, static p => p.Contains("Levels/Level_03.json", StringComparison.Ordinal) && p.Contains("inside the finish", StringComparison.Ordinal));
    }

    [Fact]
    public void APaletteDropAddsAKindAndKeysRemoveUndoAndSave()
    {
        var screen = Open(out var editor);
        var v = screen.View;
        var count = editor.Pieces.Count;
        var row = Array.IndexOf(EditorLayout.Kinds, PlacementKind.UpgradeGate);

        // Dropped outside the map, nothing is added; inside, the kind is added at the snapped place.
        screen.PointerDown(30f, screen.Layout.RowTop(row) + 5f);
        screen.PointerUp(30f, screen.Layout.RowTop(row) + 6f);
        Assert.Equal(count, editor.Pieces.Count);
        screen.PointerDown(30f, screen.Layout.RowTop(row) + 5f);
        screen.PointerUp(v.LaneX(-0.9f), v.Y(16.3f));
        Assert.Equal(new EditorPiece(PlacementKind.UpgradeGate, -1f, 16f), editor.Pieces[^1]);

        screen.Key(EditorKey.Delete, control: false, shift: false);
        Assert.Equal(count, editor.Pieces.Count);
        screen.Key(EditorKey.Z, control: true, shift: false);
        Assert.Equal(count + 1, editor.Pieces.Count);

        // Escape with unsaved changes asks first; Ctrl+S writes the file, after which Escape quits.
        screen.Key(EditorKey.Escape, control: false, shift: false);
        Assert.False(screen.QuitRequested);
        screen.Key(EditorKey.S, control: true, shift: false);
        Assert.Equal(editor.Render(), File.ReadAllText(editor.Path));
        screen.Key(EditorKey.Escape, control: false, shift: false);
        Assert.True(screen.QuitRequested);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-1, 256)]
    [InlineData(256, -1)]
    public void ClosingTheWindowWithUnsavedChangesAsksFirstAsEscapeDoes(int firstKey, int secondKey)
    {
        var (first, second) = ((EditorKey)firstKey, (EditorKey)secondKey);
        var screen = Open(out var editor);
        var before = File.ReadAllText(editor.Path);

        // Unchanged, the close button quits at once.
        screen.Key(EditorKey.WindowClose, control: false, shift: false);
        Assert.True(screen.QuitRequested);

        screen = Open(out editor);
        editor.Add(PlacementKind.UpgradeGate, 0f, 20f);
        screen.Key(first, control: false, shift: false);
        Assert.False(screen.QuitRequested);
        Assert.Contains("Unsaved changes", screen.Status, StringComparison.Ordinal);

        // Another key in between takes the question back; the next close asks again.
        screen.Key(EditorKey.G, control: false, shift: false);
        screen.Key(second, control: false, shift: false);
        Assert.False(screen.QuitRequested);
        screen.Key(second, control: false, shift: false);
        Assert.True(screen.QuitRequested);
        Assert.Equal(before, File.ReadAllText(editor.Path));
    }

    [Fact]
    public void DraggingTheGrassOrTurningTheWheelMovesAlongTheTrackWithinIt()
    {
        var screen = Open(out var editor);
        var v = screen.View;
        screen.PointerDown(v.Left + 5f, v.Bottom - 10f);
        screen.PointerUp(v.Left + 5f, v.Bottom - 10f + (20f * v.Scale));
        Assert.Equal(-2f + 20f, screen.BottomDistance, 3);
        Assert.Equal(-1, editor.Selected);

        for (var i = 0; i < 100; i++)
        {
            screen.Wheel(1f);
        }

        Assert.True(screen.View.TopDistance <= editor.TrackLength + MapView.PastFinish(editor.File.FinishArms) + 2.01f);
        Assert.True(screen.View.TopDistance > editor.TrackLength);
    }

    private EditorScreen Open(out LevelEditor editor)
    {
        var path = Path.Combine(_folder, "Level_03.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Levels", "Level_03.json"), path, overwrite: true);
        editor = LevelEditor.Open(path);
        return new EditorScreen(editor, "level 4", MapFonts.Load(), 540, 960);
    }
}
