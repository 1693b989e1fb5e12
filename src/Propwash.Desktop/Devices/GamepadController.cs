using Propwash.Engine.Input;
using Raylib_cs;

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

    // Button n is the window library's button n + 1. It reports buttons only for the pads it has a mapping for,
    // which are gamepads, so every pad it reads walks the menus.
    public Key MenuKeyOf(int button) => (GamepadButton)(button + 1) switch
    {
        GamepadButton.LeftFaceUp => Key.Up,
        GamepadButton.LeftFaceDown => Key.Down,
        GamepadButton.LeftFaceLeft => Key.Left,
        GamepadButton.LeftFaceRight => Key.Right,
        GamepadButton.RightFaceDown => Key.Enter,
        GamepadButton.RightFaceRight => Key.Escape,
        GamepadButton.RightFaceUp => Key.T,
        GamepadButton.MiddleLeft => Key.C,
        GamepadButton.MiddleRight => Key.Escape,
        _ => Key.None,
    };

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
