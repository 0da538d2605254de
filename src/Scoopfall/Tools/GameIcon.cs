using Scoopfall.Editor;

namespace Scoopfall.Tools;

/// <summary>
/// The desktop icon, drawn by the game rather than shipped as art: the splash's scoop on its cone, on the splash's
/// strawberry, in a square with rounded, transparent corners. The release's build script writes it with
/// <c>--write-icon FILE</c>; the drawing is fixed, so every build writes the same bytes.
/// </summary>
internal static class GameIcon
{
    /// <summary>The size the desktop asks for most; the shapes below are laid out on it.</summary>
    public const int Size = 256;

    /// <summary>The sizes the bundle ships, as a desktop's icon theme holds them; the smaller are the large one scaled down.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Paint Strawberry = new(0xFF, 0x8F, 0xBF);
    private static readonly Paint Cream = new(0xFF, 0xF3, 0xE2);
    private static readonly Paint Waffle = new(0xD9, 0x99, 0x4A);
    private static readonly Paint WaffleLine = new(0xB0, 0x70, 0x2C);
    private static readonly Paint Plum = new(0x7A, 0x2E, 0x58);
    private static readonly Paint Cherry = new(0xE0, 0x2E, 0x55);

    public static int Write(string path, int size, TextWriter output)
    {
        PngFile.Save(Draw(size), path);
        output.WriteLine($"icon: wrote {path} ({size} x {size})");
        return ExitStatus.Clean;
    }

    /// <summary>The icon at <paramref name="size"/> pixels: drawn at <see cref="Size"/>, then each pixel the average of the area it covers.</summary>
    public static Raster Draw(int size) => size == Size ? Draw() : Scaled(Draw(), size);

    public static Raster Draw()
    {
        var raster = new Raster(Size, Size);
        raster.Clear(Strawberry);

        // The cone, point down, with its waffle grid cut into it.
        const float coneTop = 124f, coneBottom = 236f, coneLeft = 80f, coneRight = 176f;
        raster.FillTriangle(coneLeft, coneTop, coneRight, coneTop, Size / 2f, coneBottom, Waffle);
        for (var y = (int)coneTop; y < (int)coneBottom; y++)
        {
            // Half the cone's width at this height, from the top edge to the point.
            var half = (coneRight - coneLeft) / 2f * (coneBottom - (y + 0.5f)) / (coneBottom - coneTop);
            for (var x = (int)(Size / 2f - half); x < (int)MathF.Ceiling(Size / 2f + half); x++)
            {
                if (((x + y) % 24 < 3 || (x - y + 1024) % 24 < 3) && MathF.Abs(x + 0.5f - (Size / 2f)) < half - 1f)
                {
                    raster.FillRect(x, y, 1, 1, WaffleLine);
                }
            }
        }

        // The scoop: a round top over a scalloped rim that hangs onto the cone.
        raster.FillCircle(128f, 96f, 60f, Cream);
        for (var i = 0; i < 5; i++)
        {
            raster.FillCircle(76f + (i * 26f), 136f, 15f, Cream);
        }

        raster.FillRect(70f, 96f, 116f, 40f, Cream);

        // Sprinkles, and a cherry on top.
        (float X, float Y, Paint Paint)[] sprinkles =
        [
            (100f, 78f, Plum), (146f, 70f, Strawberry), (124f, 108f, Plum), (162f, 104f, Strawberry), (92f, 116f, Strawberry), (150f, 126f, Plum),
        ];
        foreach (var (x, y, paint) in sprinkles)
        {
            raster.FillCircle(x, y, 6f, paint);
        }

        raster.FillCircle(128f, 34f, 15f, Cherry);
        raster.FillCircle(123f, 29f, 4f, new Paint(0xFF, 0xC4, 0xD2));

        RoundCorners(raster, 44f);
        return raster;
    }

    /// <summary>
    /// <paramref name="source"/> scaled down to <paramref name="size"/> square: each pixel weighs the source pixels
    /// by the share of their area it covers, colours by their alpha, so the transparent corners leave no dark fringe.
    /// </summary>
    private static Raster Scaled(Raster source, int size)
    {
        var target = new Raster(size, size);
        var step = (float)source.Width / size;
        Span<float> sum = stackalloc float[4];
        for (var ty = 0; ty < size; ty++)
        {
            var y0 = ty * step;
            var y1 = y0 + step;
            for (var tx = 0; tx < size; tx++)
            {
                var x0 = tx * step;
                var x1 = x0 + step;
                sum.Clear();
                for (var sy = (int)y0; sy < Math.Min(source.Height, (int)MathF.Ceiling(y1)); sy++)
                {
                    var wy = MathF.Min(y1, sy + 1) - MathF.Max(y0, sy);
                    for (var sx = (int)x0; sx < Math.Min(source.Width, (int)MathF.Ceiling(x1)); sx++)
                    {
                        var i = ((sy * source.Width) + sx) * 4;
                        var a = source.Pixels[i + 3] / 255f * wy * (MathF.Min(x1, sx + 1) - MathF.Max(x0, sx));
                        sum[0] += source.Pixels[i] * a;
                        sum[1] += source.Pixels[i + 1] * a;
                        sum[2] += source.Pixels[i + 2] * a;
                        sum[3] += a;
                    }
                }

                var o = ((ty * size) + tx) * 4;
                for (var c = 0; c < 3 && sum[3] > 0f; c++)
                {
                    target.Pixels[o + c] = (byte)MathF.Round(Math.Clamp(sum[c] / sum[3], 0f, 255f));
                }

                target.Pixels[o + 3] = (byte)MathF.Round(Math.Clamp(sum[3] / (step * step) * 255f, 0f, 255f));
            }
        }

        return target;
    }

    /// <summary>Makes the corners outside a rounded square transparent, with a soft edge one pixel wide.</summary>
    private static void RoundCorners(Raster raster, float radius)
    {
        for (var y = 0; y < raster.Height; y++)
        {
            for (var x = 0; x < raster.Width; x++)
            {
                var dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (raster.Width - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (raster.Height - radius)));
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                raster.Pixels[(((y * raster.Width) + x) * 4) + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
    }
}
