using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Cameras;

/// <summary>
/// A levelling rig: in the rate modes (acro, Pilot) it takes the drone's whole rotation; in stabilized flight it drops the
/// rotation about x so the horizon stays level in pitch.
/// </summary>
public sealed class GimbalCamera : Behaviour
{
    public Transform? t;
    public DroneController? dc;

    public override void LateUpdate()
    {
        if (t is null || dc is null) return;
        if (dc.flightMode != DroneController.FlightMode.Stable)
        {
            Transform.Rotation = t.Rotation;
        }
        else
        {
            var e = t.EulerAngles;
            Transform.EulerAngles = new(0f, e.Y, e.Z);
        }
    }
}
