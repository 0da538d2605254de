/*
 * Pins the curve of WindowPointer.Lean: 0.625 giving 0.5 fits a dead zone of 0.25 with the rest
 * rescaled, (0.625 - 0.25) / 0.75.
 */
namespace Tinmarsh.Engine.Raylib.Tests;

public sealed class GamepadLeanTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.24f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-0.625f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickSteersOnlyPastItsDeadZoneAndAsFarAsItIsPushed(float axis, float lean)
    {
        Assert.Equal(lean, WindowPointer.Lean(axis), 4);
    }
}
