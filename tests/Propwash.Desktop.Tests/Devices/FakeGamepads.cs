using Propwash.Desktop.Devices;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>Four gamepad slots that tests plug and unplug, with buttons in the window library's layout that tests hold.</summary>
internal sealed class FakeGamepads : IGamepadBackend
{
    private readonly (string Name, float[] Axes)?[] _slots = new (string, float[])?[4];
    private readonly ulong[] _held = new ulong[4];
    private readonly ulong[] _reported = new ulong[4];

    public int SlotCount => _slots.Length;

    public void Plug(int slot, string name, params float[] axes) => _slots[slot] = (name, axes);

    public void Unplug(int slot) => _slots[slot] = null;

    public bool IsAvailable(int slot) => _slots[slot] is not null;

    public string Name(int slot) => _slots[slot]?.Name ?? "";

    public int AxisCount(int slot) => _slots[slot]?.Axes.Length ?? 0;

    public float Axis(int slot, int axis) => _slots[slot] is { } s && axis < s.Axes.Length ? s.Axes[axis] : 0f;

    public int ButtonCount => 17;

    public void Press(int slot, int button) => _held[slot] |= 1UL << button;

    public void Release(int slot, int button) => _held[slot] &= ~(1UL << button);

    public bool IsButtonDown(int slot, int button) => (_held[slot] & (1UL << button)) != 0;

    // Pressed the first time it is asked about while down, as the library reports a press in one frame only.
    public bool WasButtonPressed(int slot, int button)
    {
        ulong bit = 1UL << button;
        bool pressed = (_held[slot] & bit) != 0 && (_reported[slot] & bit) == 0;
        _reported[slot] = (_reported[slot] & ~bit) | (_held[slot] & bit);
        return pressed;
    }
}
