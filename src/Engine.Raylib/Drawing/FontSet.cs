using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The UI font: one TrueType face found through fontconfig, rasterised into a few atlases of rising size so
/// that text of any size is drawn from an atlas at or just above it (mipmapped for the steps between), and
/// never blown up from a small one. Without a usable face, raylib's built-in font. Finding the face and rasterising
/// its atlases is work for the processor alone, so it runs on a worker thread from the moment the window starts to
/// open (<see cref="StartRasterising"/>); the atlases become textures, which needs the window's GL context, the first
/// time text is drawn or measured.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [24, 48, 96, 192];

    // The padding around each glyph in an atlas, as raylib's own font loading leaves it.
    private const int GlyphPadding = 4;

    private readonly Font[] _atlases;
    private Task<Rasterised>? _rasterising;
    private bool _isTrueType;
    private string? _file;

    /// <summary>The UI font from what <paramref name="rasterising"/> gives, made into textures when first used.</summary>
    public FontSet(Task<Rasterised> rasterising)
    {
        _atlases = new Font[AtlasSizes.Length];
        _rasterising = rasterising;
    }

    /// <summary>
    /// Starts finding the system's face and rasterising its atlases on a worker thread; the result is what
    /// <see cref="FontSet(Task{Rasterised})"/> takes.
    /// </summary>
    public static Task<Rasterised> StartRasterising() => Task.Run(static () => Rasterise(FindSystemFont()));

    /// <summary>True when a TrueType face was loaded; false means raylib's built-in font.</summary>
    public bool IsTrueType
    {
        get
        {
            EnsureLoaded();
            return _isTrueType;
        }
    }

    /// <summary>The face's file, once it has been found and rasterised; null for the built-in font.</summary>
    public string? FontFile => (_rasterising is { } pending ? pending.Result : null)?.File ?? (_isTrueType ? _file : null);

    /// <summary>The face's glyphs and atlas images at each size, made off the main thread; none when no face could be used.</summary>
    internal sealed class Rasterised
    {
        public string? File { get; init; }

        public GlyphInfo*[] Glyphs { get; init; } = [];

        public Rectangle*[] Recs { get; init; } = [];

        public Image[] Images { get; init; } = [];

        public int GlyphCount { get; init; }
    }

    /// <summary>Frees what <paramref name="rasterising"/> made when no font set will take it (the window did not open).</summary>
    public static void Discard(Task<Rasterised> rasterising) => new FontSet(rasterising).Dispose();

    /// <summary>Rasterises every atlas size of <paramref name="fontFile"/>; an empty result when the file is missing or not a font.</summary>
    internal static Rasterised Rasterise(string? fontFile)
    {
        byte[] data;
        try
        {
            if (fontFile is null || !File.Exists(fontFile))
            {
                return new Rasterised();
            }

            data = File.ReadAllBytes(fontFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Rasterised();
        }

        var codepoints = Codepoints();
        var glyphs = new GlyphInfo*[AtlasSizes.Length];
        var recs = new Rectangle*[AtlasSizes.Length];
        var images = new Image[AtlasSizes.Length];
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                glyphs[i] = RL.LoadFontData(file, data.Length, AtlasSizes[i], points, codepoints.Length, FontType.Default);
                if (glyphs[i] == null)
                {
                    for (var j = 0; j < i; j++)
                    {
                        RL.UnloadFontData(glyphs[j], codepoints.Length);
                        RL.MemFree(recs[j]);
                        RL.UnloadImage(images[j]);
                    }

                    return new Rasterised();
                }

                Rectangle* r = null;
                images[i] = RL.GenImageFontAtlas(glyphs[i], &r, codepoints.Length, AtlasSizes[i], GlyphPadding, 0);
                recs[i] = r;
            }
        }

        return new Rasterised { File = fontFile, Glyphs = glyphs, Recs = recs, Images = images, GlyphCount = codepoints.Length };
    }

    /// <summary>Makes the rasterised atlases into textures, once, on the thread that owns the GL context; the built-in font when there are none.</summary>
    private void EnsureLoaded()
    {
        if (_rasterising is not { } pending)
        {
            return;
        }

        var rasterised = pending.Result;
        _rasterising = null;
        if (rasterised.File is null)
        {
            Array.Fill(_atlases, RL.GetFontDefault());
            return;
        }

        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = new Font
            {
                BaseSize = AtlasSizes[i],
                GlyphCount = rasterised.GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(rasterised.Images[i]),
                Recs = rasterised.Recs[i],
                Glyphs = rasterised.Glyphs[i],
            };
            RL.UnloadImage(rasterised.Images[i]);
            RL.GenTextureMipmaps(&font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _atlases[i] = font;
        }

        _isTrueType = true;
        _file = rasterised.File;
    }

    /// <summary>The path fontconfig gives for a bold sans-serif face, or null if fc-match is missing or says nothing.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Draws NUL-terminated UTF-8 text with its top left at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void Draw(byte* text, Vector2 position, float size, Color color) =>
        RL.DrawTextEx(Pick(size), (sbyte*)text, position, size, Spacing(size), color);

    /// <summary>Draws text turned by <paramref name="rotation"/> degrees (clockwise on screen) about <paramref name="position"/>; <paramref name="origin"/> is that point's offset from the text's top left.</summary>
    public void Draw(byte* text, Vector2 position, Vector2 origin, float rotation, float size, Color color) =>
        RL.DrawTextPro(Pick(size), (sbyte*)text, position, origin, rotation, size, Spacing(size), color);

    public Vector2 Measure(byte* text, float size) => RL.MeasureTextEx(Pick(size), (sbyte*)text, size, Spacing(size));

    public void Dispose()
    {
        // Atlases never made into textures are freed as they were made.
        if (_rasterising is { } pending)
        {
            _rasterising = null;
            var rasterised = pending.Result;
            for (var i = 0; i < rasterised.Images.Length; i++)
            {
                RL.UnloadFontData(rasterised.Glyphs[i], rasterised.GlyphCount);
                RL.MemFree(rasterised.Recs[i]);
                RL.UnloadImage(rasterised.Images[i]);
            }
        }

        if (!_isTrueType)
        {
            return;
        }

        foreach (var font in _atlases)
        {
            RL.UnloadFont(font);
        }
    }

    private Font Pick(float size)
    {
        EnsureLoaded();
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size)
            {
                return _atlases[i];
            }
        }

        return _atlases[^1];
    }

    // The built-in bitmap font needs air between glyphs; a TrueType face carries its own advances.
    private float Spacing(float size) => _isTrueType ? 0f : size / 10f;

    private static int[] Codepoints()
    {
        // Printable ASCII and Latin-1, plus the few symbols game text uses.
        var list = new List<int>(200);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605]);
        return [.. list];
    }
}
