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
}
