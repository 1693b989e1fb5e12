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

    public void Poll()
    {
        // The window library reads gamepads with its other events.
    }
}
