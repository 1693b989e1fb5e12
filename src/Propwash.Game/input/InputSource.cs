namespace Propwash.Game.Input;

/// <summary>What the command input flies this frame, and why.</summary>
public enum InputSource
{
    /// <summary>The pilot chose the on-screen sticks.</summary>
    ScreenSticks,

    /// <summary>The transmitter, every bound axis provided by a connected device.</summary>
    Transmitter,

    /// <summary>The transmitter was chosen but no controller is connected: the on-screen sticks stand in.</summary>
    NoTransmitter,

    /// <summary>The transmitter was chosen and a controller is connected, but not every stick axis is bound to
    /// one of its axes: the on-screen sticks stand in until the axes are set up.</summary>
    TransmitterNotSetUp,

    /// <summary>The transmitter being flown went away (unplugged, switched off, out of battery): the drone is on
    /// failsafe, throttle at the bottom and sticks centred, and no other device drives it until the transmitter is
    /// back, when the arming wait asks for a low throttle again.</summary>
    TransmitterLost,
}
