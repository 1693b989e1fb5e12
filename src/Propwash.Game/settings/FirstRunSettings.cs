namespace Propwash.Game.Settings;

/// <summary>
/// The values a record gets when none is stored: stabilized flight, on-screen sticks and the beginner preset,
/// with the transmitter axes unset.
/// </summary>
public static class FirstRunSettings
{
    /// <summary>A new record holding the first-run values.</summary>
    public static SettingsFile Create()
    {
        var record = new SettingsFile();
        ApplyTo(record);
        return record;
    }

    /// <summary>Writes the first-run values into every field but the four axis names.</summary>
    public static void ApplyTo(SettingsFile record)
    {
        record.toggleStableAcro = -1;
        record.toggleScreenJoystick = -1;
        record.sliderThrottle = 1.7f;
        record.sliderPitch = 2.5f;
        record.sliderRoll = 2.5f;
        record.sliderYaw = 2.5f;
        record.sliderCameraTilt = 10f;
        record.sliderCurveKey1 = -0.03f;
        record.sliderCurveKey2 = 1.819535f;
        record.sliderMaxDroneTilt = 30f;
        record.piD = 0.7f;
        record.sliderMass = 0.6f;
        record.horizontalLeftInverted = 1;
        record.horizontalRightInverted = 1;
        record.verticalLeftInverted = 1;
        record.verticalRightInvered = 1;
        record.toggleThrottleMapping = 1;
        record.toggleThrottleTiltStable = 1;
        record.toggleThrottleReturn = 1;
    }
}
