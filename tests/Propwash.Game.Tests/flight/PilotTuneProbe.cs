/*
 * Prints a rate step of the Pilot quad as text for tuning and asserts nothing, so it fails only if
 * the model throws. It integrates a free body in 1 ms steps and feeds the attitude and velocities
 * back into the quad each time.
 */
using System.Numerics;
using Propwash.Game.Flight;
using Xunit.Abstractions;

namespace Propwash.Game.Tests.Flight;

public class PilotTuneProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 670f, 0.32f)]
    [InlineData(1, 540f, 0.32f)]
    [InlineData(0, 900f, 0.05f)]
    [InlineData(2, 900f, 1f)]
    public void Probe(int axis, float rate, float throttle)
    {
        var quad = new PilotQuad(PilotAirframe.Default);
        var I = PilotAirframe.Default.Inertia;
        var q = Quaternion.Identity; var v = Vector3.Zero; var w = Vector3.Zero;
        float dt = 0.001f;
        // A positive roll turns about -Z, hence the negated unit vector.
        float target = rate * MathF.PI / 180f; var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : -Vector3.UnitZ; output.WriteLine($"axis {axis} rate {rate} thr {throttle}");
        for (int k = 0; k < 600; k++)
        {
            float t = k * dt;
            var sp = t < 0.1f ? Vector3.Zero : t < 0.4f ? unit * target : Vector3.Zero;
            // The first 50 ms run at 0.3 throttle to get airborne before the probed throttle
            // applies.
            var (f, tq) = quad.Step(q, v, w, new Vector3(0, -9.81f, 0), sp, k < 50 ? 0.3f : throttle, dt);
            // Torque is turned into body axes because the inertia is given along them.
            var bodyT = Vector3.Transform(tq, Quaternion.Conjugate(q));
            w += Vector3.Transform(bodyT / I, q) * dt;
            v += (f / 0.65f + new Vector3(0, -9.81f, 0)) * dt;
            float ang = w.Length() * dt;
            if (ang > 0) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), ang) * q);
            if (k % 5 == 0) output.WriteLine($"{t:F3} roll {Vector3.Dot(quad.BodyRates, unit) * 180 / MathF.PI:F1} w {quad.BodyRates * 57.3f:F0} m {quad.MotorCommand(0):F2} {quad.MotorCommand(1):F2} {quad.MotorCommand(2):F2} {quad.MotorCommand(3):F2} I {quad.Controller.ITerm:F1}");
        }
    }
}
