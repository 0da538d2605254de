using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The UI font: one TrueType face found through fontconfig, rasterised into a few atlases of rising size so
/// that text of any size is drawn from an atlas at or just above it (mipmapped for the steps between), and
/// never blown up from a small one. Without a usable face, raylib's built-in font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [24, 48, 96, 192];

    private readonly Font[] _atlases;

    public FontSet(string? fontFile)
    {
        _atlases = new Font[AtlasSizes.Length];
        if (fontFile is not null && File.Exists(fontFile))
        {
            var codepoints = Codepoints();
            var loaded = 0;
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                var font = RL.LoadFontEx(fontFile, AtlasSizes[i], codepoints, codepoints.Length);
                if (font.Texture.Id == 0 || font.GlyphCount == 0)
                {
                    break;
                }

                RL.GenTextureMipmaps(&font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _atlases[i] = font;
                loaded++;
            }

            if (loaded == AtlasSizes.Length)
            {
                IsTrueType = true;
                FontFile = fontFile;
                return;
            }

            for (var i = 0; i < loaded; i++)
            {
                RL.UnloadFont(_atlases[i]);
            }
        }

        var builtIn = RL.GetFontDefault();
        Array.Fill(_atlases, builtIn);
    }

    /// <summary>True when a TrueType face was loaded; false means raylib's built-in font.</summary>
    public bool IsTrueType { get; }

    public string? FontFile { get; }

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
        if (!IsTrueType)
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
    private float Spacing(float size) => IsTrueType ? 0f : size / 10f;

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
