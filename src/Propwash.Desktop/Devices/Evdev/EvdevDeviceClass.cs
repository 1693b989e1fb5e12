namespace Propwash.Desktop.Devices.Evdev;

/// <summary>What kind of input device an evdev node is, as far as reading sticks is concerned.</summary>
public enum EvdevDeviceClass
{
    /// <summary>Joysticks, gamepads and RC transmitters: analogue axes to read.</summary>
    Joystick,
    /// <summary>Keyboards and remote controls.</summary>
    Keyboard,
    /// <summary>Mice, touchpads, touchscreens and drawing tablets.</summary>
    Pointer,
    /// <summary>Motion sensors, including those of gamepads.</summary>
    Accelerometer,
    /// <summary>Anything else: buttons, switches, a lone wheel.</summary>
    Other,
}
