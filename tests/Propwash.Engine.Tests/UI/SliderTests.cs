/*
 * Checks how a slider turns pointer positions and assigned values into its value, and when it
 * tells its listeners. Build places a 400 px wide slider and collects each reported value in a
 * list, so tests can compare both the final value and the exact series of changes. Pointer input
 * is queued through the fixture and read after Tick, while direct assignments take effect at once.
 * Further tests attach fill and handle widgets, whose placement follows from the value.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class SliderTests
{
    // A 400 x 40 slider in the middle of a 1280 x 720 window: x 440 (Min) .. 840 (Max).
    private static (UiFixture F, Slider Slider, List<float> Changes) Build(float min = 0f, float max = 10f, bool whole = false)
    {
        var f = new UiFixture();
        var slider = f.With<Slider>("throttle", size: new Vector2(400, 40));
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = whole;
        var changes = new List<float>();
        // Attached after the range is set, so changes caused by the setup are not in the list.
        slider.OnValueChanged += changes.Add;
        return (f, slider, changes);
    }

    [Fact]
    public void Press_jumps_to_the_pointer_and_dragging_follows_it_within_the_range()
    {
        var (f, slider, changes) = Build();
        using var _ = f;

        f.Press(new Vector2(540, 360));
        f.Tick();
        // (540 - 440) / 400 of the range 0..10 is 2.5.
        Assert.Equal(2.5f, slider.Value, 1e-4f);

        f.Drag(new Vector2(740, 300));   // off the bar vertically still slides
        f.Tick();
        Assert.Equal(7.5f, slider.Value, 1e-4f);

        f.Drag(new Vector2(1200, 360));
        f.Drag(new Vector2(1250, 360));  // still past the end: no new change
        f.Release(new Vector2(1250, 360));
        f.Tick();

        Assert.Equal(10f, slider.Value);
        // Three entries for four positions: 1200 and 1250 both clamp to 10, and the second is no
        // change.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Whole_number_slider_snaps_while_dragging()
    {
        var (f, slider, changes) = Build(whole: true);
        using var _ = f;

        f.Press(new Vector2(540, 360));   // 2.5 -> 2 (half to even)
        f.Drag(new Vector2(580, 360));    // 3.5 -> 4
        f.Drag(new Vector2(582, 360));    // 3.55 -> 4, no change
        f.Tick();

        Assert.Equal(new[] { 2f, 4f }, changes);
    }

    /// <summary>
    /// The value is clamped first and then rounded to even on a half, so 2.5 gives 2 and 3.5 gives
    /// 4. In 0.5..10.5, 0.5 would round to 0, below the minimum, so 1 is used. With limits 5 and 1,
    /// 3 is raised to 5 and then cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2.5f, 2f)]
    [InlineData(0f, 10f, 3.5f, 4f)]
    [InlineData(0f, 10f, 7.49f, 7f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0.5f, 10.5f, 0.5f, 1f)]     // rounding would leave the range: nearest whole number inside
    [InlineData(5f, 1f, 3f, 1f)]            // crossed limits: the upper one wins
    public void Whole_number_values_are_clamped_then_rounded_halves_to_even(float min, float max, float set, float expected)
    {
        var (f, slider, _) = Build(min, max, whole: true);
        using var __ = f;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Listeners_hear_only_real_changes()
    {
        var (f, slider, changes) = Build();
        using var _ = f;

        slider.Value = 3f;
        slider.Value = 3f;
        slider.SetValueWithoutNotify(4f);
        // NaN is ignored: the value stays 4 and nothing is reported.
        slider.Value = float.NaN;
        slider.Value = 20f;
        slider.Max = 5f;      // re-clamps 10 -> 5 and says so
        slider.Min = 1f;      // 5 stays 5

        // The silent 4 is missing from the list, and 20 is reported as the clamped 10, not as the
        // value assigned.
        Assert.Equal(new[] { 3f, 10f, 5f }, changes);
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value_through_their_anchors()
    {
        var (f, slider, _) = Build();
        using var _ = f;
        var fill = f.Widget("fill", slider.Transform);
        // With no extra size the fill is exactly the span between its anchors, so its width shows
        // the value alone.
        fill.SizeDelta = Vector2.Zero;
        var handle = f.Widget("handle", slider.Transform, size: new Vector2(20, 0));
        slider.FillRect = fill;
        slider.HandleRect = handle;

        slider.Value = 2.5f;

        // 2.5 of 10 is a quarter of 400 px, so the fill is 100 wide and the 20 px handle is
        // centred on x 540.
        Assert.Equal(new Rect(440, 340, 100, 40), fill.ScreenRect);
        Assert.Equal(new Rect(530, 340, 20, 40), handle.ScreenRect);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_make_it_jump()
    {
        var (f, slider, changes) = Build();
        using var _ = f;
        var handle = f.Widget("handle", slider.Transform, size: new Vector2(30, 0));
        slider.HandleRect = handle;
        slider.Value = 5f;
        // Setting the value to 5 was itself reported, so the list is emptied before the grab.
        changes.Clear();

        f.Press(new Vector2(650, 360));  // 10 px right of the handle's centre
        f.Tick();
        Assert.Empty(changes);

        f.Drag(new Vector2(690, 360));
        f.Tick();
        // The 10 px grip offset is kept while dragging: 690 - 10 = 680, which is 240 / 400 of the
        // range. Without it the value would be 6.25.
        Assert.Equal(6f, slider.Value, 1e-4f);
    }

    [Fact]
    public void Not_interactable_slider_ignores_the_pointer()
    {
        var (f, slider, changes) = Build();
        using var _ = f;
        slider.Interactable = false;

        f.Press(new Vector2(540, 360));
        f.Drag(new Vector2(740, 360));
        f.Tick();

        Assert.Empty(changes);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_rotated_slider_slides_along_its_own_axis()
    {
        var (f, slider, _) = Build();
        using var _ = f;
        // Turned about its centre, the bar runs from y 160 to 560, so y 460 is 300 / 400 of the
        // way up.
        slider.Widget.Rotation = 90f;   // Min at the bottom, Max at the top

        f.Press(new Vector2(640, 460));
        f.Tick();

        Assert.Equal(7.5f, slider.Value, 1e-3f);
    }
}
