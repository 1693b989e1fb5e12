/*
 * Pins the choice of detail for primitive shapes: ScreenRadius turns size and distance into
 * pixels, Level turns pixels into a level with 0 the finest, and Segments gives each level's facet
 * count.
 */
using Propwash.Desktop.Rendering.Meshes;

namespace Propwash.Desktop.Tests.Rendering;

public class PrimitiveLodTests
{
    /// <summary>
    /// The pairs 80 / 79 and 20 / 19 pin the limits: a size exactly on a limit still gets the finer
    /// level.
    /// </summary>
    [Theory]
    [InlineData(500f, 0)]
    [InlineData(80f, 0)]
    [InlineData(79f, 1)]
    [InlineData(20f, 1)]
    [InlineData(19f, 2)]
    [InlineData(6f, 2)]
    [InlineData(2f, 3)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Bigger_on_screen_means_finer(float pixels, int level) => Assert.Equal(level, PrimitiveLod.Level(pixels));

    [Fact]
    public void Every_level_keeps_its_facets_within_two_pixels_of_the_curve_at_the_smallest_size_it_is_used_for()
    {
        // A facet of n segments strays r(1 - cos(pi / n)) from the circle; each level's smallest use is where the finer one stops.
        float[] largestRadius = [float.NaN, 80f, 20f, 6f];
        // Starts at 1 because level 0 has no upper size; the NaN only keeps the indices aligned.
        for (int level = 1; level < PrimitiveLod.Levels; level++)
        {
            float stray = largestRadius[level] * (1f - MathF.Cos(MathF.PI / PrimitiveLod.Segments[level]));
            Assert.True(stray <= 2f, $"level {level} strays {stray} px");
            Assert.True(PrimitiveLod.Segments[level] < PrimitiveLod.Segments[level - 1]);
        }
    }

    /// <summary>
    /// Distance counts from the sphere's near side: 1 * 100 / (11 - 1) = 10. At or inside the
    /// surface the result is infinity, which Level maps to the finest level.
    /// </summary>
    [Theory]
    [InlineData(1f, 11f, 100f, 10f)]
    [InlineData(2f, 2f, 100f, float.PositiveInfinity)]
    [InlineData(2f, 1f, 100f, float.PositiveInfinity)]
    public void The_screen_radius_grows_with_size_and_shrinks_with_distance(float radius, float distance, float focal, float expected) =>
        Assert.Equal(expected, PrimitiveLod.ScreenRadius(radius, distance, focal), 3);
}
