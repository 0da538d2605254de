/*
 * Checks the tables that pick how finely round shapes are drawn: each coarser level must look the
 * same at the largest size it serves, and DetailFor must choose the expected level around the
 * switching sizes.
 */
using Tinmarsh.Engine.Raylib.Drawing;

namespace Tinmarsh.Engine.Raylib.Tests.Drawing;

public sealed class PrimitiveMeshesTests
{
    [Fact]
    public void Every_coarser_level_is_drawn_only_where_its_outline_strays_by_under_half_a_pixel()
    {
        // Starts at 1 because each level is compared with the finer one before it.
        for (var detail = 1; detail < PrimitiveMeshes.DetailLevels; detail++)
        {
            var radius = PrimitiveMeshes.MaxRadiusPixels[detail];
            var segments = MeshFactory.SegmentsByDetail[detail];

            // A regular polygon's edge midpoints lie r (1 - cos(pi / n)) inside the circle through its corners.
            var stray = radius * (1f - MathF.Cos(MathF.PI / segments));
            Assert.True(stray < 0.5f, $"level {detail}: {segments} segments at {radius} px stray by {stray:0.00} px");
            Assert.True(segments < MeshFactory.SegmentsByDetail[detail - 1], $"level {detail} is not coarser than the one before");
        }
    }

    /// <summary>
    /// The sizes bracket the switches: 12 px is already level 1 while 12.5 is not, and level 2
    /// takes over between 6 and 5.
    /// </summary>
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(12.5f, 0)]
    [InlineData(12f, 1)]
    [InlineData(6f, 1)]
    [InlineData(5f, 2)]
    [InlineData(0.5f, 2)]
    public void A_shape_is_drawn_at_the_coarsest_level_that_still_looks_the_same(float radiusPixels, int detail) =>
        Assert.Equal(detail, PrimitiveMeshes.DetailFor(radiusPixels));
}
