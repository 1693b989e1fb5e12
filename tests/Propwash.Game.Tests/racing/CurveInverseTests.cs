/*
 * Compares CurveInverse.RawFor, which finds the raw stick travel that a response curve turns into
 * a given command, with a plain bisection that keeps no state. The inverse is reused between
 * calls, so the tests also change the curve under it.
 */
using Propwash.Engine.Curves;
using Propwash.Game.Input;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Tests.Racing;

public class CurveInverseTests
{
    // The plain bisection the looked-up halvings must agree with, bit for bit.
    private static float Halve(Curve curve, float command)
    {
        float target = MathF.Abs(command);
        // Covers both 0 and -0, and returns a positive zero before the sign is copied.
        if (target <= 0f) return 0f;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (ResponseCurve.Shape(curve, mid) < target) lo = mid;
            else hi = mid;
        }
        // Returns the upper end, so a command beyond the curve's reach gives full travel: on the
        // straight 1, 1 curve 1.5 gives 1 and -1.5 would give -1.
        return MathF.CopySign(hi, command);
    }

    private static readonly float[] Commands = [0f, -0f, 1e-7f, 0.001f, -0.25f, 0.5f, 0.7310585f, -0.999f, 1f, -1f, 1.5f];

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-0.03f, 1.819535f)]
    [InlineData(0.2f, 3f)]
    [InlineData(2.5f, 0f)]
    public void Every_command_gets_the_raw_travel_of_halving_all_the_way(float key1, float key2)
    {
        var curve = ResponseCurve.Create(key1, key2);
        var inverse = new CurveInverse();
        // Comparing bits also catches a wrong sign on zero, which float equality would let
        // through.
        foreach (float command in Commands)
            Assert.Equal(BitConverter.SingleToInt32Bits(Halve(curve, command)), BitConverter.SingleToInt32Bits(inverse.RawFor(curve, command)));
    }

    [Fact]
    public void A_curve_reshaped_in_place_or_swapped_for_another_is_looked_up_afresh()
    {
        var curve = ResponseCurve.Create(1f, 1f);
        var inverse = new CurveInverse();
        Assert.Equal(Halve(curve, 0.3f), inverse.RawFor(curve, 0.3f));

        // The Curve object stays the same and only its keys change, so remembering the object
        // alone would return stale travel.
        curve.SetKeys(ResponseCurve.Create(0.1f, 2.5f).Keys.ToArray());
        Assert.Equal(Halve(curve, 0.3f), inverse.RawFor(curve, 0.3f));
        // Shows that the two shapes really differ at 0.3, without which the check above would
        // prove nothing.
        Assert.NotEqual(Halve(ResponseCurve.Create(1f, 1f), 0.3f), inverse.RawFor(curve, 0.3f));

        var other = ResponseCurve.Create(0.5f, 1.5f);
        Assert.Equal(Halve(other, -0.6f), inverse.RawFor(other, -0.6f));
    }
}
