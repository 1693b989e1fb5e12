/*
 * Checks the outline points that RadialFill writes for a pie-shaped fill of a rectangle. Each test
 * lends a buffer of MaxPoints, and Outline returns how many of its entries count. FanArea turns
 * those points into an area, and the other tests look at single points.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Ui;
using Propwash.Engine.UI;

namespace Propwash.Desktop.Tests.Rendering.Ui;

public class RadialFillTests
{
    /// <summary>
    /// Twice as wide as high, so an angle taken in plain pixels gives other results than one taken
    /// in the rectangle's proportions. The centre is (110, 70) and the area 20000.
    /// </summary>
    private static readonly Rect Area = new(10f, 20f, 200f, 100f);

    /// <summary>Area of the fan the renderer draws: triangles from the centre to each pair of outline points.</summary>
    private static float FanArea(float start, float sweep)
    {
        var points = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(Area, start, sweep, points);
        float area = 0f;
        for (int i = 1; i + 1 < n; i++)
        {
            // Both edges start at the centre, points[0], so half their cross product is the
            // triangle's area. Abs lets clockwise and anticlockwise sweeps add up alike.
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Fills_ending_on_a_corner_or_an_edge_middle_show_that_share_of_the_rectangle_whatever_its_shape(float fill)
    {
        float total = Area.Width * Area.Height;
        Assert.Equal(fill * total, FanArea(90f, -360f * fill), 0);
        Assert.Equal(fill * total, FanArea(180f, 360f * fill), 0);
    }

    [Fact]
    public void The_slice_ends_on_the_ray_at_its_angle_measured_in_the_rectangles_proportions()
    {
        var points = new Vector2[RadialFill.MaxPoints];
        // From the top, clockwise by 0.8 of a turn: 288 degrees, ending at -198 = 162 degrees.
        int n = RadialFill.Outline(Area, 90f, -288f, points);
        // Dividing by the half size maps the rectangle to a square from -1 to 1, where the angle
        // is exact. In plain pixels the same end point would lie at about 170.8 degrees.
        var end = (points[n - 1] - Area.Center) / (Area.Size * 0.5f);
        Assert.Equal(162f, MathF.Atan2(end.Y, end.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void The_outline_starts_at_the_centre_and_keeps_the_corners_it_passes()
    {
        var points = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(Area, 90f, -180f, points);
        Assert.Equal(Area.Center, points[0]);
        Assert.True(Vector2.Distance(new Vector2(110f, 120f), points[1]) < 1e-3f);
        Assert.Contains(points[..n].ToArray(), p => Vector2.Distance(p, new Vector2(210f, 120f)) < 1e-3f);
        Assert.Contains(points[..n].ToArray(), p => Vector2.Distance(p, new Vector2(210f, 20f)) < 1e-3f);
        var last = points[n - 1];
        Assert.Equal(110f, last.X, 3);
        Assert.Equal(20f, last.Y, 3);
    }

    [Fact]
    public void An_empty_fill_or_an_empty_rectangle_draws_nothing()
    {
        var points = new Vector2[RadialFill.MaxPoints];
        Assert.Equal(0, RadialFill.Outline(Area, 90f, 0f, points));
        Assert.Equal(0, RadialFill.Outline(new Rect(0f, 0f, 0f, 10f), 90f, 180f, points));
    }
}
