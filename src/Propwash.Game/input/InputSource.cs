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
}
