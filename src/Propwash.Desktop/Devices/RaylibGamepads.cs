using Raylib_cs;

namespace Propwash.Desktop.Devices;

/// <summary>Raylib's four gamepad slots.</summary>
internal sealed class RaylibGamepads : IGamepadBackend
{
    public int SlotCount => 4;

    public bool IsAvailable(int slot) => Raylib.IsGamepadAvailable(slot);

    public string Name(int slot) => Raylib.GetGamepadName_(slot) ?? $"Gamepad {slot + 1}";

    public int AxisCount(int slot) => Raylib.GetGamepadAxisCount(slot);

    public float Axis(int slot, int axis) => Raylib.GetGamepadAxisMovement(slot, (GamepadAxis)axis);

    // Raylib's buttons run from 1 (left face up) to 17 (right thumb); 0 is "unknown". Button n here is raylib's n + 1.
    public int ButtonCount => 17;

    public bool IsButtonDown(int slot, int button) => Raylib.IsGamepadButtonDown(slot, (GamepadButton)(button + 1));

    public bool WasButtonPressed(int slot, int button) => Raylib.IsGamepadButtonPressed(slot, (GamepadButton)(button + 1));
}
