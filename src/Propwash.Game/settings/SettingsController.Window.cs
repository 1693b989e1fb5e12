using System.Globalization;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

// The settings window: numbered entries, each bound to one setting of the table. The record is the only
// truth: a refresh shows it without raising the widgets' change listeners (so a refresh never writes the
// record back), and a widget change writes the record and then refreshes its entry.
public sealed partial class SettingsController
{
    private readonly Dictionary<int, SettingRow> _windowRows = [];

    /// <summary>Refreshes every entry, 0 to 21 (or the table's last index) in order.</summary>
    public void UpdateEverySetting()
    {
        int last = Math.Max(LastWindowIndex, Table.LastWindowIndex);
        for (int i = 0; i <= last; i++) UpdateSettingsWindow(i);
    }

    /// <summary>Shows the record's value of entry <paramref name="index"/> in its widgets; free indices do nothing.</summary>
    public void UpdateSettingsWindow(int index)
    {
        var setting = Table.AtWindowIndex(index);
        if (setting is null) return;
        var row = _windowRows.GetValueOrDefault(index);
        var value = setting.Read(settingsFile, Runtime.Prefs);
        switch (setting.Widget)
        {
            case SettingWidget.Switch:
                ShowSwitch(row, value.Int == 1);
                break;
            case SettingWidget.Inversion:
                row?.Toggle?.SetIsOnWithoutNotify(value.Int != 1);
                break;
            case SettingWidget.Slider:
                ShowSlider(row?.Slider, value.Kind == PreferenceKind.Int ? value.Int : value.Float, row?.ReadOut, setting.ReadOut);
                break;
            case SettingWidget.Choice:
                ShowChoice(row, setting.Chosen?.Invoke(settingsFile, Runtime.Prefs) ?? value.Int);
                break;
        }
        setting.AfterShow?.Invoke(this);
    }

    /// <summary>Takes entry <paramref name="index"/>'s widget value into the record, then refreshes the entry.</summary>
    public void SetSettingsWindow(int index)
    {
        var setting = Table.AtWindowIndex(index);
        if (setting is not null && setting.Widget != SettingWidget.Choice && (setting.Accepts?.Invoke(settingsFile) ?? true))
        {
            var row = _windowRows.GetValueOrDefault(index);
            var current = setting.Read(settingsFile, Runtime.Prefs);
            var taken = setting.Widget switch
            {
                SettingWidget.Switch when row?.Toggle is { } t => PreferenceValue.Of(t.IsOn ? 1 : -1),
                SettingWidget.Inversion when row?.Toggle is { } t => PreferenceValue.Of(t.IsOn ? -1 : 1),
                SettingWidget.Slider when row?.Slider is { } s => setting.Kind == PreferenceKind.Int
                    ? PreferenceValue.Of((int)MathF.Round(s.Value))
                    : PreferenceValue.Of(s.Value),
                _ => current,
            };
            setting.Write(settingsFile, Runtime.Prefs, taken);
            setting.AfterSet?.Invoke(this);
        }
        UpdateSettingsWindow(index);
    }

    /// <summary>Takes option <paramref name="option"/> of choice entry <paramref name="index"/> into its store, then refreshes the entry.</summary>
    public void ChooseInWindow(int index, int option)
    {
        var setting = Table.AtWindowIndex(index);
        if (setting is { Widget: SettingWidget.Choice } && option >= 0 && option < setting.Options.Count && (setting.Accepts?.Invoke(settingsFile) ?? true))
        {
            if (setting.Choose is { } choose) choose(settingsFile, Runtime.Prefs, option);
            else setting.Write(settingsFile, Runtime.Prefs, PreferenceValue.Of(option));
            setting.AfterSet?.Invoke(this);
        }
        UpdateSettingsWindow(index);
    }

    /// <summary>
    /// Makes <paramref name="row"/> the widgets of <paramref name="setting"/>'s window entry and hands them to the
    /// named widget fields. The window builder calls it for every entry, then <see cref="BindWindowWidgets"/>.
    /// </summary>
    public void AddWindowRow(Setting setting, SettingRow row)
    {
        if (setting.WindowIndex is not int index) throw new ArgumentException($"{setting.Name} has no window entry.", nameof(setting));
        _windowRows[index] = row;
        setting.Expose?.Invoke(this, row);
    }

    /// <summary>The widgets of entry <paramref name="index"/>, or null when the window has none.</summary>
    public SettingRow? WindowRow(int index) => _windowRows.GetValueOrDefault(index);

    /// <summary>Binds every widget of the window to its entry: a change calls <see cref="SetSettingsWindow"/> with that index.</summary>
    public void BindWindowWidgets()
    {
        foreach (var (index, row) in _windowRows)
        {
            if (row.Toggle is not null) row.Toggle.OnValueChanged += _ => SetSettingsWindow(index);
            if (row.Slider is not null) row.Slider.OnValueChanged += _ => SetSettingsWindow(index);
            for (int i = 0; i < row.Options.Count; i++)
            {
                int option = i;
                row.Options[i].OnValueChanged += _ => ChooseInWindow(index, option);
            }
        }
    }

    private static void ShowSwitch(SettingRow? row, bool on)
    {
        row?.Toggle?.SetIsOnWithoutNotify(on);
        if (row?.OnLabel is not null) row.OnLabel.Bold = on;
        if (row?.OffLabel is not null) row.OffLabel.Bold = !on;
    }

    // The chosen option lit and its label bold; a value outside the options lights none.
    private static void ShowChoice(SettingRow? row, int chosen)
    {
        if (row is null) return;
        for (int i = 0; i < row.Options.Count; i++) row.Options[i].SetIsOnWithoutNotify(i == chosen);
        for (int i = 0; i < row.OptionLabels.Count; i++) row.OptionLabels[i].Bold = i == chosen;
    }

    /// <summary>What entry 1 shows beyond its switch: the sticks or the transmitter's inversions, axes and set-up button.</summary>
    internal void ShowInputSource()
    {
        var r = settingsFile;
        bool transmitter = r.toggleScreenJoystick == 1;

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
        if (readout is null || format is null) return;
        float held = slider.Value;
        readout.Content = format == Setting.WholeNumber
            ? ((int)held).ToString(CultureInfo.CurrentCulture)
            : held.ToString(format, CultureInfo.CurrentCulture);
    }
}
