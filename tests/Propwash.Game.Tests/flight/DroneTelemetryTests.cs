/*
 * Checks the height, speed and tilt that a drone publishes in droneData, by advancing game time
 * and comparing the readings with the state of its body. The first test loads the flight scene and
 * ticks the runtime itself; the others suspend a drone through a FlightRig. Height and speed lag
 * behind the body, so how far time is advanced before a read decides what each test proves.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Flight;

public class DroneTelemetryTests
{
    [Fact]
    public void Height_and_speed_refresh_on_alternate_quarter_seconds_and_tilt_every_frame()
    {
        using var runtime = new Runtime();
        var drone = FlightTestScene.Load(runtime);
        // The 1e-6 margin keeps clock rounding from adding an extra 0.05 s tick.
        void TickTo(double seconds)
        {
            while (runtime.Clock.GameTime < seconds - 1e-6) runtime.Tick(0.05f);
        }

        TickTo(0.2);
        var data = drone.droneData!;
        Assert.InRange(data.height, 0.01f, 0.05f); // standing on its pad
        Assert.Equal(0f, data.speed);

        TickTo(0.25);
        // Done after 0.25 s, so the stale height and speed at 0.3 s show that only tilt has been
        // refreshed.
        drone.ResetDrone(new Vector3(0f, 20f, 0f), MathX.FromEuler(0f, 45f, 0f));
        drone.ourDrone.Velocity = new Vector3(0f, 0f, 6f);

        TickTo(0.3);
        Assert.InRange(data.height, 0.01f, 0.05f);
        Assert.Equal(0f, data.speed);
        Assert.Equal(45f, data.tilt.Y, 2);

        TickTo(0.55);
        Assert.InRange(data.height, 19f, 20f);
        Assert.Equal(MathX.Round(drone.velocity), data.speed);
        Assert.InRange(data.speed, 5f, 7f);
    }

    [Fact]
    public void Height_is_zero_with_nothing_below_within_a_hundred_metres()
    {
        using var rig = new FlightRig();
        rig.Suspend(new Vector3(0f, 150f, 0f), Quaternion.Identity);
        rig.Advance(0.6);
        Assert.Equal(0f, rig.Drone.droneData!.height);

        rig.Suspend(new Vector3(0f, 80f, 0f), Quaternion.Identity);
        rig.Advance(0.6);
        Assert.Equal(80f, rig.Drone.droneData.height, 1);
    }

    [Fact]
    public void Speed_rounds_halves_to_even()
    {
        using var rig = new FlightRig();
        rig.Suspend(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        rig.Body.LinearDamping = 0f;
        rig.Drone.Cd = 0f;
        // Halfway between 2 and 3: rounding to even gives 2, rounding up 3.
        rig.Body.Velocity = new Vector3(2.5f, 0f, 0f);
        rig.Advance(0.55);
        Assert.Equal(2.5f, rig.Drone.velocity, 3);
        Assert.Equal(2f, rig.Drone.droneData!.speed);
    }
}
