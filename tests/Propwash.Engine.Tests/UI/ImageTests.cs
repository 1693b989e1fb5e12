/*
 * Checks the geometry an image works out for drawing: partial fills, aspect-preserving placement,
 * rounded corners and native size. Most tests use one 200 x 100 widget from Build and read the
 * computed area straight after setting properties, with no frame run. Areas are relative to the
 * widget's lower-left corner with y upwards. Fixtures with larger windows bring in the scale from
 * reference units to pixels, which is 1 at 1280 x 720.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class ImageTests
{
    private static Image Build(UiFixture f) => f.With<Image>("gauge", size: new Vector2(200, 100));

    /// <summary>
    /// The strip is the clamped amount times the side, kept against its origin: 0.25 of 200 is 50
    /// wide, so from the right it starts at x 150. Amounts of 1.7 and -2 act as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.25f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0f, 50f, 200f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, -2f, 0f, 0f, 200f, 0f)]
    public void Strip_fills_show_their_share_from_the_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var image = Build(f);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        Assert.Equal(new Rect(x, y, w, h), image.GetFillArea());
        Assert.False(image.TryGetRadialSweep(out _, out _));
    }

    /// <summary>
    /// Angles are in degrees, anticlockwise from the right: right 0, top 90, left 180, bottom 270.
    /// The sweep is amount times 360, negative when clockwise, so 0.25 clockwise gives -90. An
    /// empty fill still reports a sweep, of 0.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 90f, -90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 270f, 180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, -360f)]
    [InlineData(FillOrigin.Left, false, 0f, 180f, 0f)]
    public void Radial_fill_sweeps_from_its_origin_in_its_direction(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        using var f = new UiFixture();
        var image = Build(f);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Assert.True(image.TryGetRadialSweep(out float s, out float d));
        Assert.Equal(start, s);
        Assert.Equal(sweep, d, 1e-4f);
        // A radial fill cuts by angle, so the area stays the whole rectangle.
        Assert.Equal(new Rect(0, 0, 200, 100), image.GetFillArea());
    }

    [Fact]
    public void NaN_fill_reads_as_empty()
    {
        using var f = new UiFixture();
        var image = Build(f);
        // NaN needs its own handling, because comparisons with it are false and an ordinary clamp
        // lets it through.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    /// <summary>
    /// The scale is the smaller of the two side ratios: for 100 x 25 that is min(2, 4) = 2, giving
    /// 200 x 50. The space left over is shared by the pivot, so 150 spare times 0.5 puts the 50 x
    /// 100 picture at x 75.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 0.5f, 0f, 25f, 200f, 50f)]     // wider picture than the box: full width, centred
    [InlineData(50, 100, 0.5f, 75f, 0f, 50f, 100f)]     // tall picture: centred by the pivot
    [InlineData(50, 100, 0f, 0f, 0f, 50f, 100f)]        // pivot on the left: pushed left
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle(int pw, int ph, float pivotX, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var image = Build(f);
        image.Picture = new Picture(pw, ph);
        image.PreserveAspect = true;
        image.Widget.Pivot = new Vector2(pivotX, 0.5f);

        Assert.Equal(new Rect(x, y, w, h), image.GetPictureArea());
    }

    [Fact]
    public void Panel_corner_radius_scales_and_stays_within_half_the_short_side()
    {
        using var f = new UiFixture(1920, 1080);
        var panel = Build(f);
        panel.CornerRadius = 12;
        // 12 reference units at 1920 x 1080 are 12 x 1.5 = 18 px.
        Assert.Equal(18f, panel.PixelCornerRadius, 1e-4f);

        panel.CornerRadius = 500;
        // The panel is 300 x 150 px here, so the radius stops at 75, where the two corners on a
        // short side meet.
        Assert.Equal(75f, panel.PixelCornerRadius, 1e-4f);

        panel.CornerRadius = -3;
        Assert.Equal(0f, panel.CornerRadius);
    }

    [Fact]
    public void Native_size_is_one_reference_pixel_a_picture_pixel()
    {
        using var f = new UiFixture(2560, 1440);
        var image = Build(f);
        image.Picture = new Picture(244, 169);

        image.SetNativeSize();

        // The window is twice the reference size, so 244 x 169 becomes 488 x 338 px.
        Assert.Equal(new Vector2(488, 338), image.Widget.PixelSize);
    }

    [Fact]
    public void Graphic_adds_a_widget_when_its_object_has_none()
    {
        using var f = new UiFixture();
        var obj = f.Runtime.CreateObject("icon");
        var image = obj.AddComponent<Image>();

        // Widget is read before GetComponent runs, so this holds even if the widget is only added
        // on first use.
        Assert.Same(image.Widget, obj.GetComponent<Widget>());
        Assert.Same(image.Widget, image.Widget);
    }
}
