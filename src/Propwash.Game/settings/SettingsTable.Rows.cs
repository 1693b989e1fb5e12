/*
 * Builds the flight rows that head the table behind SettingsTable.Default, ahead of the
 * transmitter and Pilot rows. Each row starts from a factory call that ties a record field to its
 * getter and setter, or names a key of its own, and a with expression adds the limits, window
 * entry and callbacks. Load, Save, the presets and the window all work from these rows, so they
 * need no code per field. The callbacks hold no state and act only on the record, store,
 * controller or row handed to them. Keys and window indices must stay unique, because the table's
 * constructor throws on a duplicate and Default would then fail to initialise.
 */
using Propwash.Engine.Storage;
using static Propwash.Game.Settings.Setting;

namespace Propwash.Game.Settings;

// The game's settings in storage order. Presets list Beginner, Amateur, Pro; a first start takes Beginner.
// Slider ranges hold every preset value; envelopes are what a hand-edited file may hold before it is clamped.
public sealed partial class SettingsTable
{
    /// <summary>
    /// Position here decides more than storage order: InSection sorts by WindowOrder with a stable
    /// sort, so rows of equal order appear as listed, whatever their WindowIndex. Three values
    /// after a setter are preset columns 0 to 2; the single -1 of the first two switches is only a
    /// first-run value, so presets pass them by. Throttle may stand before mass although its limit
    /// depends on it, since Load checks TimesMass envelopes in a second pass: with a mass of 0.6
    /// the bound is 20 x 0.6 = 12, so a stored 15 becomes 12.
    /// </summary>
    private static IEnumerable<Setting> FlightSettings() =>
    [
        Int(nameof(SettingsFile.toggleStableAcro), r => r.toggleStableAcro, (r, v) => r.toggleStableAcro = v, -1) with
        {
            // Pilot is a key of its own: choosing it leaves the record's stabilized or acro as it was, to come back to.
            WindowIndex = 0, Widget = SettingWidget.Choice, Section = SettingsSection.Modes,
            Label = "Flight mode", Options = ["Stabilized", "Acro", "Pilot"],
            Chosen = (r, store) => PilotSettings.Read(store).Enabled ? 2 : r.toggleStableAcro == 1 ? 1 : 0,
            Choose = (r, store, option) =>
            {
                // Written for every option, not just for Pilot, because Chosen asks PilotSettings
                // first: if the flag stayed on, picking Stabilized or Acro would still show option
                // 2. This goes to the store at once, while the next step changes only the record,
                // which reaches the store through Save.
                PilotSettings.WriteEnabled(store, option == 2);
                // Option 0 gives -1 and option 1 gives 1; option 2 skips the write. From Acro,
                // choosing Pilot therefore leaves the field at 1. A 0 loaded for a missing entry
                // also shows as Stabilized, since Chosen tests for exactly 1.
                if (option < 2) r.toggleStableAcro = option == 1 ? 1 : -1;
            },
            AfterShow = c => c.ShowFlightMode(),
            Expose = (c, w) => (c.FlightModeChoice, c.TextStable, c.TextAcro, c.TextPilot) = (w.Options, w.OptionLabels[0], w.OptionLabels[1], w.OptionLabels[2]),
        },
        Int(nameof(SettingsFile.toggleScreenJoystick), r => r.toggleScreenJoystick, (r, v) => r.toggleScreenJoystick = v, -1) with
        {
            WindowIndex = 1, Widget = SettingWidget.Switch, Section = SettingsSection.Modes,
            Label = "Input", OffLabel = "Screen sticks", OnLabel = "Transmitter",
            AfterShow = c => c.ShowInputSource(),
            Expose = (c, w) => (c.ToggleScreenJoystick, c.TextJoystick, c.TextScreen) = (w.Toggle, w.OnLabel, w.OffLabel),
        },
        Float(nameof(SettingsFile.sliderThrottle), r => r.sliderThrottle, (r, v) => r.sliderThrottle = v, 1.7f, 3f, 4.8f) with
        {
            // Up to 20 times the weight.
            Envelope = new(0f, 20f, TimesMass: true),
            WindowIndex = 2, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = "Throttle strength (kgf)", SliderRange = (0.5f, 6f), ReadOut = "F1",
            Expose = (c, w) => (c.SliderThrottle, c.TextThrottle) = (w.Slider, w.ReadOut),
        },
        Rate(nameof(SettingsFile.sliderPitch), r => r.sliderPitch, (r, v) => r.sliderPitch = v, 3, "Pitch rate (rad/s)",
            (c, w) => (c.SliderPitch, c.TextPitch) = (w.Slider, w.ReadOut)),
        Rate(nameof(SettingsFile.sliderRoll), r => r.sliderRoll, (r, v) => r.sliderRoll = v, 4, "Roll rate (rad/s)",
            (c, w) => (c.SliderRoll, c.TextRoll) = (w.Slider, w.ReadOut)),
        Rate(nameof(SettingsFile.sliderYaw), r => r.sliderYaw, (r, v) => r.sliderYaw = v, 5, "Yaw rate (rad/s)",
            (c, w) => (c.SliderYaw, c.TextYaw) = (w.Slider, w.ReadOut)),
        Float(nameof(SettingsFile.sliderCameraTilt), r => r.sliderCameraTilt, (r, v) => r.sliderCameraTilt = v, 10f, 30f, 35f) with
        {
            Envelope = new(-90f, 90f),
            // The camera is not flight tuning: it closes the column.
            WindowIndex = 6, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning, WindowOrder = 1,
            Label = "FPV camera tilt (deg)", SliderRange = (0f, 60f), ReadOut = WholeNumber,
            Expose = (c, w) => (c.SliderCameraTilt, c.TextCameraTilt) = (w.Slider, w.ReadOut),
        },
        Float(nameof(SettingsFile.sliderCurveKey1), r => r.sliderCurveKey1, (r, v) => r.sliderCurveKey1 = v, -0.03f, -0.03f, -0.03f) with
        {
            Envelope = new(-10f, 10f),
            WindowIndex = 7, Widget = SettingWidget.Slider, Section = SettingsSection.Response,
            Label = "Slope at centre (low = softer centre)", SliderRange = (-0.5f, 2f), PilotHides = true,
            AfterShow = c => c.curveVisualizer?.EditKeysAngle(),
            Expose = (c, w) => c.SliderCurveKey1 = w.Slider,
        },
        Float(nameof(SettingsFile.sliderCurveKey2), r => r.sliderCurveKey2, (r, v) => r.sliderCurveKey2 = v, 1.819535f, 1.819535f, 1.819535f) with
        {
            Envelope = new(-10f, 10f),
            WindowIndex = 8, Widget = SettingWidget.Slider, Section = SettingsSection.Response,
            Label = "Slope at full stick", SliderRange = (0f, 3f), PilotHides = true,
            AfterShow = c => c.curveVisualizer?.EditKeysAngle(),
            Expose = (c, w) => c.SliderCurveKey2 = w.Slider,
        },
        Float(nameof(SettingsFile.sliderMaxDroneTilt), r => r.sliderMaxDroneTilt, (r, v) => r.sliderMaxDroneTilt = v, 30f, 30f, 30f) with
        {
            Envelope = new(0f, 90f),
            WindowIndex = 13, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = "Max tilt, stabilized (deg)", SliderRange = (10f, 80f), ReadOut = WholeNumber,
            Expose = (c, w) => (c.SliderMaxDroneTilt, c.TextMaxDroneTilt) = (w.Slider, w.ReadOut),
        },
        Float(nameof(SettingsFile.piD), r => r.piD, (r, v) => r.piD = v, 0.7f, 0.65f, 0.55f) with
        {
            // Stored under its old name.
            Key = " sliderAngularDragAmount",
            Envelope = new(0f, 5f),
            WindowIndex = 20, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = "Rotation damping", SliderRange = (0f, 2f), ReadOut = "F3",
            Expose = (c, w) => (c.SliderpiD, c.TextpiD) = (w.Slider, w.ReadOut),
        },
        Float(nameof(SettingsFile.sliderMass), r => r.sliderMass, (r, v) => r.sliderMass = v, 0.6f, 0.6f, 0.6f) with
        {
            Envelope = new(0.05f, 5f),
            WindowIndex = 21, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = "Mass (kg)", SliderRange = (0.2f, 2f), ReadOut = "F3",
            Expose = (c, w) => (c.SliderMass, c.TextMass) = (w.Slider, w.ReadOut),
        },
        Inversion(nameof(SettingsFile.horizontalLeftInverted), r => r.horizontalLeftInverted, (r, v) => r.horizontalLeftInverted = v, 14,
            (c, w) => c.Horizontal_Left_Inverted = w.Toggle),
        Inversion(nameof(SettingsFile.horizontalRightInverted), r => r.horizontalRightInverted, (r, v) => r.horizontalRightInverted = v, 15,
            (c, w) => c.Horizontal_Right_Inverted = w.Toggle),
        Inversion(nameof(SettingsFile.verticalLeftInverted), r => r.verticalLeftInverted, (r, v) => r.verticalLeftInverted = v, 16,
            (c, w) => c.Vertical_Left_Inverted = w.Toggle),
        // The stored key keeps this spelling.
        Inversion(nameof(SettingsFile.verticalRightInvered), r => r.verticalRightInvered, (r, v) => r.verticalRightInvered = v, 17,
            (c, w) => c.Vertical_Right_Inverted = w.Toggle),
        Int(nameof(SettingsFile.toggleThrottleMapping), r => r.toggleThrottleMapping, (r, v) => r.toggleThrottleMapping = v, 1, 1, 1) with
        {
            WindowIndex = 18, Widget = SettingWidget.Switch, Section = SettingsSection.Modes,
            Label = "Throttle mapping", OffLabel = "Full range", OnLabel = "Centre hovers",
            // A full-range throttle never springs back.
            AfterSet = c =>
            {
                // Keeps the two switches consistent from this side, as Accepts on the return row
                // does from the other. The change is one-way: starting with both at 1, going to
                // full range sets both to -1, and going back to centred leaves the return at -1
                // until the player switches it on. ApplyPreset writes the record without coming
                // through here, which holds only because every preset column gives 1 for both
                // fields.
                if (c.settingsFile.toggleThrottleMapping == -1) c.settingsFile.toggleThrottleReturn = -1;
                // The 9 is the WindowIndex of the throttle return row, whose field may just have
                // changed without its own switch being touched. It has to follow the assignment so
                // that the new value is there to show, and must change along with that row's
                // index.
                c.UpdateSettingsWindow(9);
            },
            Expose = (c, w) => (c.ToggleThrottleMapping, c.TextThrottleMappingOn, c.TextThrottleMappingOff) = (w.Toggle, w.OnLabel, w.OffLabel),
        },
        Int(nameof(SettingsFile.toggleThrottleTiltStable), r => r.toggleThrottleTiltStable, (r, v) => r.toggleThrottleTiltStable = v, 1, -1, -1) with
        {
            WindowIndex = 19, Widget = SettingWidget.Switch, Section = SettingsSection.Modes, WindowOrder = 1,
            Label = "Tilt compensation", OffLabel = "Off", OnLabel = "On",
            Expose = (c, w) => (c.ToggleThrottleTiltStable, c.TextThrottleTiltStableOn, c.TextThrottleTiltStableOff) = (w.Toggle, w.OnLabel, w.OffLabel),
        },
        Int(nameof(SettingsFile.toggleThrottleReturn), r => r.toggleThrottleReturn, (r, v) => r.toggleThrottleReturn = v, 1, 1, 1) with
        {
            WindowIndex = 9, Widget = SettingWidget.Switch, Section = SettingsSection.Modes,
            Label = "Throttle stick on release", OffLabel = "Stays put", OnLabel = "Springs back",
            // Only a centred throttle can spring back; otherwise the switch flips back.
            Accepts = r => r.toggleThrottleMapping == 1,
            Expose = (c, w) => (c.ToggleThrottleReturn, c.TextThrottleReturnOn, c.TextThrottleReturnOff) = (w.Toggle, w.OnLabel, w.OffLabel),
        },
        OwnKey(UI.HudSettings.SpeedUnitKey, PreferenceValue.Of(-1)) with
        {
            WindowIndex = 22, Widget = SettingWidget.Switch, Section = SettingsSection.Response, WindowOrder = 1,
            Label = "Speed read-out", OffLabel = "mph", OnLabel = "km/h",
        },
        OwnKey(GameFlow.RaceCountdown.SettingKey, PreferenceValue.Of(-1)) with
        {
            WindowIndex = 25, Widget = SettingWidget.Switch, Section = SettingsSection.Response, WindowOrder = 2,
            Label = "Race start", OffLabel = "At once", OnLabel = "3-2-1-GO",
        },
        Text(nameof(SettingsFile.horizontalLeft), r => r.horizontalLeft, (r, v) => r.horizontalLeft = v),
        Text(nameof(SettingsFile.horizontalRight), r => r.horizontalRight, (r, v) => r.horizontalRight = v),
        Text(nameof(SettingsFile.verticalLeft), r => r.verticalLeft, (r, v) => r.verticalLeft = v),
        Text(nameof(SettingsFile.verticalRight), r => r.verticalRight, (r, v) => r.verticalRight = v),
    ];

