/*
 * Flies the drone through its stick command and compares what the body does with the stored rate
 * curves and with limits on hover and top speed. Each test builds a PilotRig, places the drone,
 * lets it settle, then flies fixed sticks for a set time. The rig's recorder takes the body rates
 * at every physics step, and the rate tests read a time window of those samples afterwards. Axes
 * are numbered 0 roll, 1 pitch, 2 yaw throughout, while the flying calls take pitch first.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Settings;
using Xunit.Abstractions;

namespace Propwash.Game.Tests.Flight;

/// <summary>The Pilot mode flown through the drone's command in the flight test scene, on a manual clock.</summary>
public class PilotFlightTests(ITestOutputHelper output)
{
    private static readonly Vector3 High = new(0f, 60f, 0f);

    // Sticks in the order the command takes them: pitch, roll, throttle, yaw.
    private static (float Pitch, float Roll, float Yaw) Sticks(int axis, float stick) =>
        (axis == 1 ? stick : 0f, axis == 0 ? stick : 0f, axis == 2 ? stick : 0f);

    /// <summary>
    /// Read from the rig's stored rates by the callers, so the expected value comes from the same
    /// settings the drone flies on.
    /// </summary>
    private static PilotAxisRates Curve(PilotRates rates, int axis) => axis switch { 0 => rates.Roll, 1 => rates.Pitch, _ => rates.Yaw };

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(0, 0.5f)]
    [InlineData(1, 1f)]
    [InlineData(1, -0.5f)]
    [InlineData(2, 1f)]
    [InlineData(2, 0.5f)]
    public void A_held_stick_gives_the_rate_of_its_curve_once_the_motors_settle(int axis, float stick)
    {
        using var rig = new PilotRig(preset: PilotRatePreset.Freestyle);
        rig.Place(High, Quaternion.Identity);
        // Half a second on centred sticks comes first, so the step starts from rest with the
        // motors already turning.
        rig.Fly(0f, 0f, 0f, 0f, 0.5);
        var (p, r, y) = Sticks(axis, stick);
        rig.Fly(p, r, 0f, y, 0.8);

        float expected = Curve(rig.Rates, axis).RateAt(stick);
        // Just the last 0.2 s of the 0.8 s hold is averaged, which leaves the rise and any
        // overshoot out of the mean.
        var last = rig.Recorder.Since(rig.Flight.Runtime.Clock.GameTime - 0.2, axis);
        float mean = last.Average(s => s.Rate);
        output.WriteLine($"axis {axis} stick {stick}: {mean:F1} °/s for {expected:F1}");
        Assert.InRange(mean, expected - 0.02f * MathF.Abs(expected), expected + 0.02f * MathF.Abs(expected));
        // The other axes stay still.
        var others = rig.Recorder.Samples[^1].Rates;
        for (int other = 0; other < 3; other++)
            if (other != axis) Assert.InRange(other == 0 ? others.X : other == 1 ? others.Y : others.Z, -5f, 5f);
    }

    [Fact]
    public void All_three_sticks_at_once_each_give_their_own_rate()
    {
        using var rig = new PilotRig(preset: PilotRatePreset.Race);
        rig.Place(High, Quaternion.Identity);
        rig.Fly(0f, 0f, 0f, 0f, 0.5);
        // Pitch is 0.6 and roll -0.7 here; the vectors below put roll first, so the expected X
        // uses -0.7. Different sizes and signs make a swapped axis show up.
        rig.Fly(0.6f, -0.7f, 0f, 0.5f, 0.8);

        var rates = rig.Rates;
        var expected = new Vector3(rates.Roll.RateAt(-0.7f), rates.Pitch.RateAt(0.6f), rates.Yaw.RateAt(0.5f));
        var since = rig.Flight.Runtime.Clock.GameTime - 0.2;
        var mean = new Vector3(
            rig.Recorder.Since(since, 0).Average(s => s.Rate), rig.Recorder.Since(since, 1).Average(s => s.Rate), rig.Recorder.Since(since, 2).Average(s => s.Rate));
        output.WriteLine($"{mean} for {expected}");
        for (int axis = 0; axis < 3; axis++)
        {
            float e = axis == 0 ? expected.X : axis == 1 ? expected.Y : expected.Z;
            float m = axis == 0 ? mean.X : axis == 1 ? mean.Y : mean.Z;
            Assert.InRange(m, e - 0.02f * MathF.Abs(e), e + 0.02f * MathF.Abs(e));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_full_stick_step_rises_in_under_50_ms_and_overshoots_by_at_most_ten_percent(int axis)
    {
        foreach (var preset in PilotRatePreset.All)
        {
            using var rig = new PilotRig(preset: preset);
            rig.Place(High, Quaternion.Identity);
            rig.Fly(0f, 0f, 0f, 0f, 0.5);
            double start = rig.Flight.Runtime.Clock.GameTime;
            var (p, r, y) = Sticks(axis, 1f);
            rig.Fly(p, r, 0f, y, 0.5);

            float target = Curve(rig.Rates, axis).MaxRate;
            // From a sample before the step, which still reads rest.
            var samples = rig.Recorder.Since(start - 0.05, axis);
            // With 0.02 s between samples, 50 ms is only two and a half steps, so both crossings
            // are interpolated. A trace that never reaches a level gives NaN, which sorts below 0
            // and fails the range check.
            double rise = Crossing(samples, 0.9f * target) - Crossing(samples, 0.1f * target);
            float peak = samples.Max(s => s.Rate);
            output.WriteLine($"{preset.Name} axis {axis}: rise {rise * 1000:F1} ms, peak {peak:F0} of {target:F0} °/s");
            Assert.InRange(rise, 0.0, 0.050);
            // The lower bound matters too: a peak short of the full rate would mean the step never
            // arrived.
            Assert.InRange(peak, target, 1.10f * target);
        }
    }

    [Fact]
    public void Centred_sticks_after_a_roll_leave_a_rotation_that_dies_away()
    {
        using var rig = new PilotRig();
        rig.Place(High, Quaternion.Identity);
        rig.Fly(0f, 0f, 0f, 0f, 0.5);
        rig.Fly(0f, 1f, 0f, 0f, 0.5);
        float rolling = rig.Recorder.Samples[^1].Rates.X;
        var atRelease = rig.Drone.Transform.Rotation;
        double release = rig.Flight.Runtime.Clock.GameTime;
        rig.Fly(0f, 0f, 0f, 0f, 0.5);

        // The 15 ms offset is shorter than a physics step, so it drops a sample taken at the
        // moment of release and keeps the next one.
        var after = rig.Recorder.Since(release + 0.015, 0);
        foreach (var s in after.Take(5)) output.WriteLine($"{(s.Time - release) * 1000:F0} ms: {s.Rate:F0} °/s");
        // The angle between two attitudes is twice the arc cosine of their dot product: 30° apart
        // gives cos 15° = 0.966 and back to 30°. The absolute value treats q and -q as the same
        // attitude, and the cap at 1 keeps rounding from turning the result into NaN.
        float overrun = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(atRelease, rig.Drone.Transform.Rotation)))) * MathX.Rad2Deg;
        output.WriteLine($"turned on by {overrun:F1}° after the release from {rolling:F0} °/s");
        // Not a dead stop: a physics step after the release it still turns, slower in the next, and it has
        // carried on some way; a stick that stops the body at once would leave neither.
        Assert.True(after[0].Rate > 0.1f * rolling, $"{after[0].Rate} of {rolling}");
        Assert.True(after[1].Rate < after[0].Rate);
        Assert.InRange(overrun, 5f, 45f);
        // It dies away without swinging back far.
        Assert.True(after.Min(s => s.Rate) > -0.1f * rolling);
        Assert.InRange(after[^1].Rate, -0.02f * rolling, 0.02f * rolling);
    }

    [Fact]
    public void It_hovers_between_20_and_35_percent_throttle_with_the_full_range_mapping()
    {
        using var rig = new PilotRig(s => s.toggleThrottleMapping = -1);
        float Climb(float share)
        {
            rig.Place(High, Quaternion.Identity);
            // A share of the throttle from 0 to 1 becomes a stick from -1 to 1: 20 % is -0.6 and
            // 35 % is -0.3.
            rig.Fly(0f, 0f, 2f * share - 1f, 0f, 2.0);
            return rig.Flight.Body.Velocity.Y;
        }

        float low = Climb(0.20f), high = Climb(0.35f);
        output.WriteLine($"climb at 20 %: {low:F2} m/s, at 35 %: {high:F2} m/s");
        // Sinking at the lower share and climbing at the upper one puts the hover point between
        // them without searching for it.
        Assert.True(low < -1f, $"20 % climbs at {low}");
        Assert.True(high > 1f, $"35 % sinks at {high}");
    }

    [Fact]
    public void Full_throttle_at_a_steady_60_degrees_nose_down_tops_out_between_30_and_45_m_per_s()
    {
        using var rig = new PilotRig(s => s.toggleThrottleMapping = -1);
        rig.Place(new Vector3(0f, 40f, -170f), MathX.FromEuler(60f, 0f, 0f));
        rig.Fly(0f, 0f, 1f, 0f, 6.0);
        var v = rig.Flight.Body.Velocity;
        float speed = v.Length();
        // Another half second shows that the speed has levelled off; a drone still accelerating
        // would gain more than the 0.3 m/s allowed.
        rig.Flight.Advance(0.5);
        float later = rig.Flight.Body.Velocity.Length();
        output.WriteLine($"velocity {v}, speed {speed:F1} then {later:F1} m/s, pitch {rig.Drone.EulerAngles.X:F1}");
        Assert.InRange(speed, 30f, 45f);
        Assert.InRange(later - speed, -0.3f, 0.3f);
        // Centred pitch must have held the 60°, otherwise the speed measured belongs to some other
        // attitude.
        Assert.InRange(rig.Drone.EulerAngles.X, 59f, 61f);
    }

    /// <summary>The time a rising trace first reaches <paramref name="level"/>, between two samples by straight line.</summary>
    private static double Crossing(List<(double Time, float Rate)> samples, float level)
    {
        for (int i = 1; i < samples.Count; i++)
        {
            var (t0, r0) = samples[i - 1];
            var (t1, r1) = samples[i];
            // Because r1 >= level > r0, the divisor is always positive. Going from 40 at 0.50 s to
            // 240 at 0.52 s, a level of 90 is reached at 0.50 + 0.02 · 50/200 = 0.505 s.
            if (r1 >= level && r0 < level) return t0 + (t1 - t0) * (level - r0) / (r1 - r0);
        }
        return double.NaN;
    }
}
