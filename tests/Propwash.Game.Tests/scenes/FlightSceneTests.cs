using System.Numerics;
using Propwash.Engine;
using Xunit.Abstractions;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Game.Tests.Scenes;

/// <summary>The drone flown through its command in the flight test scene, the beginner record current.</summary>
public class FlightSceneTests
{
    private readonly ITestOutputHelper _out;

    public FlightSceneTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// With tilt compensation on (the beginner record) centre stick tops the thrust up to carry the weight and
    /// the drag along the up axis, so only the body's linear damping brakes a climb; with it off the falling
    /// thrust of a climbing propeller and the drag brake it as well. The lift-off bursts are chosen accordingly.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(-1, 1.0)]
    public void It_lifts_off_at_half_throttle_and_holds_its_height_at_centre_throttle(int tiltCompensation, double liftOffSeconds)
    {
        using var rig = new FlightRig(s => s.toggleThrottleTiltStable = tiltCompensation);
        float ground = rig.Drone.Position.Y;
        Assert.Equal(0.3f, rig.Body.LinearDamping);
        rig.Fly(0f, 0f, -1f, 0f, 1.0);
        Assert.InRange(rig.Drone.Position.Y, ground - 0.02f, ground + 0.01f); // settled on the ground

        rig.Fly(0f, 0f, 0.5f, 0f, liftOffSeconds);
        _out.WriteLine($"after lift-off: y {rig.Drone.Position.Y:F3} vy {rig.Body.Velocity.Y:F3}");
        Assert.True(rig.Drone.Position.Y > ground + 0.1f, $"no lift-off: {rig.Drone.Position.Y}");
        Assert.True(rig.Body.Velocity.Y > 1f);

        rig.Fly(0f, 0f, 0f, 0f, 10.0);
        _out.WriteLine($"after 10 s at centre: y {rig.Drone.Position.Y:F3} vy {rig.Body.Velocity.Y:F3}");
        Assert.InRange(rig.Body.Velocity.Y, -0.1f, 0.1f);
        Assert.InRange(rig.Drone.Position.Y, 1f, 15f);
        Assert.True(rig.Drone.Enabled);
        Assert.Equal(0f, rig.Drone.EulerAngles.X, 3);

        // Still holding: the next seconds move it by centimetres.
        float y = rig.Drone.Position.Y;
        rig.Advance(2.0);
        Assert.InRange(rig.Drone.Position.Y - y, -0.2f, 0.2f);
    }

    [Fact]
    public void Full_pitch_in_stabilized_flight_tilts_to_the_limit_and_flies_forward()
    {
        using var rig = new FlightRig();
        rig.Fly(0f, 0f, 0.5f, 0f, 0.5);
        rig.Fly(0f, 0f, 0f, 0f, 3.0);
        float height = rig.Drone.Position.Y;

        rig.Fly(1f, 0f, 0f, 0f, 4.0);
        var euler = rig.Drone.EulerAngles;
        _out.WriteLine($"pitch {euler.X:F2}, v {rig.Body.Velocity}, y {rig.Drone.Position.Y:F2} from {height:F2}");
        Assert.Equal(30f, euler.X, 0);
        Assert.True(MathX.SignedDegrees(euler.Z) is > -0.01f and < 0.01f);
        Assert.True(rig.Body.Velocity.Z > 8f, $"forward speed {rig.Body.Velocity.Z}");
        Assert.InRange(rig.Body.Velocity.X, -0.01f, 0.01f);
        // The tilt is made up for: it neither sinks nor shoots up.
        Assert.InRange(rig.Drone.Position.Y, height - 1f, height + 5f);
        Assert.True(rig.Drone.Enabled);
    }

    [Fact]
    public void Full_roll_in_acro_for_one_second_turns_it_by_the_roll_rate()
    {
        using var rig = new FlightRig(s => s.toggleStableAcro = 1);
        rig.Fly(0f, 0f, 0.5f, 0f, 0.8);
        rig.Fly(0f, 0f, 0f, 0f, 1.0);
        Assert.True(rig.Drone.Position.Y > 3f);
        var forwardBefore = rig.Drone.Transform.Forward;
        var upBefore = rig.Drone.Transform.Up;

        rig.Drone.SetInputControl(new Vector4(0f, 1f, 0f, 0f));
        // Whole physics steps: 50 of them make the second.
        long start = rig.Runtime.Clock.PhysicsStepCount;
        while (rig.Runtime.Clock.PhysicsStepCount - start < 50) rig.Runtime.Tick(FlightRig.FrameSeconds);

        float turned = MathX.UnsignedAngle(upBefore, rig.Drone.Transform.Up);
        float forwardMoved = MathX.UnsignedAngle(forwardBefore, rig.Drone.Transform.Forward);
        _out.WriteLine($"turned {turned:F2}°, forward moved {forwardMoved:F3}°");
        Assert.Equal(2.5f * MathX.Rad2Deg, turned, 0);
        Assert.True(forwardMoved < 0.5f);
        // Rolled right: the right side went down, past the vertical.
        Assert.True(rig.Drone.Transform.Right.Y < -0.5f);
    }
}
