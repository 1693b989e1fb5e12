/*
 * Feeds NaN, infinity and a zero maximum speed into the flight models and checks that the drone's
 * body stays finite and that the problem is logged a single time. One test damages the settings of
 * a FlightRig, flies, applies ordinary settings and flies again; the other builds a bare
 * DroneMovementAcro with one bad parameter. Both share AssertFinite for the body's state.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Flight;

/// <summary>Undefined numbers reaching the flight models never reach the drone's body.</summary>
public class NonFiniteFlightTests
{
    /// <summary>
    /// Break picks the setting to damage by words in these names, so a new case needs wording that
    /// it matches. "NaN command" matches none, and the test itself turns it into a NaN pitch input.
    /// </summary>
    public static TheoryData<string> Faults() => new()
    {
        "stabilized, NaN pitch rate", "stabilized, NaN tilt limit", "stabilized, NaN damping", "stabilized, infinite throttle",
        "acro, NaN yaw rate", "acro, infinite throttle", "NaN command",
    };

    private static void Break(FlightRig rig, string fault)
    {
        var r = rig.Settings;
        if (fault.StartsWith("acro")) r.toggleStableAcro = 1;
        if (fault.Contains("pitch rate")) r.sliderPitch = float.NaN;
        if (fault.Contains("tilt limit")) r.sliderMaxDroneTilt = float.NaN;
        if (fault.Contains("damping")) r.piD = float.NaN;
        if (fault.Contains("yaw rate")) r.sliderYaw = float.NaN;
        if (fault.Contains("infinite throttle")) r.sliderThrottle = float.PositiveInfinity;
    }

    private static void AssertFinite(Rigidbody body)
    {
        // One NaN in position, velocity or rotation would spread into later steps, so each
        // component is tested.
        foreach (var v in new[] { body.Transform.Position, body.Velocity, body.AngularVelocity })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v}");
        var q = body.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{q}");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_drone_skips_undefined_steps_says_so_once_and_flies_again_when_the_cause_is_gone(string fault)
    {
        using var rig = new FlightRig();
        rig.Advance(0.5);
        Break(rig, fault);
        float pitch = fault == "NaN command" ? float.NaN : 0.3f;

        rig.Fly(pitch, -0.2f, 0.5f, 0.4f, 1.0);

        AssertFinite(rig.Body);
        // A whole second of undefined steps must leave one log line, not one a step.
        var line = Assert.Single(rig.Runtime.Log.Errors);
        Assert.Contains("not a finite number", line);

        FirstRunSettings.ApplyTo(rig.Settings);
        var before = rig.Body.Transform.Position;
        rig.Fly(0f, 0f, 1f, 0f, 1.0);
        AssertFinite(rig.Body);
        // Being finite is not enough: the climb shows that the drone obeys its controls again.
        Assert.True(rig.Body.Transform.Position.Y > before.Y + 0.5f, $"climbed from {before} to {rig.Body.Transform.Position}");
        Assert.Single(rig.Runtime.Log.Errors);
    }

    [Theory]
    [InlineData("rates")]
    [InlineData("thrust")]
    [InlineData("speed scale")]
    public void The_acro_drone_never_writes_an_undefined_force_rate_or_damping(string fault)
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("acro drone");
        obj.Transform.Position = new Vector3(0f, 50f, 0f);
        var body = obj.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false });
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.28f, 0.05f, 0.28f) });
        var propeller = runtime.CreateObject("prop", obj.Transform);
        // One fault at a time. For "speed scale" the parameter is 0, itself finite, and the
        // undefined number first appears when the drone calculates with it.
        var acro = new DroneMovementAcro
        {
            proppelers = [propeller, propeller, propeller, propeller],
            maxThrottleForce = fault == "thrust" ? float.PositiveInfinity : 10f,
            maxSpeed = fault == "speed scale" ? 0f : 100f,
            maxDrag = 1f,
            maxAngularDrag = 5f,
            minAngularDrag = 0.5f,
            angularDragZeroingTime = 2f,
            maxRollForce = fault == "rates" ? float.NaN : 0.2f,
            maxPitchForce = 0.2f,
            maxRotateForce = 0.2f,
        };
        obj.AddComponent(acro);
        acro.Vertical_IK = 0.5f;
        acro.Vertical_WS = 0.5f;
        for (int i = 0; i < 30; i++) runtime.Tick(0.02f);

        AssertFinite(body);
        // The damping values can be spoiled too, and AssertFinite does not look at them.
        Assert.True(float.IsFinite(body.LinearDamping) && float.IsFinite(body.AngularDamping));
        Assert.Contains("not a finite number", Assert.Single(runtime.Log.Errors));
        runtime.Dispose();
    }
}