    /// <summary>
    /// Pitch, roll and yaw share these presets and limits, so an edit here alters all three. The
    /// envelope is wider than the slider on purpose of loading: a stored 20 is kept though the
    /// slider ends at 15, while 60 is brought to 50 and -2 to 0. The preset values serve stabilized
    /// flight too, where the Beginner yaw of 2.5 means 40 x 2.5 = 100 degrees per second.
    /// </summary>
    private static Setting Rate(string field, Func<SettingsFile, float> get, Action<SettingsFile, float> set, int index, string label,
        Action<SettingsController, SettingRow> expose) =>
        Float(field, get, set, 2.5f, 3.5f, 7f) with
        {
            Envelope = new(0f, 50f),
            WindowIndex = index, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = label, SliderRange = (0.5f, 15f), ReadOut = "F1", Expose = expose,
        };

    /// <summary>
    /// The field is a multiplier, so 1 leaves an axis as it is and -1 reverses it; with 1 in all
    /// three columns, any preset undoes the player's inversions. The envelope limits the size of a
    /// stored integer but keeps its sign: 5 loads as 1 and -3 as -1, and the corrected value is
    /// written back. All four rows carry the same label, so the transmitter page must tell them
    /// apart by name.
    /// </summary>
    private static Setting Inversion(string field, Func<SettingsFile, int> get, Action<SettingsFile, int> set, int index,
        Action<SettingsController, SettingRow> expose) =>
        Int(field, get, set, 1, 1, 1) with
        {
            Envelope = new(-1f, 1f),
            WindowIndex = index, Widget = SettingWidget.Inversion, Section = SettingsSection.Transmitter,
            Label = "Invert", Expose = expose,
        };
}
