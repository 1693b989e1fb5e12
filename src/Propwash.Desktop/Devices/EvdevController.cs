/*
 * Presents an EvdevDevice to the engine as an IControllerDevice. Connection, axis and button
 * members forward to the device on each read, so they show whatever it holds at that moment and
 * keep no copy here.
 */
using Propwash.Desktop.Devices.Evdev;
using Propwash.Engine.Input;

namespace Propwash.Desktop.Devices;

/// <summary>A joystick or transmitter read through evdev, as an engine controller.</summary>
internal sealed class EvdevController(EvdevDevice device) : IControllerDevice
{
    public EvdevDevice Device { get; } = device;

    public string Name => Device.Name;

    /// <summary>
    /// Built once at construction, unlike the forwarding members, so it stays the same object for
    /// this controller's lifetime.
    /// </summary>
    public ControllerIdentity Identity { get; } = new(device.Name, device.Id.Vendor, device.Id.Product, device.Serial, device.PhysicalPath);

    public bool IsConnected => Device.IsConnected;

    public int AxisCount => Device.AxisCount;

    public float ReadAxis(int index) => Device.ReadAxis(index);

    public int ButtonCount => Device.ButtonCount;

    public ulong ButtonsHeld => Device.ButtonsHeld;

    public ulong ButtonsPressed => Device.ButtonsPressed;

    public Key MenuKeyOf(int button)
    {
        // The unsigned cast rejects negative indexes with the same comparison, since -1 becomes
        // 4294967295.
        if (!Device.WalksMenus || (uint)button >= (uint)Device.ButtonCount) return Key.None;
        // The choice goes by the button's evdev code, not its index, so it does not depend on how
        // the device orders its buttons.
        return Device.ButtonCode(button) switch
        {
            EvdevCodes.BtnDpadUp => Key.Up,
            EvdevCodes.BtnDpadDown => Key.Down,
            EvdevCodes.BtnDpadLeft => Key.Left,
            EvdevCodes.BtnDpadRight => Key.Right,
            EvdevCodes.BtnSouth => Key.Enter,
            EvdevCodes.BtnEast => Key.Escape,
            EvdevCodes.BtnNorth => Key.T,
            EvdevCodes.BtnSelect => Key.C,
            EvdevCodes.BtnStart => Key.Escape,
            _ => Key.None,
        };
    }

    public void Poll()
    {
        // The controller source reads every device's events once a frame.
    }
}
