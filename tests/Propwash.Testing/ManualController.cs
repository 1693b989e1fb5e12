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

    public void Poll()
    {
    }
}
