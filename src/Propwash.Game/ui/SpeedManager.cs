using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// A stand-alone velocity read-out in kilometres per hour with two decimals: the speed, and the climb rate
/// coloured by its sign (a standstill counts as sinking).
/// </summary>
public sealed class SpeedManager : Behaviour
{
    public Rigidbody trackingObject = null!;
    public Text droneVelocity = null!, droneYVelocity = null!;
    public Color positiveNumberColor = new(0.45f, 1f, 0.5f), negativeNumberColor = new(1f, 0.45f, 0.4f);

    // One per read-out: each remembers the value it last wrote.
    private readonly NumberTexts _speeds = new(2, "", 100000);
    private readonly NumberTexts _climbSpeeds = new(2, "", 100000);

    public override void LateUpdate()
    {
        var v = trackingObject.Velocity;
        _speeds.Write(droneVelocity, v.Length() * 3.6f);
        _climbSpeeds.Write(droneYVelocity, v.Y * 3.6f);
        droneYVelocity.Color = v.Y > 0f ? positiveNumberColor : negativeNumberColor;
    }
}
