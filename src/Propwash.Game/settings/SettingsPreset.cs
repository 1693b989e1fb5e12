namespace Propwash.Game.Settings;

/// <summary>
/// A tuning preset: fields 3 to 19 of the record. It leaves the flight mode, the input source and the axis
/// names alone, resets the four inversions to normal, and saves nothing.
/// </summary>
public sealed record SettingsPreset(
    string Name,
    float Throttle,
    float Rates,
    float CameraTilt,
    float Damping,
    int TiltCompensation)
{
    public static readonly SettingsPreset Beginner = new("Beginner", 1.7f, 2.5f, 10f, 0.7f, 1);
    public static readonly SettingsPreset Amateur = new("Amateur", 3f, 3.5f, 30f, 0.65f, -1);
    public static readonly SettingsPreset Pro = new("Pro", 4.8f, 7f, 35f, 0.55f, -1);

    public const float CurveKey1 = -0.03f;
    public const float CurveKey2 = 1.819535f;
    public const float MaxDroneTilt = 30f;
    public const float Mass = 0.6f;

    public void ApplyTo(SettingsFile record)
    {
        record.sliderThrottle = Throttle;
        record.sliderPitch = Rates;
        record.sliderRoll = Rates;
        record.sliderYaw = Rates;
        record.sliderCameraTilt = CameraTilt;
        record.sliderCurveKey1 = CurveKey1;
        record.sliderCurveKey2 = CurveKey2;
        record.sliderMaxDroneTilt = MaxDroneTilt;
        record.piD = Damping;
        record.sliderMass = Mass;
        record.horizontalLeftInverted = 1;
        record.horizontalRightInverted = 1;
        record.verticalLeftInverted = 1;
        record.verticalRightInvered = 1;
        record.toggleThrottleMapping = 1;
        record.toggleThrottleTiltStable = TiltCompensation;
        record.toggleThrottleReturn = 1;
    }
}
