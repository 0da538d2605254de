using Tinmarsh.Engine.Raylib.Drawing;

namespace Scoopfall.Editor;

/// <summary>The map's three text sizes, rasterised once from the system's sans-serif face; all null when there is none (the map is drawn without words).</summary>
internal sealed class MapFonts
{
    private const string Extra = "×·½−–…→←↑↓●";

    private MapFonts(string? file, float scale)
    {
        File = file;
        if (file is not null)
        {
            Small = GlyphBitmaps.Load(file, Size(11, scale), Extra);
            Normal = GlyphBitmaps.Load(file, Size(14, scale), Extra);
            Large = GlyphBitmaps.Load(file, Size(18, scale), Extra);
        }
    }

    public string? File { get; }

    public GlyphBitmaps? Small { get; }

    public GlyphBitmaps? Normal { get; }

    public GlyphBitmaps? Large { get; }

    public int SmallHeight => Small?.PixelSize ?? 11;

    public int NormalHeight => Normal?.PixelSize ?? 14;

    public int LargeHeight => Large?.PixelSize ?? 18;

    /// <summary>Loads the faces at the sizes for a picture <paramref name="scale"/> times the 540-pixel-wide window's.</summary>
    public static MapFonts Load(float scale = 1f) => new(GlyphBitmaps.FindSystemFont(), scale);

    private static int Size(int pixels, float scale) => Math.Max(8, (int)MathF.Round(pixels * scale));
}
