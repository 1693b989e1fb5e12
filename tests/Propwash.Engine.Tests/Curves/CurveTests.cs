/*
 * Checks Curve.Evaluate between two keys, beyond them and without keys.
 */
using Propwash.Engine.Curves;

namespace Propwash.Engine.Tests.Curves;

public class CurveTests
{
    [Theory]
    [InlineData(-0.03f, 1.819535f, 0.5f, 0.268808f)]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    public void Hermite_segment_through_0_0_and_1_1(float slopeAtZero, float slopeAtOne, float t, float expected)
    {
        // At t = 0.5 the value is 0.5 + (slopeAtZero - slopeAtOne) / 8, so the first row gives 0.5
        // - 1.849535 / 8 = 0.268808.
        var curve = new Curve(new Keyframe(0, 0, 0, slopeAtZero), new Keyframe(1, 1, slopeAtOne, 0));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Ends_hold_outside_the_keys_and_an_empty_curve_is_zero()
    {
        var curve = new Curve(new Keyframe(0, 2), new Keyframe(1, 5));
        Assert.Equal(2f, curve.Evaluate(-3));
        Assert.Equal(5f, curve.Evaluate(7));
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
    }
}
