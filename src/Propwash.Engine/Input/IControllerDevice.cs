namespace Propwash.Engine.Input;

/// <summary>
/// A connected controller (gamepad, transmitter, scripted stand-in). Its axes are "Joystick N" axes in the
/// block of numbers the input registry gives it, in its own order.
/// </summary>
public interface IControllerDevice
{
    string Name { get; }

    /// <summary>Who the device is, so it gets its numbers back when it returns; by default its name alone.</summary>
    ControllerIdentity Identity => new(Name);

    /// <summary>False once the device went away; its axes then no longer count.</summary>
    bool IsConnected { get; }

    int AxisCount { get; }

    /// <summary>Axis value in [-1, 1]; 0 for an index out of range.</summary>
    float ReadAxis(int index);

    /// <summary>A word for the pilot about how the device is read, when it may not be read in full; empty otherwise.</summary>
    string Remark => "";

    /// <summary>How many buttons the device has (switches of a radio count too), at most 64.</summary>
    int ButtonCount => 0;

    /// <summary>Bit n set: button n (0-based, the device's own order) is held down now.</summary>
    ulong ButtonsHeld => 0;

    /// <summary>Bit n set: button n went down since the previous frame, however briefly.</summary>
    ulong ButtonsPressed => 0;

    /// <summary>
    /// The key button <paramref name="button"/> stands for with no set-up: on a gamepad the d-pad the arrow keys,
    /// A Enter and B Escape, as in every console game; <see cref="Key.None"/> for its other buttons and for every
    /// button of any other device, so a radio's switches stand for nothing until the pilot binds them.
    /// </summary>
    Key MenuKeyOf(int button) => Key.None;

    /// <summary>Reads pending device state; called once per frame in the input phase. Must not allocate.</summary>
    void Poll();
}
