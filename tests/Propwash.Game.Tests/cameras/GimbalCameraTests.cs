/*
 * Checks which drone angles a gimbal camera takes over in each flight mode. The drone is posed at
 * pitch 20, heading 30 and roll 10 and the runtime ticked twice; stabilized flight must show pitch
 * 0, acro 20, with heading and roll carried over in both.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Cameras;

public class GimbalCameraTests
{
    [Theory]
    [InlineData(DroneController.FlightMode.Stable, 0f)]
    [InlineData(DroneController.FlightMode.Acro, 20f)]
    public void Stabilized_flight_drops_the_pitch_and_acro_keeps_it(DroneController.FlightMode mode, float expectedPitch)
    {
        var runtime = new Runtime();
        var drone = runtime.CreateObject("drone");
        drone.Transform.EulerAngles = new Vector3(20, 30, 10);
        var dc = drone.AddComponent<DroneController>();
        // The controller only supplies the flight mode here, so the pose set above is the one the
        // gimbal follows.
        dc.Enabled = false;
        dc.flightMode = mode;
        var gimbal = runtime.CreateObject("gimbal").AddComponent(new GimbalCamera { t = drone.Transform, dc = dc });
        runtime.Tick(1 / 60f);
        runtime.Tick(1 / 60f);
        var e = gimbal.Transform.EulerAngles;
        Assert.True(Vector3.Distance(new Vector3(expectedPitch, 30, 10), e) < 1e-2f, e.ToString());
    }
}
