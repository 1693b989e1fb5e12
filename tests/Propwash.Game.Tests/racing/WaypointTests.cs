/*
 * Tests when a Waypoint accepts a racer and where its centre lies. The direction and centre tests
 * use a bare Runtime with a single gate or trigger, as they need no race. The others start a race
 * in a RaceRig, then either move a body through the gate's trigger or call OnTrigged directly, and
 * read the result from the racer's record of completed waypoints.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Flight;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Racing;

public sealed class WaypointTests
{
    // Gate heading and pitch, the crossing velocity's angle from the gate's forward axis (turned about the
    // gate's up axis, so 180 is straight backwards), and whether the entry counts.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 45f, true)]
    [InlineData(0f, 0f, 89f, true)]
    [InlineData(0f, 0f, 90f, false)]
    [InlineData(0f, 0f, -90f, false)]
    [InlineData(0f, 0f, 91f, false)]
    [InlineData(0f, 0f, 135f, false)]
    [InlineData(0f, 0f, 180f, false)]
    [InlineData(0f, 0f, -60f, true)]
    [InlineData(90f, 0f, 0f, true)]
    [InlineData(90f, 0f, 180f, false)]
    [InlineData(-135f, 0f, 30f, true)]
    [InlineData(-135f, 0f, 150f, false)]
    [InlineData(200f, 25f, 0f, true)]
    [InlineData(200f, 25f, 180f, false)]
    public void An_entry_counts_only_with_a_velocity_along_the_gate_forward(float headingDeg, float pitchDeg, float angleDeg, bool counts)
    {
        using var runtime = new Runtime();
        var gate = runtime.CreateObject("Gate").AddComponent<Waypoint>();
        gate.Transform.Rotation = MathX.FromEuler(pitchDeg, headingDeg, 0f);
        // Turning about the gate's own up axis keeps the angle between velocity and forward equal
        // to angleDeg, however the gate is turned or pitched.
        var turn = Quaternion.CreateFromAxisAngle(gate.Transform.Up, angleDeg * MathX.Deg2Rad);
        // What matters is the part of the velocity along forward: at 89 degrees 12 m/s leaves
        // about 0.21 m/s, which still counts, while at 90 nothing is left but rounding.
        var velocity = Vector3.Transform(gate.Transform.Forward, turn) * 12f;

        Assert.Equal(counts, gate.IsEnteredFromCorrectSide(velocity));
    }

    [Fact]
    public void A_zero_velocity_passes_nothing()
    {
        using var runtime = new Runtime();
        var gate = runtime.CreateObject("Gate").AddComponent<Waypoint>();
        Assert.False(gate.IsEnteredFromCorrectSide(Vector3.Zero));
    }

    [Fact]
    public void Flying_backwards_through_a_gate_does_not_pass_it_and_flying_forwards_then_does()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        var gate = rig.Gate(0, 0);

        rig.FlyThrough(gate, -gate.Transform.Forward);
        Assert.Empty(rig.Record!.completedWaypoints);

        // The refused entry must not use the gate up: the same gate still counts once it is flown
        // the right way.
        rig.Pass(gate);
        Assert.Equal(gate, Assert.Single(rig.Record!.completedWaypoints));
    }

    [Fact]
    public void A_crashed_drone_tumbling_through_a_gate_passes_nothing()
    {
        using var rig = new RaceRig();
        var drone = DroneBuilder.Build(rig.Runtime, new Vector3(-20f, 10f, -20f), Quaternion.Identity);
        rig.Runtime.Tick(RaceRig.FrameSeconds);
        rig.Controller.StartTrack(0, drone.SceneObject);
        // Crashed after the start, so the drone already carries a race record. Gate order and
        // direction are both right below, which leaves the crash as the reason that nothing
        // counts.
        drone.Crashed();
        // Without this, 0.8 s of fall under earth gravity would drop the drone about 3 m, away
        // from the line through the gate.
        drone.ourDrone.UseGravity = false;
        var gate = rig.Gate(0, 0);
        drone.Transform.Position = gate.Center - gate.Transform.Forward * 3f;
        drone.ourDrone.Velocity = gate.Transform.Forward * 8f;
        drone.ourDrone.AngularVelocity = new Vector3(6f, 0f, 4f);

        rig.Advance(0.8);

        Assert.True(drone.IsCrashed);
        Assert.Empty(drone.GetComponent<TrackRacerData>()!.completedWaypoints);
    }

    [Fact]
    public void A_shape_on_an_object_without_a_racer_record_is_ignored()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        // A child of the racer, whose record sits one level up. The gate must look at the shape's
        // own object and not climb to its parent.
        var probe = rig.Runtime.CreateObject("Probe", rig.Racer.Transform).AddComponent(new BoxCollider { Size = new Vector3(0.1f) });

        rig.Gate(0, 0).OnTrigged(probe);

        Assert.Empty(rig.Record!.completedWaypoints);
    }

    [Fact]
    public void The_trigger_centre_is_the_middle_of_the_joint_box_of_its_active_shapes()
    {
        using var runtime = new Runtime();
        var obj = runtime.CreateObject("Trigger");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        var trigger = obj.AddComponent<WaypointTrigger>();
        // With no shapes to box in, the centre falls back to the object's position.
        Assert.Equal(new Vector3(1f, 2f, 3f), trigger.Center);

        obj.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var side = runtime.CreateObject("Side", obj.Transform);
        // Six units from an object at x 1 puts the sphere at world x 7, where it spans 6 to 8; the
        // box spans 0 to 2.
        side.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        side.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        // Joint box x from 0 to 8 (not the mean of the two centres, 4), y and z round the object.
        Assert.Equal(new Vector3(1f + 3f, 2f, 3f), trigger.Center, new Vector3Tolerance(1e-4f));

        var hidden = runtime.CreateObject("Hidden", obj.Transform);
        // Were it counted, this box would span x from -24 to 26, swallow the other two and pull
        // the centre back to x 1.
        hidden.AddComponent(new BoxCollider { Size = new Vector3(50f) });
        hidden.SetActive(false);
        Assert.Equal(new Vector3(4f, 2f, 3f), trigger.Center, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void A_gate_without_a_trigger_has_its_own_position_as_centre()
    {
        using var runtime = new Runtime();
        var gate = runtime.CreateObject("Gate").AddComponent<Waypoint>();
        // Moved after the component was added, so a centre fixed at that moment would be out of
        // date.
        gate.Transform.Position = new Vector3(4f, 5f, 6f);
        Assert.Equal(new Vector3(4f, 5f, 6f), gate.Center);
    }
}
