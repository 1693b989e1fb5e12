/*
 * Covers the ways a drone crashes and what follows. Resting upside down uses up an allowance of
 * 1.5 s, water ends the flight at once, and Crashed can be called directly; all three disable the
 * drone and raise OnCrashed, which the tests count. The scene's coordinator listens to that event
 * and re-arms the drone three seconds later, so checks on a wreck have to finish before then.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Flight;

public class DroneCrashTests
{
    /// <summary>
    /// Half a turn of roll, so the heading stays at zero.
    /// </summary>
    private static readonly Quaternion UpsideDown = MathX.FromEuler(0f, 0f, 180f);

    /// <summary>An acro drone (nothing rights it) with its crashes counted.</summary>
    private static (FlightRig Rig, Func<int> Crashes) AcroRig()
    {
        var rig = new FlightRig(s => s.toggleStableAcro = 1);
        int crashes = 0;
        rig.Drone.OnCrashed += () => crashes++;
        // The count is handed out as a function because a plain int in the tuple would be copied
        // while still zero.
        return (rig, () => crashes);
    }

    [Fact]
    public void Resting_upside_down_crashes_once_the_rest_adds_up_to_more_than_one_and_a_half_seconds()
    {
        var (rig, crashes) = AcroRig();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // disposes the rig when the test ends.
        using var _ = rig;
        rig.Drone.ResetDrone(FlightTestScene.DroneStart, UpsideDown);
        rig.Advance(1.4);
        Assert.Equal(0, crashes());
        Assert.True(rig.Drone.Enabled);
        // The field counts down: 1.5 s less 1.4 s of rest leaves about 0.1 s.
        Assert.InRange(rig.Drone.countTheTimeTheDroneIsUpsideDown, 0.05f, 0.15f);

        rig.Advance(0.15);
        Assert.Equal(1, crashes());
        Assert.False(rig.Drone.Enabled);
        Assert.False(rig.Drone.GetComponent<ElisaScript>()!.Enabled);
        Assert.True(rig.Drone.IsCrashed);
        // The crash itself refills the allowance, ready for the next flight.
        Assert.Equal(1.5f, rig.Drone.countTheTimeTheDroneIsUpsideDown);
    }

    [Fact]
    public void Two_one_second_rests_crash_during_the_second()
    {
        var (rig, crashes) = AcroRig();
        using var _ = rig;
        rig.Drone.ResetDrone(FlightTestScene.DroneStart, UpsideDown);
        rig.Advance(1.0);
        // Righted and flown for a while: the allowance is not given back.
        rig.Drone.ResetDrone(FlightTestScene.DroneStart, Quaternion.Identity);
        rig.Fly(0f, 0f, 0.3f, 0f, 1.0);
        Assert.Equal(0, crashes());
        // One second of rest has left 0.5 s. Neither the reset nor the upright flight gives any of
        // it back, so the second rest crashes after about half a second.
        Assert.InRange(rig.Drone.countTheTimeTheDroneIsUpsideDown, 0.45f, 0.55f);

        rig.Drone.ResetDrone(FlightTestScene.DroneStart, UpsideDown);
        rig.Advance(0.45);
        Assert.Equal(0, crashes());
        rig.Advance(0.15);
        Assert.Equal(1, crashes());
    }

    [Fact]
    public void Sliding_upside_down_never_uses_up_the_allowance()
    {
        var (rig, crashes) = AcroRig();
        using var _ = rig;
        rig.Suspend(new Vector3(0, 10, 0), UpsideDown);
        // The re-arm's linear damping slows it from 4 m/s to about 1.6 m/s in these 3 s.
        rig.Body.Velocity = new Vector3(4f, 0f, 0f);
        rig.Advance(3.0);
        // Resting means a speed below 1 m/s, so the drone must still be above that at the end for
        // the test to hold.
        Assert.True(rig.Drone.velocity >= 1f);
        Assert.Equal(0, crashes());
        // Exact equality: not a single step may have been counted.
        Assert.Equal(1.5f, rig.Drone.countTheTimeTheDroneIsUpsideDown);
    }

    /// <summary>
    /// Hanging still is not enough; the drone must also be close to fully inverted. A roll of 140°
    /// is already too far from it to count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f)]   // on its side
    [InlineData(0f, 0f, -90f)]
    [InlineData(90f, 0f, 0f)]   // nose down
    [InlineData(0f, 0f, 140f)]  // 40° from straight down
    public void Resting_in_any_other_attitude_never_crashes(float pitch, float heading, float roll)
    {
        var (rig, crashes) = AcroRig();
        using var _ = rig;
        rig.Suspend(new Vector3(0, 10, 0), MathX.FromEuler(pitch, heading, roll));
        rig.Advance(3.0);
        Assert.Equal(0, crashes());
        Assert.Equal(1.5f, rig.Drone.countTheTimeTheDroneIsUpsideDown);
    }

    [Fact]
    public void Water_crashes_the_drone_at_once_and_damps_its_fall()
    {
        using var rig = new FlightRig();
        int crashes = 0;
        rig.Drone.OnCrashed += () => crashes++;
        // Hovering over the water first shows that the crash comes from entering the volume, not
        // from being near it.
        rig.Drone.ResetDrone(FlightTestScene.WaterCentre + new Vector3(0, 2f, 0), Quaternion.Identity);
        rig.Advance(0.5);
        Assert.Equal(0, crashes);

        rig.Drone.ResetDrone(FlightTestScene.WaterCentre, Quaternion.Identity);
        rig.Advance(0.05);
        Assert.Equal(1, crashes);
        Assert.False(rig.Drone.Enabled);
        // Water raises the linear damping from the usual 0.3 to 10.
        Assert.Equal(10f, rig.Body.LinearDamping);
        Assert.True(rig.Drone.IsCrashed);
    }

    [Fact]
    public void A_volume_with_another_label_does_nothing()
    {
        using var rig = new FlightRig();
        int crashes = 0;
        rig.Drone.OnCrashed += () => crashes++;
        var volume = rig.Runtime.CreateObject("Checkpoint");
        // The volume is a trigger just like water and the drone starts at its centre; only the tag
        // differs, so the tag must decide.
        volume.Tag = "Respawn";
        volume.Transform.Position = new Vector3(30f, 5f, 0f);
        volume.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });

        rig.Drone.ResetDrone(new Vector3(30f, 5f, 0f), Quaternion.Identity);
        rig.Advance(0.1);
        Assert.Equal(0, crashes);
        Assert.True(rig.Drone.Enabled);
        Assert.Equal(0.3f, rig.Body.LinearDamping);
    }

    [Fact]
    public void A_wreck_falling_into_water_is_damped_and_reported_once_more()
    {
        using var rig = new FlightRig();
        int crashes = 0;
        rig.Drone.OnCrashed += () => crashes++;
        rig.Drone.Crashed();
        Assert.Equal(1, crashes);

        // Disabled now, it still gets the water entry.
        rig.Drone.Transform.Position = FlightTestScene.WaterCentre + new Vector3(0f, 1.5f, 0f);
        // One second is enough to fall in and still well short of the three-second re-arm.
        // Subscribers must therefore cope with a second OnCrashed for the same wreck.
        rig.Advance(1.0);
        Assert.Equal(2, crashes);
        Assert.Equal(10f, rig.Body.LinearDamping);
        Assert.False(rig.Drone.Enabled);
    }

    [Fact]
    public void A_crash_on_demand_without_subscribers_only_disables_the_two_components()
    {
        using var rig = new FlightRig();
        rig.Coordinator.SceneObject.Destroy(); // drops the coordinator's subscription
        // With nobody subscribed the event is null, and raising it must not throw.
        rig.Drone.Crashed();
        Assert.False(rig.Drone.Enabled);
        Assert.False(rig.Drone.GetComponent<ElisaScript>()!.Enabled);
    }

    [Fact]
    public void A_crashed_drone_freezes_its_telemetry_and_the_coordinator_rearms_it_three_seconds_later()
    {
        using var rig = new FlightRig();
        rig.Fly(0f, 0f, 0.5f, 0f, 1.0);
        rig.Drone.Crashed();
        var frozen = rig.Drone.droneData!.tilt;
        float frozenHeight = rig.Drone.droneData.height;
        rig.Advance(2.9);
        Assert.False(rig.Drone.Enabled);
        Assert.Equal(frozen, rig.Drone.droneData.tilt);
        Assert.Equal(frozenHeight, rig.Drone.droneData.height);
        // The count is already 1 because arming at the start of the scene counts too.
        Assert.Equal(1, rig.Coordinator.RearmCount);

        // 2.9 s and then 0.2 s more bracket the three-second delay.
        rig.Advance(0.2);
        Assert.Equal(2, rig.Coordinator.RearmCount);
        Assert.True(rig.Drone.Enabled);
        Assert.False(rig.Drone.IsCrashed);
        // A little slack, since the re-armed drone has moved freely for up to 0.1 s.
        Assert.True(Vector3.Distance(FlightTestScene.DroneStart, rig.Drone.Position) < 0.02f);
    }
}
