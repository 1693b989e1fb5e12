using Propwash.Engine.Input;

namespace Propwash.Game.Tests.Input;

/// <summary>A connected controller whose 28 axes a test sets directly.</summary>
internal sealed class FakeController : IControllerDevice
{
    public float[] Axes { get; } = new float[InputRegistry.MaxJoystickAxes];

    public string Name => "Fake transmitter";

    public bool IsConnected => true;

    public int AxisCount => Axes.Length;

    /// <summary>Sets axis N ("Joystick N", 1-based).</summary>
    public void Set(int number, float value) => Axes[number - 1] = value;

    public float ReadAxis(int index) => (uint)index < (uint)Axes.Length ? Axes[index] : 0f;

    public void Poll()
    {
    }
}
