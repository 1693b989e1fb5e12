using Propwash.Engine.Input;

namespace Propwash.Testing;

/// <summary>A controller whose axes a test sets directly; by default a transmitter with all 28 axes at rest.</summary>
public sealed class ManualController : IControllerDevice
{
    public ManualController()
        : this("Manual transmitter", new float[InputRegistry.MaxJoystickAxes])
    {
    }

    /// <param name="name">The device name the input registry reports.</param>
    /// <param name="axes">The starting axis values; their count is the device's axis count.</param>
    public ManualController(string name, params float[] axes)
    {
        Name = name;
        Axes = axes;
    }

    public float[] Axes { get; }

    public string Name { get; }

    /// <summary>Set false to unplug the device.</summary>
    public bool IsConnected { get; set; } = true;

    public int AxisCount => Axes.Length;

    /// <summary>Sets axis N ("Joystick N", 1-based).</summary>
    public void Set(int number, float value) => Axes[number - 1] = value;

    public float ReadAxis(int index) => (uint)index < (uint)Axes.Length ? Axes[index] : 0f;

    /// <summary>What the plug-in notice adds about how the device is read.</summary>
    public string Remark { get; set; } = "";

    public int ButtonCount => 16;

    /// <summary>Buttons held now (bit n: button n); set directly, or by <see cref="TapButton"/>.</summary>
    public ulong ButtonsHeld { get; set; }

    public ulong ButtonsPressed { get; private set; }

    /// <summary>The key each button stands for with no set-up (button n: entry n); none by default, as on a radio.</summary>
    public Key[] MenuKeys { get; set; } = [];

    public Key MenuKeyOf(int button) => (uint)button < (uint)MenuKeys.Length ? MenuKeys[button] : Key.None;

    private ulong _tapped;

    /// <summary>Presses and releases button <paramref name="button"/> (0-based) within the next frame.</summary>
    public void TapButton(int button) => _tapped |= 1UL << button;

    public void Poll()
    {
        ButtonsPressed = _tapped;
        _tapped = 0;
    }
}
