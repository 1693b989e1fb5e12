/*
 * Pins the formulas of FlightMath with hand-worked numbers: thrust from the stick, loss of thrust
 * with climb speed, drag, angle wrapping, acro rates and tilt compensation. The tests pass plain
 * values in and compare the result, so no runtime or scene is needed. Many thrust expectations are
 * written as multiples of Weight, which derives from the constants at the top of the class. Where
 * a result must be exact, the comparison has no tolerance.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Flight;

public class FlightMathTests
{
    /// <summary>
    /// Negative, as gravity points down, so forces are formed with -G: Weight is 9.81 × 0.6 = 5.886
    /// N.
    /// </summary>
    private const float G = -9.81f;
    private const float Mass = 0.6f;
    /// <summary>
    /// In kilograms of force: full thrust is 1.7 × 9.81 = 16.677 N, or 1.7 / 0.6 = 2.8333 weights.
    /// </summary>
    private const float Throttle = 1.7f;
    private const int Centred = 1;
    private const int FullRange = -1;
    private static readonly float Weight = -G * Mass;

    [Fact]
    public void Centred_stick_at_rest_holds_exactly_the_weight()
    {
        float s = FlightMath.SpeedFactor(40f, 0f);
        Assert.Equal(1f, s);
        Assert.Equal(Weight, FlightMath.Thrust(Centred, 0f, Throttle, G, Mass, s));
    }

    /// <summary>
    /// Full range spreads the stick evenly over zero to full thrust, so 0 gives (0 + 1) / 2 ×
    /// 2.8333 = 1.4167 weights. Centred has two slopes that meet at the weight: 0.5 gives 1 + 0.5 ×
    /// (2.8333 − 1) = 1.9167, and −0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(Centred, -1f, 0f)]
    [InlineData(FullRange, -1f, 0f)]
    [InlineData(Centred, -0.5f, 0.5f)]  // in weights: below centre scales the hover down
    [InlineData(FullRange, 0f, 1.4166666f)] // half of full thrust (1.7 / 0.6 / 2 weights)
    [InlineData(Centred, 1f, 2.8333333f)]   // full thrust: 1.7 kgf on 0.6 kg
    [InlineData(FullRange, 1f, 2.8333333f)]
    [InlineData(Centred, 0.5f, 1.9166666f)] // halfway from the weight to full thrust
    [InlineData(0, 0f, 1f)]                 // any mapping value but -1 is centred
    public void Thrust_follows_the_throttle_mapping(int mapping, float stick, float weights)
    {
        float thrust = FlightMath.Thrust(mapping, stick, Throttle, G, Mass, 1f);
        Assert.Equal(weights * Weight, thrust, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Full_thrust_weaker_than_the_weight_gives_full_thrust_at_or_above_centre(float stick)
    {
        const float weakThrottle = 0.5f;
        // 0.5 kgf is 4.905 N, below the 5.886 N weight, so there is no span from the weight up to
        // full thrust and the result stays flat from centre up.
        Assert.Equal(-(G * weakThrottle), FlightMath.Thrust(Centred, stick, weakThrottle, G, Mass, 1f));
    }

    /// <summary>
    /// The factor is 1 − climb / 40 and is not clamped: 50 gives 1 − 1.25 = −0.25, and −20 gives 1
    /// + 0.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]      // at rest: all of it
    [InlineData(40f, 0f)]     // climbing at the pitch speed: none
    [InlineData(50f, -0.25f)] // faster: it pulls down
    [InlineData(-20f, 1.5f)]  // descending: more
    public void Thrust_falls_off_linearly_with_the_climb_speed(float climb, float expectedFactor)
    {
        float s = FlightMath.SpeedFactor(40f, climb);
        Assert.Equal(expectedFactor, s, 6);
        Assert.Equal(expectedFactor * Weight, FlightMath.Thrust(Centred, 0f, Throttle, G, Mass, s), 5);
    }

    [Fact]
    public void A_pitch_speed_of_zero_means_no_speed_factor()
    {
        Assert.Equal(1f, FlightMath.SpeedFactor(0f, 30f));
        Assert.Equal(1f, FlightMath.SpeedFactor(0f, -30f));
    }

    [Fact]
    public void Pitch_speed_is_rpm_times_pitch_in_metres_per_second()
    {
        // 10,000 rpm on a 6-inch prop: 60,000 inches a minute, 56.8 mph, 25.4 m/s.
        Assert.Equal(25.4f, FlightMath.PropellerPitchSpeed(1f, 10000f, 6f), 2);
        // The first two arguments multiply to the rpm: 5 × 2000 is again 10,000.
        Assert.Equal(25.4f, FlightMath.PropellerPitchSpeed(5f, 2000f, 6f), 2);
    }

    [Fact]
    public void No_motion_gives_no_drag()
    {
        var drag = FlightMath.Drag(Vector3.Zero, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 1f, 0.012f, 0.035f);
        Assert.Equal(Vector3.Zero, drag);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0f, 0f, -10f)]
    [InlineData(0f, 8f, 0f)]
    [InlineData(-6f, 0f, 0f)]
    [InlineData(3f, -4f, 12f)]
    [InlineData(-7f, 2f, -1f)]
    public void Drag_opposes_the_motion_along_every_body_axis(float x, float y, float z)
    {
        // A tilted, turned drone: body and world axes differ.
        var rotation = MathX.FromEuler(20f, 35f, -15f);
        var body = new Vector3(x, y, z);
        // Both velocities describe one motion, turned by the same rotation as the axes passed in,
        // so the arguments agree with each other.
        var world = Vector3.Transform(body, rotation);
        var drag = FlightMath.Drag(body, world,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            1f, 0.012f, 0.035f);

        for (int axis = 0; axis < 3; axis++)
        {
            // Drag comes back in body axes, so each component is compared with the body velocity
            // on the same axis.
            float v = body[axis], d = drag[axis];
            if (v == 0f) Assert.Equal(0f, d, 5);
            else Assert.True(MathF.Sign(d) == -MathF.Sign(v), $"axis {axis}: v {v}, drag {d}");
        }
        Assert.True(Vector3.Dot(drag, body) < 0f);
    }

    [Fact]
    public void Drag_straight_ahead_is_the_drag_equation()
    {
        var drag = FlightMath.Drag(new Vector3(0, 0, 20f), new Vector3(0, 0, 20f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 1.1f, 0.012f, 0.035f);
        // With 20² = 400 this is −3.234; the last argument, 0.035, plays no part in motion
        // straight ahead.
        Assert.Equal(-0.5f * 1.225f * 1.1f * 0.012f * 400f, drag.Z, 4);
        Assert.Equal(0f, drag.X, 6);
        Assert.Equal(0f, drag.Y, 6);
    }

    /// <summary>
    /// Whole turns are dropped and anything from 180 up goes down one more turn, so 180 becomes
    /// −180. The negative side is not wrapped the same way: −200 stays −200, so a result can lie
    /// below −180.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(-200f, -200f)]
    [InlineData(180f, -180f)]
    [InlineData(179.5f, 179.5f)]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-180f, -180f)]
    [InlineData(720f, 0f)]
    [InlineData(-400f, -40f)]
    public void Held_angles_normalise_toward_plus_minus_180(float angle, float expected)
    {
        Assert.Equal(expected, FlightMath.LinearAngle(angle), 4);
    }

    [Fact]
    public void Acro_with_centred_sticks_gives_exactly_zero_rates()
    {
        var rotation = MathX.FromEuler(33f, 120f, -70f);
        var rates = FlightMath.AcroRates(0f, 0f, 0f, 2.5f, 2.5f, 2.5f,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        Assert.Equal(Vector3.Zero, rates);
    }

    /// <summary>
    /// The gains 2, 3 and 4 differ, so a gain used on the wrong axis would show.
    /// </summary>
    [Fact]
    public void Acro_rates_turn_about_the_body_axes_the_way_the_sticks_say()
    {
        var rotation = MathX.FromEuler(0f, 90f, 0f); // facing +x: right is -z, forward +x
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        // Nose down: positive about the right axis; roll right: negative about forward; yaw right: positive about up.
        AssertClose(2f * right, FlightMath.AcroRates(1f, 0f, 0f, 2f, 3f, 4f, right, forward, up));
        AssertClose(-3f * forward, FlightMath.AcroRates(0f, 1f, 0f, 2f, 3f, 4f, right, forward, up));
        AssertClose(4f * up, FlightMath.AcroRates(0f, 0f, 1f, 2f, 3f, 4f, right, forward, up));
    }

    [Fact]
    public void Tilt_compensation_below_centre_changes_nothing()
    {
        float upY = MathF.Cos(30f * MathX.Deg2Rad);
        // The thrust of 2 N is far below what 30 degrees of tilt needs, so any compensation here
        // would change it.
        foreach (float stick in new[] { -0.01f, -0.5f, -1f })
            Assert.Equal(2f, FlightMath.TiltCompensated(2f, 0f, upY, Mass, G, Throttle, stick));
    }

    [Theory]
    [InlineData(0f, 1f)]                   // level hover: nothing to make up
    [InlineData(30f, 1.1547005f)]          // 1 / cos 30°
    [InlineData(60f, 2f)]                  // 1 / cos 60°
    [InlineData(80f, 2.8333333f)]          // would need 5.8 weights: capped at full thrust
    [InlineData(90f, 2.8333333f)]          // on its side: full thrust
    public void Tilt_compensation_raises_the_hover_thrust_to_carry_the_weight(float tiltDeg, float expectedWeights)
    {
        float upY = MathF.Cos(tiltDeg * MathX.Deg2Rad);
        // The cosine of a float 90 degrees is tiny but not zero, so the exact sideways case is set
        // by hand.
        if (tiltDeg == 90f) upY = 0f;
        float ft = FlightMath.TiltCompensated(Weight, 0f, upY, Mass, G, Throttle, 0f);
        Assert.Equal(expectedWeights * Weight, ft, 4);
    }

    [Fact]
    public void Tilt_compensation_makes_up_the_drag_along_the_up_axis_and_never_lowers_thrust()
    {
        // Climbing level: drag pulls down 0.5 N, so thrust is raised to weight + 0.5.
        Assert.Equal(Weight + 0.5f, FlightMath.TiltCompensated(Weight * 0.9f, -0.5f, 1f, Mass, G, Throttle, 0f), 5);
        // More than enough already: kept as it is.
        Assert.Equal(Weight * 2f, FlightMath.TiltCompensated(Weight * 2f, 0f, 0.9f, Mass, G, Throttle, 0.3f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
