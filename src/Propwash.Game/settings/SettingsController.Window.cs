using System.Globalization;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

// The settings window: 22 numbered entries, each bound to one field of the record. The record is the only
// truth: a refresh shows it without raising the widgets' change listeners (so a refresh never writes the
// record back), and a widget change writes the record and then refreshes its entry.
public sealed partial class SettingsController
{
    /// <summary>Refreshes every entry, 0 to 21 in order.</summary>
    public void UpdateEverySetting()
    {
        for (int i = 0; i <= LastWindowIndex; i++) UpdateSettingsWindow(i);
    }

    /// <summary>Shows the record's value of entry <paramref name="index"/> in its widgets; other indices do nothing.</summary>
    public void UpdateSettingsWindow(int index)
    {
        var r = settingsFile;
        switch (index)
        {
            case 0: ShowSwitch(ToggleStableAcro, r.toggleStableAcro, TextAcro, TextStable); break;
            case 1: ShowInputSource(r); break;
            case 2: ShowSlider(SliderThrottle, r.sliderThrottle, TextThrottle, "F1"); break;
            case 3: ShowSlider(SliderPitch, r.sliderPitch, TextPitch, "F1"); break;
            case 4: ShowSlider(SliderRoll, r.sliderRoll, TextRoll, "F1"); break;
            case 5: ShowSlider(SliderYaw, r.sliderYaw, TextYaw, "F1"); break;
            case 6: ShowSlider(SliderCameraTilt, r.sliderCameraTilt, TextCameraTilt, null); break;
            case 7: ShowCurveSlope(SliderCurveKey1, r.sliderCurveKey1); break;
            case 8: ShowCurveSlope(SliderCurveKey2, r.sliderCurveKey2); break;
            case 9: ShowSwitch(ToggleThrottleReturn, r.toggleThrottleReturn, TextThrottleReturnOn, TextThrottleReturnOff); break;
            case 13: ShowSlider(SliderMaxDroneTilt, r.sliderMaxDroneTilt, TextMaxDroneTilt, null); break;
            case 14: Horizontal_Left_Inverted?.SetIsOnWithoutNotify(r.horizontalLeftInverted != 1); break;
            case 15: Horizontal_Right_Inverted?.SetIsOnWithoutNotify(r.horizontalRightInverted != 1); break;
            case 16: Vertical_Left_Inverted?.SetIsOnWithoutNotify(r.verticalLeftInverted != 1); break;
            case 17: Vertical_Right_Inverted?.SetIsOnWithoutNotify(r.verticalRightInvered != 1); break;
            case 18: ShowSwitch(ToggleThrottleMapping, r.toggleThrottleMapping, TextThrottleMappingOn, TextThrottleMappingOff); break;
            case 19: ShowSwitch(ToggleThrottleTiltStable, r.toggleThrottleTiltStable, TextThrottleTiltStableOn, TextThrottleTiltStableOff); break;
            case 20: ShowSlider(SliderpiD, r.piD, TextpiD, "F3"); break;
            case 21: ShowSlider(SliderMass, r.sliderMass, TextMass, "F3"); break;
            // 10 to 12 are free entries.
        }
    }

    /// <summary>Takes entry <paramref name="index"/>'s widget value into the record, then refreshes the entry.</summary>
    public void SetSettingsWindow(int index)
    {
        var r = settingsFile;
        switch (index)
        {
            case 0: r.toggleStableAcro = OnOff(ToggleStableAcro, r.toggleStableAcro); break;
            case 1: r.toggleScreenJoystick = OnOff(ToggleScreenJoystick, r.toggleScreenJoystick); break;
            case 2: r.sliderThrottle = ValueOf(SliderThrottle, r.sliderThrottle); break;
            case 3: r.sliderPitch = ValueOf(SliderPitch, r.sliderPitch); break;
            case 4: r.sliderRoll = ValueOf(SliderRoll, r.sliderRoll); break;
            case 5: r.sliderYaw = ValueOf(SliderYaw, r.sliderYaw); break;
            case 6: r.sliderCameraTilt = ValueOf(SliderCameraTilt, r.sliderCameraTilt); break;
            case 7: r.sliderCurveKey1 = ValueOf(SliderCurveKey1, r.sliderCurveKey1); break;
            case 8: r.sliderCurveKey2 = ValueOf(SliderCurveKey2, r.sliderCurveKey2); break;
            case 9:
                // A full-range throttle never springs back: the switch is refused and flips back.
                if (r.toggleThrottleMapping == 1) r.toggleThrottleReturn = OnOff(ToggleThrottleReturn, r.toggleThrottleReturn);
                break;
            case 13: r.sliderMaxDroneTilt = ValueOf(SliderMaxDroneTilt, r.sliderMaxDroneTilt); break;
            case 14: r.horizontalLeftInverted = Inversion(Horizontal_Left_Inverted, r.horizontalLeftInverted); break;
            case 15: r.horizontalRightInverted = Inversion(Horizontal_Right_Inverted, r.horizontalRightInverted); break;
            case 16: r.verticalLeftInverted = Inversion(Vertical_Left_Inverted, r.verticalLeftInverted); break;
            case 17: r.verticalRightInvered = Inversion(Vertical_Right_Inverted, r.verticalRightInvered); break;
            case 18:
                r.toggleThrottleMapping = OnOff(ToggleThrottleMapping, r.toggleThrottleMapping);
                if (r.toggleThrottleMapping == -1) r.toggleThrottleReturn = -1;
                UpdateSettingsWindow(9);
                break;
            case 19: r.toggleThrottleTiltStable = OnOff(ToggleThrottleTiltStable, r.toggleThrottleTiltStable); break;
            case 20: r.piD = ValueOf(SliderpiD, r.piD); break;
            case 21: r.sliderMass = ValueOf(SliderMass, r.sliderMass); break;
        }
        UpdateSettingsWindow(index);
    }

