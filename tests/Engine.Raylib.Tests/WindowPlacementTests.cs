/*
 * Checks WindowPlacement.Check on a 1920 by 1080 area at the origin, with size and position judged
 * apart. At x = -400 a 540 wide window keeps 140 pixels in sight and passes; at -500 it keeps 40
 * and does not.
 */
namespace Tinmarsh.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(100, 50, 540, 960, true, true)]
    [InlineData(2000, 50, 540, 960, true, false)]
    [InlineData(-500, 50, 540, 960, true, false)]
    [InlineData(-400, 50, 540, 960, true, true)]
    [InlineData(100, 1900, 540, 960, true, false)]
    [InlineData(100, 50, 3000, 960, false, false)]
    [InlineData(100, 50, 120, 960, false, false)]
    [InlineData(int.MinValue, int.MinValue, 540, 960, true, false)]
    public void ASavedPlacementIsUsedOnlyWhereItFitsAndStaysInSight(int x, int y, int width, int height, bool useSize, bool usePosition)
    {
        var saved = new WindowPlacement.Saved(x, y, width, height, Fullscreen: false);

        var (size, position) = WindowPlacement.Check(saved, 0, 0, 1920, 1080, out var problem);

        Assert.Equal((useSize, usePosition), (size, position));
        // A position of int.MinValue is turned down without a problem being reported, unlike the
        // other unusable ones.
        Assert.Equal(useSize && (usePosition || x == int.MinValue), problem is null);
    }
}
