namespace Propwash.Desktop.Devices;

/// <summary>The gamepad slots of the window library (raylib's, or a test's stand-in).</summary>
internal interface IGamepadBackend
{
    int SlotCount { get; }

    bool IsAvailable(int slot);

    /// <summary>The device name; read when a slot becomes available (may allocate).</summary>
    string Name(int slot);

    int AxisCount(int slot);

    /// <summary>Axis value in [-1, 1].</summary>
    float Axis(int slot, int axis);

    /// <summary>How many buttons a pad has in the library's layout.</summary>
    int ButtonCount => 0;

    /// <summary>Button <paramref name="button"/> (0-based) held this frame.</summary>
    bool IsButtonDown(int slot, int button) => false;

    /// <summary>Button <paramref name="button"/> (0-based) went down this frame.</summary>
    bool WasButtonPressed(int slot, int button) => false;
}