    /// <summary>Binds every widget of the window to its entry: a change calls <see cref="SetSettingsWindow"/> with that index.</summary>
    public void BindWindowWidgets()
    {
        Bind(ToggleStableAcro, 0);
        Bind(ToggleScreenJoystick, 1);
        Bind(SliderThrottle, 2);
        Bind(SliderPitch, 3);
        Bind(SliderRoll, 4);
        Bind(SliderYaw, 5);
        Bind(SliderCameraTilt, 6);
        Bind(SliderCurveKey1, 7);
        Bind(SliderCurveKey2, 8);
        Bind(ToggleThrottleReturn, 9);
        Bind(SliderMaxDroneTilt, 13);
        Bind(Horizontal_Left_Inverted, 14);
        Bind(Horizontal_Right_Inverted, 15);
        Bind(Vertical_Left_Inverted, 16);
        Bind(Vertical_Right_Inverted, 17);
        Bind(ToggleThrottleMapping, 18);
        Bind(ToggleThrottleTiltStable, 19);
        Bind(SliderpiD, 20);
        Bind(SliderMass, 21);
    }

    private void Bind(Toggle? toggle, int index)
    {
        if (toggle is not null) toggle.OnValueChanged += _ => SetSettingsWindow(index);
    }

    private void Bind(Slider? slider, int index)
    {
        if (slider is not null) slider.OnValueChanged += _ => SetSettingsWindow(index);
    }

    private static int OnOff(Toggle? toggle, int current) => toggle is null ? current : toggle.IsOn ? 1 : -1;

    private static int Inversion(Toggle? toggle, int current) => toggle is null ? current : toggle.IsOn ? -1 : 1;

    private static float ValueOf(Slider? slider, float current) => slider?.Value ?? current;

    private static void ShowSwitch(Toggle? toggle, int field, Text? onLabel, Text? offLabel)
    {
        bool on = field == 1;
        toggle?.SetIsOnWithoutNotify(on);
        if (onLabel is not null) onLabel.Bold = on;
        if (offLabel is not null) offLabel.Bold = !on;
    }

    private void ShowInputSource(SettingsFile r)
    {
        bool transmitter = r.toggleScreenJoystick == 1;
        ToggleScreenJoystick?.SetIsOnWithoutNotify(transmitter);
        if (TextScreen is not null) TextScreen.Bold = !transmitter;
        if (TextJoystick is not null) TextJoystick.Bold = transmitter;

        ShowStickHolder(RightScreenJoystick, !transmitter);
        ShowStickHolder(LeftScreenJoystick, !transmitter);

        Horizontal_Left_Inverted?.SetIsOnWithoutNotify(r.horizontalLeftInverted == -1);
        Horizontal_Right_Inverted?.SetIsOnWithoutNotify(r.horizontalRightInverted == -1);
        Vertical_Left_Inverted?.SetIsOnWithoutNotify(r.verticalLeftInverted == -1);
        Vertical_Right_Inverted?.SetIsOnWithoutNotify(r.verticalRightInvered == -1);

        if (transmitter && droneCommandInput is not null)
        {
            droneCommandInput.Joystick_Horizontal_Left = r.horizontalLeft ?? "";
            droneCommandInput.Joystick_Horizontal_Right = r.horizontalRight ?? "";
            droneCommandInput.Joystick_Vertical_Left = r.verticalLeft ?? "";
            droneCommandInput.Joystick_Vertical_Right = r.verticalRight ?? "";
        }

        ControlButton?.SceneObject.SetActive(!transmitter);
        CalibrateJoystickButton?.SceneObject.SetActive(transmitter);
    }

    private static void ShowStickHolder(Input.Joystick? stick, bool shown)
    {
        var holder = stick?.Transform.Parent?.SceneObject;
        holder?.SetActive(shown);
    }

    /// <summary>Sets the slider, then shows the value as the slider holds it (after its own range limits).</summary>
    private static void ShowSlider(Slider? slider, float field, Text? readout, string? format)
    {
        if (slider is null) return;
        slider.SetValueWithoutNotify(field);
        if (readout is null) return;
        float held = slider.Value;
        readout.Content = format is null
            ? ((int)held).ToString(CultureInfo.CurrentCulture)
            : held.ToString(format, CultureInfo.CurrentCulture);
    }

    private void ShowCurveSlope(Slider? slider, float field)
    {
        slider?.SetValueWithoutNotify(field);
        curveVisualizer?.EditKeysAngle();
    }
}
