using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Input;

namespace Propwash.Game.Settings;

/// <summary>
/// Owns the current settings record: creates it when the scene starts, fills it from the store or with
/// first-run values, offers the three presets, pushes the input settings into the pipeline and the
/// on-screen sticks, and saves it. It also keeps the settings window in step with the record and runs the
/// transmitter axis detection and test display (see the other parts of this class).
/// </summary>
public sealed partial class SettingsController : Behaviour
{
    /// <summary>Preference key of the on-screen sticks' control mode (1 to 4), written by the game coordinator.</summary>
    public const string ControlModeKey = "Control";

    /// <summary>
    /// Advances the stored control mode by <paramref name="step"/> (0 re-applies it) and applies it to both sticks,
    /// the left one first. A sum above 4 wraps to 1; a hand-edited store below 1 is taken as 1. Returns the mode.
    /// </summary>
    public static int StepControlMode(PreferenceStore prefs, int step, bool throttleReturn, Joystick? left, Joystick? right)
    {
        int s = step + prefs.GetInt(ControlModeKey, 0);
        int mode = s > 4 || s < 1 ? 1 : s;
        prefs.SetInt(ControlModeKey, mode);
        left?.ChangeMode(mode, throttleReturn);
        right?.ChangeMode(mode, throttleReturn);
        return mode;
    }

    /// <summary>Highest window entry index.</summary>
    public const int LastWindowIndex = 21;

    // Two-way switch labels, then value read-outs.
    public Text? TextStable, TextAcro, TextPilot, TextScreen, TextJoystick, TextThrottleMappingOn, TextThrottleMappingOff,
        TextThrottleTiltStableOn, TextThrottleTiltStableOff, TextThrottleReturnOn, TextThrottleReturnOff;
    public Text? TextThrottle, TextPitch, TextRoll, TextYaw, TextCameraTilt, TextMaxDroneTilt, TextMass, TextpiD;

    public Slider? SliderThrottle, SliderPitch, SliderRoll, SliderYaw, SliderCameraTilt, SliderMaxDroneTilt, SliderMass,
        SliderpiD, SliderCurveKey1, SliderCurveKey2;

    /// <summary>The flight mode's options: stabilized, acro, Pilot.</summary>
    public IReadOnlyList<Toggle>? FlightModeChoice;

    public Toggle? ToggleScreenJoystick, ToggleThrottleMapping, ToggleThrottleTiltStable, ToggleThrottleReturn;

    public CurveVisualizer? curveVisualizer;

    /// <summary>The input pipeline that receives the input settings.</summary>
    public DroneCommandInput? droneCommandInput;

    /// <summary>The two on-screen sticks; each one's parent object is shown only while the sticks are the input.</summary>
    public Joystick? LeftScreenJoystick, RightScreenJoystick;

    public Button? ControlButton, CalibrateJoystickButton;

    /// <summary>The two knobs of the transmitter test display and the marker at the edge of the left knob's travel.</summary>
    public Widget? TestJoystickLeft, TestJoystickRight, TestJoystickAnchorLeft;

    public Toggle? Vertical_Left_Inverted, Vertical_Right_Inverted, Horizontal_Left_Inverted, Horizontal_Right_Inverted;

    /// <summary>The settings the controller loads, saves and shows; the window is built from it, so set it before.</summary>
    public SettingsTable Table = SettingsTable.Default;

    /// <summary>The current record; replaced by every <see cref="Init"/>.</summary>
    public SettingsFile settingsFile = new();

    /// <summary>Rest value of each platform axis; entry N - 1 belongs to "Joystick N".</summary>
    public float[] startJoystikAxisValues = new float[Engine.Input.InputRegistry.MaxJoystickAxes];

    public bool isTestingJoysticksBool;
    public Vector3 startPosTestJoystickLeft;
    public Vector3 startPosTestJoystickRight;

    /// <summary>
    /// Makes a new record current under <paramref name="droneName"/>: loads it from the store, or on a first
    /// start fills it with the first-run values and saves it at once; then refreshes the whole window.
    /// </summary>
    public void Init(string droneName)
    {
        settingsFile = new SettingsFile();
        var holder = Runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true);
        if (holder is null) Log.Error("SettingsController: the scene has no SettingsFileScene; the flight model cannot see the settings.");
        else holder.settingsFile = settingsFile;
        curveVisualizer?.Init();
        if (!Table.Load(settingsFile, droneName, Runtime.Prefs, Log))
        {
            Table.ApplyFirstRun(settingsFile);
            Table.Save(settingsFile, droneName, Runtime.Prefs);
        }
        ApplyTransmitterMemory(reserve: true);
        UpdateEverySetting();
    }

    /// <summary>Stabilized flight with the on-screen sticks, then the beginner preset: the first-run values.</summary>
    public void DefaultValues()
    {
        Table.ApplyFirstRun(settingsFile);
        UpdateEverySetting();
    }

    public void BeginnerValues() => ApplyPreset(SettingsPreset.Beginner);

    public void AmateurValues() => ApplyPreset(SettingsPreset.Amateur);

    public void ProValues() => ApplyPreset(SettingsPreset.Pro);

    /// <summary>
    /// Pushes the input settings: the input source, the stored control mode and throttle return into both
    /// sticks (left first), the transmitter axis names and a response curve built from the two slopes.
    /// </summary>
    public void SetValuesForDroneController()
    {
        var record = settingsFile;
        if (droneCommandInput is not null) droneCommandInput.joystick_turned_on = record.toggleScreenJoystick == 1;
        int mode = Runtime.Prefs.GetInt(ControlModeKey, 0);
        bool throttleReturn = record.toggleThrottleReturn == 1;
        LeftScreenJoystick?.ChangeMode(mode, throttleReturn);
        RightScreenJoystick?.ChangeMode(mode, throttleReturn);
        if (droneCommandInput is null) return;
        droneCommandInput.Joystick_Vertical_Left = record.verticalLeft ?? "";
        droneCommandInput.Joystick_Vertical_Right = record.verticalRight ?? "";
        droneCommandInput.Joystick_Horizontal_Left = record.horizontalLeft ?? "";
        droneCommandInput.Joystick_Horizontal_Right = record.horizontalRight ?? "";
        droneCommandInput.AC = ResponseCurve.Create(record.sliderCurveKey1, record.sliderCurveKey2);
        ApplyTransmitterMemory(reserve: false);
    }

    /// <summary>True for a run whose record carries values of that run only (the autopilot's); nothing is saved then.</summary>
    public bool SavesDisabled { get; set; }

    /// <summary>Saves the current record under "DefaultDrone", whatever name the last <see cref="Init"/> used.</summary>
    public void Save()
    {
        if (!SavesDisabled) Table.Save(settingsFile, SettingsKeys.DefaultDrone, Runtime.Prefs);
    }

    private void ApplyPreset(SettingsPreset preset)
    {
        Table.ApplyPreset(settingsFile, preset);
        UpdateEverySetting();
    }
}
