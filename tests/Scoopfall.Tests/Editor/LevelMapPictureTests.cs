/*
 * Draws a shipped layout as a map picture and checks it by sampling pixels where the view's own
 * coordinate methods say a piece, the bare track, the grass or the finish should be. A second test
 * saves the picture and inspects the PNG's header without decoding the image.
 */
using Scoopfall.Editor;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Editor;

public sealed class LevelMapPictureTests
{
    private static readonly string Level03 = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Levels", "Level_03.json");

    [Fact]
    public void TheMapShowsEachPieceWhereItsLayoutPutsIt()
    {
        var file = LayoutFile.Parse(File.ReadAllText(Level03));
        var (picture, view) = LevelMapPicture.Draw(file, "level 4", MapFonts.Load());

        // Single throws unless the layout holds exactly one dog and one rolling pin, so editing
        // Level_03 can break this test.
        var dog = file.Pieces.Single(static p => p.Kind == PlacementKind.Dog);
        var pin = file.Pieces.Single(static p => p.Kind == PlacementKind.RollingPin);
        Assert.Equal(MapPainter.Colours(PlacementKind.Dog).Main, PixelAt(picture, view.LaneX(dog.Lane), view.Y(dog.Distance)));
        Assert.Equal(MapPainter.Colours(PlacementKind.RollingPin).Main, PixelAt(picture, view.LaneX(pin.Lane), view.Y(pin.Distance)));

        // Where nothing stands: the track between the lanes, the grass beside it.
        Assert.Equal(MapPainter.Surface, PixelAt(picture, view.LaneX(-0.7f), view.Y(dog.Distance + 3.5f)));
        Assert.Equal(MapPainter.Grass, PixelAt(picture, view.WorldX(TrackMetrics.HalfWidth + 1.2f), view.Y(30f)));

        // The finish line is across the track at the track's length, the last customer past it.
        var finishY = view.Y(file.TrackLength) - (0.3f * view.Scale * 0.5f);
        Assert.Contains(PixelAt(picture, view.LaneX(0f), finishY), new[] { MapPainter.Ink, MapPainter.LaneLine });
        // Y shrinks as distance grows, so being greater than Top means the fourth row of arms, at
        // index 3, is still inside the map.
        Assert.True(view.Y(file.TrackLength + TrackMetrics.FinishArmsStart + (3 * TrackMetrics.FinishArmSpacing)) > view.Top);
    }

    [Fact]
    public void TheReportsPictureIsAPngOfTheWholeLevel()
    {
        var path = Path.Combine(Path.GetTempPath(), "scoopfall-map-test-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            LevelMapPicture.Save(Level03, path, "level 4", MapFonts.Load());
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
            // In a PNG the height follows the 8-byte signature, the 4-byte chunk length, the
            // 4-byte chunk type and the 4-byte width, so it starts at byte 20, big-endian.
            var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            Assert.True(height > (95 + 10) * LevelMapPicture.Scale, $"height {height}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Paint PixelAt(Raster r, float x, float y)
    {
        // Pixels are stored row by row, four bytes each; the fourth is not compared.
        var i = (((int)y * r.Width) + (int)x) * 4;
        return new Paint(r.Pixels[i], r.Pixels[i + 1], r.Pixels[i + 2]);
    }
}
