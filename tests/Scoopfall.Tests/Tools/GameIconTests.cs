using Scoopfall.Tools;

namespace Scoopfall.Tests.Tools;

public sealed class GameIconTests
{
    /// <summary>
    /// Each smaller icon is the large one scaled down by area: the corners stay transparent, the middle opaque, and
    /// the colour of the whole (weighed by alpha) is the large one's, with no dark fringe from the transparent corners.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(128)]
    public void ASmallerIconIsTheLargeOneScaledDownByArea(int size)
    {
        var large = GameIcon.Draw(GameIcon.Size);
        var small = GameIcon.Draw(size);

        Assert.Equal((size, size), (small.Width, small.Height));
        // A corner pixel of the smallest covers a little of the rounded square too.
        Assert.InRange(small.Pixels[3], 0, 32);
        Assert.InRange(small.Pixels[(((size * size) - 1) * 4) + 3], 0, 32);
        Assert.Equal(255, small.Pixels[((((size / 2) * size) + (size / 2)) * 4) + 3]);

        var (largeColour, largeAlpha) = Totals(large);
        var (smallColour, smallAlpha) = Totals(small);
        Assert.Equal(largeAlpha, smallAlpha, 0.01);
        for (var c = 0; c < 3; c++)
        {
            Assert.Equal(largeColour[c], smallColour[c], 1.5);
        }
    }

    /// <summary>The mean alpha, and the mean of each colour channel weighed by alpha, over the whole picture.</summary>
    private static (double[] Colour, double Alpha) Totals(Scoopfall.Editor.Raster raster)
    {
        var colour = new double[3];
        double alpha = 0;
        for (var i = 0; i < raster.Pixels.Length; i += 4)
        {
            var a = raster.Pixels[i + 3] / 255.0;
            alpha += a;
            for (var c = 0; c < 3; c++)
            {
                colour[c] += raster.Pixels[i + c] * a;
            }
        }

        return ([.. colour.Select(v => v / alpha)], alpha / (raster.Width * raster.Height));
    }
}
