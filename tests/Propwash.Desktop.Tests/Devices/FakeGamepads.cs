using Propwash.Desktop.Devices;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>Four gamepad slots that tests plug and unplug.</summary>
internal sealed class FakeGamepads : IGamepadBackend
{
    private readonly (string Name, float[] Axes)?[] _slots = new (string, float[])?[4];

    public int SlotCount => _slots.Length;

    public void Plug(int slot, string name, params float[] axes) => _slots[slot] = (name, axes);

    public void Unplug(int slot) => _slots[slot] = null;

    public bool IsAvailable(int slot) => _slots[slot] is not null;

    public string Name(int slot) => _slots[slot]?.Name ?? "";

    public int AxisCount(int slot) => _slots[slot]?.Axes.Length ?? 0;

    public float Axis(int slot, int axis) => _slots[slot] is { } s && axis < s.Axes.Length ? s.Axes[axis] : 0f;
}
