using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;

namespace Propwash.Game.UI;

/// <summary>
/// The pitch and roll read-outs: whole degrees as the telemetry stores them, in [0, 360), and two pictures
/// that turn with the drone (the pitch one the other way round, as the nose is seen from the side).
/// </summary>
public sealed class TiltManager : Behaviour
{
    public Text frontTilt = null!, sideTilt = null!;
    public Image frontTilt_visual = null!, sideTilt_visual = null!;
    public DroneData? droneData;

    // One per read-out: each remembers the value it last wrote.
    private readonly NumberTexts _degrees = new(0, "\u00b0", 720);
    private readonly NumberTexts _sideDegrees = new(0, "\u00b0", 720);

    public void SetDroneData(DroneData data) => droneData = data;

    public override void LateUpdate()
    {
        if (droneData is not { } data) return;
        _degrees.Write(frontTilt, data.tilt.X);
        _sideDegrees.Write(sideTilt, data.tilt.Z);
        frontTilt_visual.Widget.Rotation = -data.tilt.X;
        sideTilt_visual.Widget.Rotation = data.tilt.Z;
    }
}
