namespace Scoopfall.Editor;

/// <summary>A whole level from above in one picture, drawn as the editor draws it, with no window: for the report.</summary>
internal static class LevelMapPicture
{
    /// <summary>Pixels per world unit.</summary>
    public const float Scale = 14f;

    private const float Heading = 34f;
    private const float RulerRoom = 56f;
    private const float LabelRoom = 150f;

    /// <summary>The map of <paramref name="file"/>'s layout under a heading, and where the map sits in it.</summary>
    public static (Raster Picture, MapView View) Draw(LayoutFile file, string heading, MapFonts fonts)
    {
        var from = -2f;
        var to = file.TrackLength + MapView.PastFinish(file.FinishArms);
        var trackPixels = (Tinmarsh.Game.Content.TrackMetrics.HalfWidth + 0.35f) * 2f * Scale;
        var width = (int)MathF.Ceiling(RulerRoom + trackPixels + LabelRoom);
        var mapHeight = (to - from) * Scale;
        var raster = new Raster(width, (int)MathF.Ceiling(Heading + mapHeight));
        raster.Clear(MapPainter.Grass);
        var view = new MapView(0f, Heading, width, mapHeight, Scale, RulerRoom + (trackPixels * 0.5f), from);
        MapPainter.Draw(raster, view, new MapPainter.Scene(file.Pieces, file.TrackLength, file.FinishArms), fonts);
        raster.FillRect(0, 0, width, Heading, new Paint(250, 248, 244));
        raster.Text(fonts.Normal, heading, 8, (Heading - fonts.NormalHeight) * 0.5f, MapPainter.Ink);
        return (raster, view);
    }

    /// <summary>Reads the layout at <paramref name="layoutPath"/> and saves its map as a PNG at <paramref name="pngPath"/>.</summary>
    public static void Save(string layoutPath, string pngPath, string heading, MapFonts fonts)
    {
        var file = LayoutFile.Parse(File.ReadAllText(layoutPath));
        PngFile.Save(Draw(file, heading, fonts).Picture, pngPath);
    }
}
