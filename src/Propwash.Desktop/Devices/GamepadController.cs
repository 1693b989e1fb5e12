using Propwash.Engine.Input;

namespace Propwash.Desktop.Devices;

/// <summary>One gamepad slot of the window library as an engine controller.</summary>
internal sealed class GamepadController(IGamepadBackend backend, int slot, string name) : IControllerDevice
{
    public int Slot { get; } = slot;

    public string Name { get; } = name;

    // The window library tells only the name; its slot stands for the port.
    public ControllerIdentity Identity { get; } = new(name, Location: "gamepad slot " + (slot + 1));

    public bool IsConnected => backend.IsAvailable(Slot);

    public int AxisCount => IsConnected ? backend.AxisCount(Slot) : 0;

    public float ReadAxis(int index) => (uint)index < (uint)AxisCount ? backend.Axis(Slot, index) : 0f;

    public string Remark { get; init; } = "";

    public int ButtonCount => IsConnected ? backend.ButtonCount : 0;

    public ulong ButtonsHeld { get; private set; }

    public ulong ButtonsPressed { get; private set; }

    /// <summary>The window library reads gamepads with its other events; this takes its buttons for the frame.</summary>
    public void Poll()
    {
        ulong held = 0, pressed = 0;
        int count = Math.Min(ButtonCount, 64);
        for (int b = 0; b < count; b++)
        {
            if (backend.IsButtonDown(Slot, b)) held |= 1UL << b;
            if (backend.WasButtonPressed(Slot, b)) pressed |= 1UL << b;
        }
        (ButtonsHeld, ButtonsPressed) = (held, pressed);
    }
}
