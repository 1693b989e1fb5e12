namespace Propwash.Game.Settings;

/// <summary>
/// Key suffixes of a stored settings record, each appended directly to the record name. Stored records depend
/// on these exact texts: the damping field is kept under " sliderAngularDragAmount", and " verticalRightInvered"
/// keeps its spelling.
/// </summary>
public static class SettingsKeys
{
    public const string ToggleStableAcro = " toggleStableAcro";
    public const string ToggleScreenJoystick = " toggleScreenJoystick";
    public const string SliderThrottle = " sliderThrottle";
    public const string SliderPitch = " sliderPitch";
    public const string SliderRoll = " sliderRoll";
    public const string SliderYaw = " sliderYaw";
    public const string SliderCameraTilt = " sliderCameraTilt";
    public const string SliderCurveKey1 = " sliderCurveKey1";
    public const string SliderCurveKey2 = " sliderCurveKey2";
    public const string SliderMaxDroneTilt = " sliderMaxDroneTilt";
    public const string PiD = " sliderAngularDragAmount";
    public const string SliderMass = " sliderMass";
    public const string HorizontalLeftInverted = " horizontalLeftInverted";
    public const string HorizontalRightInverted = " horizontalRightInverted";
    public const string VerticalLeftInverted = " verticalLeftInverted";
    public const string VerticalRightInvered = " verticalRightInvered";
    public const string ToggleThrottleMapping = " toggleThrottleMapping";
    public const string ToggleThrottleTiltStable = " toggleThrottleTiltStable";
    public const string ToggleThrottleReturn = " toggleThrottleReturn";
    public const string HorizontalLeft = " horizontalLeft";
    public const string HorizontalRight = " horizontalRight";
    public const string VerticalLeft = " verticalLeft";
    public const string VerticalRight = " verticalRight";

    /// <summary>Record name of normal play.</summary>
    public const string DefaultDrone = "DefaultDrone";

    /// <summary>Record name of the tutorial.</summary>
    public const string TutorialDrone = "TutorialDrone";
}
