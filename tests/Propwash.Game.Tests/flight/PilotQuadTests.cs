using System.Numerics;
using Propwash.Game.Flight;
using Xunit.Abstractions;

namespace Propwash.Game.Tests.Flight;

/// <summary>
/// The Pilot quad stepped a millisecond at a time against a free body integrated the way the physics world
/// integrates it, so a rate step can be read at the model's own resolution.
/// </summary>
public class PilotQuadTests(ITestOutputHelper output)
{
    private const float Ms = 0.001f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Body rates (°/s about x pitch, y yaw, z roll) every millisecond for a set point held from 0.1 s to 0.4 s.</summary>
    private static List<Vector3> StepResponse(Vector3 setPoint, float throttle)
    {
        var airframe = PilotAirframe.Default;
        var quad = new PilotQuad(airframe);
        var q = Quaternion.Identity;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        var trace = new List<Vector3>();
        for (int k = 0; k < 700; k++)
        {
            float t = k * Ms;
            var sp = t is >= 0.1f and < 0.4f ? setPoint : Vector3.Zero;
            // Lifted off first, so the controller flies with its full authority.
            var (force, torque) = quad.Step(q, v, w, Gravity, sp * (MathF.PI / 180f), t < 0.05f ? 0.3f : throttle, Ms);
            w += Vector3.Transform(Vector3.Transform(torque, Quaternion.Conjugate(q)) / airframe.Inertia, q) * Ms;
            v += (force / airframe.Mass + Gravity) * Ms;
            if (w != Vector3.Zero) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), w.Length() * Ms) * q);
            trace.Add(quad.BodyRates * (180f / MathF.PI));
        }
        return trace;
    }

    public static TheoryData<string, Vector3, float> Steps() => new()
    {
        { "roll 670 at hover", new Vector3(0f, 0f, -670f), 0.32f },
        { "roll 900 at full throttle", new Vector3(0f, 0f, -900f), 1f },
        { "pitch 900 at zero throttle", new Vector3(900f, 0f, 0f), 0f },
        { "pitch -800 at hover", new Vector3(-800f, 0f, 0f), 0.32f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_rate_step_rises_10_to_90_percent_in_under_50_ms_with_at_most_ten_percent_overshoot(string name, Vector3 setPoint, float throttle)
    {
        var axis = Vector3.Normalize(setPoint);
        float target = setPoint.Length();
        var trace = StepResponse(setPoint, throttle).Select(r => Vector3.Dot(r, axis)).ToList();
        int start = 100;
        int t10 = trace.FindIndex(start, r => r >= 0.1f * target);
        int t90 = trace.FindIndex(start, r => r >= 0.9f * target);
        float peak = trace.Skip(start).Take(300).Max();
        float settled = trace[399];
        output.WriteLine($"{name}: rise {t90 - t10} ms, peak {peak:F0}, at 0.3 s {settled:F0} of {target:F0}");
        Assert.InRange(t90 - t10, 1, 49);
        Assert.InRange(peak, target, 1.1f * target);
        Assert.InRange(settled, 0.98f * target, 1.02f * target);

        // Released, it runs down to rest and does not swing back beyond a tenth.
        var after = trace.Skip(400).ToList();
        Assert.True(after[10] > 0.3f * target, "a dead stop");
        Assert.True(after.Min() > -0.1f * target);
        Assert.InRange(after[^1], -0.02f * target, 0.02f * target);
    }

    [Fact]
    public void On_the_ground_before_a_take_off_the_motors_only_idle_whatever_the_sticks_ask()
    {
        var quad = new PilotQuad(PilotAirframe.Default);
        quad.Step(Quaternion.Identity, Vector3.Zero, new Vector3(0.3f, 0f, 0f), Gravity, new Vector3(10f, 5f, -10f), 0f, 0.02f);
        for (int i = 0; i < 4; i++) Assert.Equal(0f, quad.MotorCommand(i));
        Assert.Equal(Vector3.Zero, quad.Controller.ITerm);
    }

    [Fact]
    public void The_motors_follow_a_throttle_step_with_their_time_constant()
    {
        var airframe = PilotAirframe.Default;
        var quad = new PilotQuad(airframe);
        // Settled at idle first.
        quad.Step(Quaternion.Identity, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, 0f, 0.5f);
        Assert.Equal(airframe.IdleSpeed, quad.MotorSpeed(0), 4);
        quad.Step(Quaternion.Identity, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, 1f, airframe.MotorTimeConstant);
        float expected = airframe.IdleSpeed + (1f - airframe.IdleSpeed) * (1f - MathF.Exp(-1f));
        Assert.Equal(expected, quad.MotorSpeed(0), 2);
    }
}
