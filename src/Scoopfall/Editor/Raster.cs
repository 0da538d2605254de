using Tinmarsh.Engine.Raylib.Drawing;

namespace Scoopfall.Editor;

/// <summary>
/// An opaque RGBA picture in memory and the few shapes the map is drawn with. The editor's window shows it each
/// frame and the report saves it as a PNG, so both show the same drawing, with or without a window.
/// </summary>
internal sealed class Raster
{
    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];

        // Opaque from the start: the shapes blend colour only, and the picture is shown and saved as it is.
        Clear(new Paint(0, 0, 0));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row after row from the top, four bytes a pixel (red, green, blue, alpha).</summary>
    public byte[] Pixels { get; }

    public void Clear(Paint paint)
    {
        var value = paint.R | (paint.G << 8) | (paint.B << 16) | (255 << 24);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(Pixels.AsSpan()).Fill(value);
    }

    public void FillRect(float x, float y, float width, float height, Paint paint)
    {
        var x0 = Math.Max(0, (int)MathF.Round(x));
        var y0 = Math.Max(0, (int)MathF.Round(y));
        var x1 = Math.Min(Width, (int)MathF.Round(x + width));
        var y1 = Math.Min(Height, (int)MathF.Round(y + height));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                Blend(px, py, paint, paint.A);
            }
        }
    }

    public void StrokeRect(float x, float y, float width, float height, float thickness, Paint paint)
    {
        FillRect(x, y, width, thickness, paint);
        FillRect(x, y + height - thickness, width, thickness, paint);
        FillRect(x, y + thickness, thickness, height - (2 * thickness), paint);
        FillRect(x + width - thickness, y + thickness, thickness, height - (2 * thickness), paint);
    }

    /// <summary>A disc with a soft edge one pixel wide.</summary>
    public void FillCircle(float cx, float cy, float radius, Paint paint)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(cx + radius + 1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(cy + radius + 1));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var dx = px + 0.5f - cx;
                var dy = py + 0.5f - cy;
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(px, py, paint, (int)(paint.A * coverage));
                }
            }
        }
    }

    /// <summary>A triangle, filled where a pixel's centre lies inside it.</summary>
    public void FillTriangle(float ax, float ay, float bx, float by, float cx, float cy, Paint paint)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
        var area = ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));
        if (area == 0f)
        {
            return;
        }

        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var x = px + 0.5f;
                var y = py + 0.5f;
                var w0 = ((bx - x) * (cy - y)) - ((by - y) * (cx - x));
                var w1 = ((cx - x) * (ay - y)) - ((cy - y) * (ax - x));
                var w2 = ((ax - x) * (by - y)) - ((ay - y) * (bx - x));
                if ((w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0))
                {
                    Blend(px, py, paint, paint.A);
                }
            }
        }
    }

    /// <summary>Draws text with its top left at (x, y); returns its width. Without a font nothing is drawn and the width is estimated.</summary>
    public float Text(GlyphBitmaps? font, string text, float x, float y, Paint paint)
    {
        if (font is null)
        {
            return text.Length * 7f;
        }

        var pen = (int)MathF.Round(x);
        var top = (int)MathF.Round(y);
        foreach (var rune in text.EnumerateRunes())
        {
            var g = font.Get(rune.Value);
            if (g is null)
            {
                continue;
            }

            for (var gy = 0; gy < g.Height; gy++)
            {
                var py = top + g.OffsetY + gy;
                if (py < 0 || py >= Height)
                {
                    continue;
                }

                for (var gx = 0; gx < g.Width; gx++)
                {
                    var px = pen + g.OffsetX + gx;
                    var c = g.Coverage[(gy * g.Width) + gx];
                    if (c > 0 && px >= 0 && px < Width)
                    {
                        Blend(px, py, paint, c * paint.A / 255);
                    }
                }
            }

            pen += g.Advance;
        }

        return pen - MathF.Round(x);
    }

    public static float Measure(GlyphBitmaps? font, string text)
    {
        if (font is null)
        {
            return text.Length * 7f;
        }

        var width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += font.Get(rune.Value)?.Advance ?? 0;
        }

        return width;
    }

    private void Blend(int px, int py, Paint paint, int alpha)
    {
        var i = ((py * Width) + px) * 4;
        if (alpha >= 255)
        {
            Pixels[i] = paint.R;
            Pixels[i + 1] = paint.G;
            Pixels[i + 2] = paint.B;
            return;
        }

        var keep = 255 - alpha;
        Pixels[i] = (byte)(((paint.R * alpha) + (Pixels[i] * keep)) / 255);
        Pixels[i + 1] = (byte)(((paint.G * alpha) + (Pixels[i + 1] * keep)) / 255);
        Pixels[i + 2] = (byte)(((paint.B * alpha) + (Pixels[i + 2] * keep)) / 255);
    }
}
