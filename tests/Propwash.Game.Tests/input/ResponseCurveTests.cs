/*
 * Pins down the response curve that turns a raw stick value into a processed one. Create takes the
 * slopes at the two ends, Evaluate gives the bare curve over 0 to 1, and Shape adds the handling
 * of sign, dead zone and upper limit. The tests compare the two to show which of them does what.
 */
using Propwash.Game.Input;

namespace Propwash.Game.Tests.Input;

public class ResponseCurveTests
{
    /// <summary>
    /// The slightly negative first slope is what pulls the curve below zero near the centre; the
    /// dead zone tests depend on it.
    /// </summary>
    private const float PresetKey1 = -0.03f;
    private const float PresetKey2 = 1.819535f;

    /// <summary>
    /// The values fit a cubic from 0 to 1 with the given end slopes. At t = 0.5 it is 0.5 + 0.125 *
    /// k1 - 0.125 * k2 = 0.5 - 0.00375 - 0.227442 = 0.268808.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.066741f)]
    [InlineData(0.5f, 0.268808f)]
    [InlineData(0.75f, 0.586472f)]
    public void Preset_slopes_give_the_known_values(float t, float expected)
    {
        var curve = ResponseCurve.Create(PresetKey1, PresetKey2);
        Assert.Equal(expected, curve.Evaluate(t), 6);
    }

    [Theory]
    [InlineData(-0.03f, 1.819535f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 9f)]
    [InlineData(4f, -3f)]
    public void Centre_gives_exactly_zero_and_full_deflection_exactly_one_whatever_the_slopes(float k1, float k2)
    {
        var curve = ResponseCurve.Create(k1, k2);
        Assert.Equal(0f, ResponseCurve.Shape(curve, 0f));
        Assert.Equal(1f, ResponseCurve.Shape(curve, 1f));
        Assert.Equal(-1f, ResponseCurve.Shape(curve, -1f));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(-0.01f)]
    [InlineData(-0.02f)]
    public void A_negative_first_slope_makes_a_dead_zone_round_the_centre(float raw)
    {
        var curve = ResponseCurve.Create(PresetKey1, PresetKey2);
        Assert.True(curve.Evaluate(MathF.Abs(raw)) < 0f, "the curve itself dips below zero here");
        Assert.Equal(0f, MathF.Abs(ResponseCurve.Shape(curve, raw)));
    }

    [Fact]
    public void Deflections_beyond_the_dead_zone_pass_with_their_sign()
    {
        var curve = ResponseCurve.Create(PresetKey1, PresetKey2);
        // The dead zone ends between 0.02 and 0.03: the curve is about -0.0001 at the first and
        // 0.0002 at the second.
        Assert.True(ResponseCurve.Shape(curve, 0.03f) > 0f);
        Assert.Equal(-0.268808f, ResponseCurve.Shape(curve, -0.5f), 6);
    }

    [Fact]
    public void An_overshooting_curve_is_held_to_one()
    {
        // A steep start and a flat end overshoot 1 before full deflection.
        var curve = ResponseCurve.Create(4f, 0f);
        // At 0.7 the curve gives 0.784 + 4 * 0.063 = 1.036, which Shape has to cut to 1.
        Assert.True(curve.Evaluate(0.7f) > 1f);
        Assert.Equal(1f, ResponseCurve.Shape(curve, 0.7f));
        Assert.Equal(-1f, ResponseCurve.Shape(curve, -0.7f));
    }

    [Fact]
    public void Zero_slopes_give_the_smooth_step()
    {
        var curve = ResponseCurve.Create(0f, 0f);
        foreach (float t in new[] { 0.1f, 0.3f, 0.5f, 0.9f })
            Assert.Equal(3 * t * t - 2 * t * t * t, curve.Evaluate(t), 6);
    }

    [Fact]
    public void Values_outside_the_unit_range_evaluate_at_the_ends()
    {
        var curve = ResponseCurve.Create(PresetKey1, PresetKey2);
        // Evaluate itself limits t to 0 to 1, so -0.5 reads as 0 and 1.5 as 1.
        Assert.Equal(0f, curve.Evaluate(-0.5f));
        Assert.Equal(1f, curve.Evaluate(1.5f));
    }
}
