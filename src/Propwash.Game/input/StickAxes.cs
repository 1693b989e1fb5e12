namespace Propwash.Game.Input;

/// <summary>Names of the virtual axes the on-screen sticks feed and the input pipeline reads.</summary>
public static class StickAxes
{
    public const string Pitch = "ForwardBackward";
    public const string Roll = "TiltLeftRight";
    public const string Throttle = "IK";
    public const string Yaw = "RotateLeftRight";
}
