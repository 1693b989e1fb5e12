/*
 * Checks how anchors, pivot, size, offsets and rotation turn into screen rectangles, and how
 * screen positions are converted back. Layout values are stored in reference pixels and multiplied
 * by window height / 720, so 1080 gives 1.5 and 1440 gives 2. The origin is the lower-left corner
 * with y pointing up. Each test builds widgets through the fixture, changes their layout and reads
 * the results directly, without running a tick. Expected rectangles are given as lower-left
 * corner, width and height.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class WidgetLayoutTests
{
    /// <summary>
    /// Allowed difference in pixels, or in degrees where an angle is compared, to absorb float
    /// rounding.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }

    /// <summary>
    /// The tolerance can be widened for positions that went through a rotation and back.
    /// </summary>
    private static void AssertPoint(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
    }

    /// <summary>
    /// In the 1080 row the scale is 1.5: the pivot lands at 960 + 40 * 1.5 = 1020, and half the
    /// scaled width of 300 is taken off, giving x 870. Likewise 540 - 30 - 75 gives y 435.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 580f, 290f, 200f, 100f)]
    [InlineData(1920, 1080, 870f, 435f, 300f, 150f)]
    [InlineData(2560, 1440, 1160f, 580f, 400f, 200f)]
    public void Point_anchor_scales_with_the_window_height(int width, int height, float x, float y, float w, float h)
    {
        using var f = new UiFixture(width, height);
        var widget = f.Widget("panel", size: new Vector2(200, 100), position: new Vector2(40, -20));

        AssertRect(new Rect(x, y, w, h), widget.ScreenRect);
        Assert.Equal(height / 720f, f.Runtime.Ui.Scale, Tolerance);
        // Size stays in reference pixels whatever the window, unlike ScreenRect.
        Assert.Equal(new Vector2(200, 100), widget.Size);
    }

    /// <summary>
    /// The offsets are distances from the parent's lower-left and upper-right corners, so negative
    /// maximum values pull inwards. At 1080 the width is 1920 - 10 * 1.5 - 30 * 1.5 = 1860, and the
    /// height 1080 - 30 - 60 = 990.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 10f, 20f, 1240f, 660f)]
    [InlineData(1920, 1080, 15f, 30f, 1860f, 990f)]
    [InlineData(2560, 1440, 20f, 40f, 2480f, 1320f)]
    public void Stretched_anchors_follow_the_parent_edges_with_scaled_offsets(int width, int height, float x, float y, float w, float h)
    {
        using var f = new UiFixture(width, height);
        var widget = f.Widget("backdrop");
        widget.AnchorMin = Vector2.Zero;
        widget.AnchorMax = Vector2.One;
        widget.OffsetMin = new Vector2(10, 20);
        widget.OffsetMax = new Vector2(-30, -40);

        AssertRect(new Rect(x, y, w, h), widget.ScreenRect);
    }

    [Fact]
    public void Corner_anchor_keeps_a_widget_at_its_corner_on_a_wider_window()
    {
        using var f = new UiFixture(2560, 1440);
        var badge = f.Widget("badge", size: new Vector2(100, 50), position: new Vector2(-10, -10), anchor: Vector2.One);
        // With anchor and pivot both at the upper right, the position is the gap between the two
        // corners. At scale 2 the 10 pixel gap becomes 20, so the pivot sits at (2540, 1420) and
        // the 200x100 rectangle extends left and down from it.
        badge.Pivot = Vector2.One;

        AssertRect(new Rect(2340, 1320, 200, 100), badge.ScreenRect);
        AssertPoint(new Vector2(2540, 1420), badge.ScreenPosition);
    }

    /// <summary>
    /// The rectangle starts at 640 - 100 * px and 360 - 100 * py, while the pivot itself stays at
    /// the window centre in each row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(0.5f, 0.5f, 590f, 310f)]
    [InlineData(1f, 1f, 540f, 260f)]
    [InlineData(1f, 0f, 540f, 360f)]
    public void Pivot_is_the_point_placed_at_the_anchored_position(float px, float py, float x, float y)
    {
        using var f = new UiFixture();
        var widget = f.Widget("w", size: new Vector2(100, 100));
        widget.Pivot = new Vector2(px, py);

        AssertRect(new Rect(x, y, 100, 100), widget.ScreenRect);
        AssertPoint(new Vector2(640, 360), widget.ScreenPosition);
    }

    [Fact]
    public void Nested_widget_is_laid_out_in_its_parent_rectangle()
    {
        using var f = new UiFixture(1920, 1080);
        var parent = f.Widget("window", size: new Vector2(400, 300), position: new Vector2(100, 50), anchor: Vector2.Zero);
        parent.Pivot = Vector2.Zero;
        var title = f.Widget("title", parent.Transform);
        // The anchors span the parent's top edge, so the width follows the parent and the height
        // is fixed. A size delta of -20 gives 400 - 20 = 380 reference pixels, or 570 on screen.
        // The top edge lies 10 * 1.5 = 15 below the parent's top at 525, which puts the bottom at
        // 510 - 60 = 450.
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = new Vector2(1, 1);
        title.Pivot = new Vector2(0.5f, 1);
        title.SizeDelta = new Vector2(-20, 40);
        title.AnchoredPosition = new Vector2(0, -10);

        AssertRect(new Rect(150, 75, 600, 450), parent.ScreenRect);
        AssertRect(new Rect(165, 450, 570, 60), title.ScreenRect);
        Assert.Equal(new Vector2(380, 40), title.Size);

        // Moving the parent carries the child.
        parent.AnchoredPosition = new Vector2(0, 0);
        // The parent moved by (-100, -50) reference pixels, so the child shifts by (-150, -75) on
        // screen.
        AssertRect(new Rect(15, 375, 570, 60), title.ScreenRect);
    }

    [Fact]
    public void Widget_under_an_object_without_widget_uses_the_screen()
    {
        using var f = new UiFixture();
        var window = f.Widget("window", size: new Vector2(200, 200), position: new Vector2(-300, 0));
        // The plain object breaks the widget chain. Inner is centred at 640 in the window, not at
        // 340 where the grandparent's centre is.
        var group = f.Runtime.CreateObject("plain", window.Transform);
        var inner = f.Widget("inner", group.Transform, size: new Vector2(10, 10));

        Assert.Null(inner.ParentWidget);
        AssertRect(new Rect(635, 355, 10, 10), inner.ScreenRect);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        using var f = new UiFixture();
        var widget = f.Widget("w", size: new Vector2(100, 60));
        // An off-centre pivot makes the check stricter: to keep the far edges still, the setter
        // has to change size and anchored position together. Here the width grows from 100 to 120,
        // and the pivot moves 15 to the left.
        widget.Pivot = new Vector2(0.25f, 0.75f);
        var before = widget.ScreenRect;

        widget.OffsetMin = widget.OffsetMin - new Vector2(20, 10);

        var after = widget.ScreenRect;
        Assert.Equal(before.XMax, after.XMax, Tolerance);
        Assert.Equal(before.YMax, after.YMax, Tolerance);
        Assert.Equal(before.XMin - 20, after.XMin, Tolerance);
        Assert.Equal(before.YMin - 10, after.YMin, Tolerance);

        widget.OffsetMax = widget.OffsetMax + new Vector2(5, 5);
        Assert.Equal(after.XMin, widget.ScreenRect.XMin, Tolerance);
        Assert.Equal(after.XMax + 5, widget.ScreenRect.XMax, Tolerance);
    }

    [Fact]
    public void Screen_position_places_a_scaled_nested_widget_on_a_pixel()
    {
        using var f = new UiFixture(1920, 1080);
        var parent = f.Widget("sticks", size: new Vector2(400, 300), position: new Vector2(-200, -100));
        var knob = f.Widget("knob", parent.Transform, size: new Vector2(60, 60));
        var before = knob.AnchoredPosition;

        // The setter converts the pixel into an offset from the parent's centre at (660, 390):
        // (340, 210) / 1.5 is about (226.67, 140) reference pixels.
        knob.ScreenPosition = new Vector2(1000, 600);

        AssertPoint(new Vector2(1000, 600), knob.ScreenPosition);
        AssertRect(new Rect(955, 555, 90, 90), knob.ScreenRect);
        // 1.5 real pixels a reference pixel: the stored offset moves by the pixel distance / 1.5.
        var pivotBefore = new Vector2(960 - 300, 540 - 150);
        AssertPoint(before + (new Vector2(1000, 600) - pivotBefore) / 1.5f, knob.AnchoredPosition);

        // The reference-pixel layout survives a window resize.
        f.Runtime.Screen.Width = 1280;
        f.Runtime.Screen.Height = 720;
        // At scale 1 the parent's centre is (440, 260). Adding the stored offset gives about
        // (666.67, 400), the old pixel position divided by 1.5.
        AssertPoint(new Vector2(1000, 600) / 1.5f, knob.ScreenPosition);
    }

    [Fact]
    public void Rotation_turns_the_hit_area_about_the_pivot()
    {
        using var f = new UiFixture();
        var bar = f.Widget("bar", size: new Vector2(200, 20));
        // 80 pixels above the pivot, within the bar's half length of 100 but far beyond its half
        // thickness of 10. It is therefore hit just when the bar stands upright.
        var above = new Vector2(640, 440);
        var right = new Vector2(720, 360);

        Assert.False(bar.ContainsScreenPoint(above));
        Assert.True(bar.ContainsScreenPoint(right));

        bar.Rotation = 90f;
        Assert.True(bar.ContainsScreenPoint(above));
        Assert.False(bar.ContainsScreenPoint(right));
        Assert.Equal(90f, bar.ScreenRotation);
        // The unrotated rectangle is still reported, with the pivot unmoved.
        AssertRect(new Rect(540, 350, 200, 20), bar.ScreenRect);

        // Corners run lower-left, upper-left, upper-right, lower-right in the bar's own frame and
        // are then turned counterclockwise. The first is (-100, -10) from the pivot, which a
        // quarter turn makes (10, -100), so (650, 260).
        Span<Vector2> corners = stackalloc Vector2[4];
        bar.GetScreenCorners(corners);
        AssertPoint(new Vector2(650, 260), corners[0]);   // lower-left of the bar's frame
        AssertPoint(new Vector2(630, 260), corners[1]);
        AssertPoint(new Vector2(630, 460), corners[2]);
        AssertPoint(new Vector2(650, 460), corners[3]);
    }

    [Fact]
    public void Rotation_at_forty_five_degrees_hits_the_diamond_not_its_bounding_box()
    {
        using var f = new UiFixture();
        var square = f.Widget("square", size: new Vector2(100, 100));
        square.Rotation = 45f;

        Assert.True(square.ContainsScreenPoint(new Vector2(640, 360 + 69)));   // within the tip (70.7 px)
        // This point is about 63.6 pixels from the centre along a turned axis, beyond the half
        // side of 50.
        Assert.False(square.ContainsScreenPoint(new Vector2(640 + 45, 360 + 45))); // a corner of the old square
    }

    [Fact]
    public void Children_turn_with_a_rotated_parent()
    {
        using var f = new UiFixture();
        var dial = f.Widget("dial", size: new Vector2(100, 100));
        var needle = f.Widget("needle", dial.Transform, size: new Vector2(10, 10), position: new Vector2(100, 0));
        dial.Rotation = 90f;

        // The dial's quarter turn maps the offset (100, 0) to (0, 100), straight above the dial's
        // centre.
        AssertPoint(new Vector2(640, 460), needle.ScreenPosition);
        Assert.Equal(90f, needle.ScreenRotation);
        Assert.True(needle.ContainsScreenPoint(new Vector2(640, 460)));
        Assert.False(needle.ContainsScreenPoint(new Vector2(740, 360)));

        // Placing the child on a pixel works through the turned parent too.
        needle.ScreenPosition = new Vector2(600, 360);
        AssertPoint(new Vector2(600, 360), needle.ScreenPosition);
        // The pixel lies (-40, 0) from the dial's centre; undoing the quarter turn gives (0, 40).
        AssertPoint(new Vector2(0, 40), needle.AnchoredPosition);

        var local = needle.ScreenPointToLocal(new Vector2(600, 362));
        // Local points are measured from the widget's lower-left corner. Two pixels up on screen
        // is two along the needle's own x axis, added to its pivot at (5, 5).
        AssertPoint(new Vector2(7, 5), local);
        AssertPoint(new Vector2(600, 362), needle.LocalToScreenPoint(local));
    }

    [Fact]
    public void Set_parent_can_keep_the_screen_place()
    {
        using var f = new UiFixture(1920, 1080);
        var target = f.Widget("target", size: new Vector2(300, 300), position: new Vector2(200, 100));
        target.Rotation = 30f;
        var background = f.Widget("background", size: new Vector2(50, 50), position: new Vector2(-400, -200));
        var where = background.ScreenPosition;
        var rect = background.ScreenRect;
        // Gives the target an earlier child, so moving the background to the front of the siblings
        // has an effect.
        f.Widget("other", target.Transform);

        background.SetParent(target.Transform);
        background.Transform.SetAsFirstSibling();

        Assert.Same(target, background.ParentWidget);
        Assert.Equal(0, background.Transform.SiblingIndex);
        AssertPoint(where, background.ScreenPosition, 1e-2f);
        // The parent is turned by 30 degrees, so a kept screen angle of 0 means the reparenting
        // also compensated the rotation, not just the position.
        Assert.Equal(0f, background.ScreenRotation, 1e-3f);
        Assert.Equal(rect.Width, background.ScreenRect.Width, Tolerance);
    }

    [Fact]
    public void Zero_height_window_collapses_the_layout_without_losing_placement()
    {
        // Scale is 0 / 720 = 0, so screen sizes collapse to zero while the stored reference values
        // remain.
        using var f = new UiFixture(800, 0);
        var widget = f.Widget("w", size: new Vector2(100, 100), position: new Vector2(10, 10));

        Assert.Equal(0f, f.Runtime.Ui.Scale);
        Assert.Equal(0f, widget.ScreenRect.Width);
        widget.ScreenPosition = new Vector2(5, 5);   // nothing to convert against: ignored
        Assert.Equal(new Vector2(10, 10), widget.AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), widget.Size);
    }
}
