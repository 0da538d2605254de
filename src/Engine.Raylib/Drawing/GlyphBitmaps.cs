using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The glyphs of a TrueType face at one pixel size as coverage bitmaps in memory, for drawing text into a picture on
/// the CPU. Needs no window: only the font rasteriser is used, never the GPU.
/// </summary>
public sealed unsafe class GlyphBitmaps
{
    private readonly Dictionary<int, Glyph> _glyphs;

    private GlyphBitmaps(int pixelSize, Dictionary<int, Glyph> glyphs)
    {
        PixelSize = pixelSize;
        _glyphs = glyphs;
    }

    /// <summary>The height the face was rasterised at, in pixels.</summary>
    public int PixelSize { get; }

    /// <summary>The system's bold sans-serif face (the one the window's UI text uses), or null when there is none.</summary>
    public static string? FindSystemFont() => FontSet.FindSystemFont();

    /// <summary>Rasterises the printable ASCII characters and <paramref name="extra"/> of the face in <paramref name="fontFile"/>; null when the file cannot be read as a font.</summary>
    public static GlyphBitmaps? Load(string fontFile, int pixelSize, string extra = "")
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        foreach (var rune in extra.EnumerateRunes())
        {
            codepoints.Add(rune.Value);
        }

        var points = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* cps = points)
        {
            infos = RL.LoadFontData(file, data.Length, pixelSize, cps, points.Length, FontType.Default);
        }

        if (infos == null)
        {
            return null;
        }

        var glyphs = new Dictionary<int, Glyph>(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var info = infos[i];
            var width = info.Image.Width;
            var height = info.Image.Height;
            var coverage = new byte[Math.Max(0, width * height)];
            if (info.Image.Data != null && coverage.Length > 0)
            {
                new ReadOnlySpan<byte>(info.Image.Data, coverage.Length).CopyTo(coverage);
            }

            glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX, width, height, coverage);
        }

        RL.UnloadFontData(infos, points.Length);
        return new GlyphBitmaps(pixelSize, glyphs);
    }

    /// <summary>The glyph of <paramref name="codepoint"/>, or of '?' when the face was not asked for it.</summary>
    public Glyph Get(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs.GetValueOrDefault('?', default!);

    /// <summary>
    /// One glyph: its bitmap's place relative to the pen (left, and down from the top of the line), how far the pen
    /// moves after it, and its coverage, one byte a pixel, row by row.
    /// </summary>
    public sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);
}
