namespace Propwash.Game.Input;

/// <summary>
/// A transmitter for one run only, such as a controller script given on the command line. While the runtime
/// holds one as a service, the pipeline flies the transmitter whatever the record's input choice: on the
/// record's axis names when it binds all four, otherwise on these. Nothing of it is stored, so saving the
/// settings never writes it and the next run starts from the pilot's own choice.
/// </summary>
public sealed record TransmitterOverlay(string HorizontalLeft, string HorizontalRight, string VerticalLeft, string VerticalRight)
{
    /// <summary>The binding scripts fly on: Joystick 1 roll, 2 pitch, 3 throttle, 4 yaw (the AETR order most radios send).</summary>
    public static TransmitterOverlay ForScripts() => new("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");
}
