namespace Propwash.Engine.Input;

/// <summary>
/// The "Joystick N" numbers that belong to one device for the whole run: <see cref="Count"/> numbers from
/// <see cref="FirstNumber"/> (1-based), its axes in its own order. <see cref="Device"/> is null while the device is away.
/// </summary>
public readonly record struct JoystickBlock(ControllerIdentity Identity, int FirstNumber, int Count, IControllerDevice? Device)
{
    /// <summary>The last number of the block.</summary>
    public int LastNumber => FirstNumber + Count - 1;
}
