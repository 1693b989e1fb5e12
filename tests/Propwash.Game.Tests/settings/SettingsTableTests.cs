/*
 * Checks the table that describes each setting once and drives its saving, loading, first-run
 * value and row in the settings window. A fixture file pins the stored format in both directions,
 * down to bits and bytes. Two settings declared only in this class, one kept per record and one
 * under a key of its own, show that an entry in the table is enough to carry a setting through the
 * store and the window. The last tests hold the table to its own rules: ranges, unique keys and
 * unique window entries.
 */
using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class SettingsTableTests : IDisposable
{
    // Written by the code that kept one hand-written line per field, before the settings had a table.
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "settings", "Fixtures", "prefs-before-settings-table.json");

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Dir => _folder.Path;

    /// <summary>The records the fixture holds, in the order they were saved.</summary>
    private static (string Name, SettingsFile Record)[] FixtureRecords()
    {
        // Uses values that are easily lost on the way through a file: negative zero, numbers with
        // many digits, and -1 as well as 1 in the switches. A field that was skipped or mixed up
        // with another would show.
        var tuned = new SettingsFile
        {
            toggleStableAcro = 1, toggleScreenJoystick = 1,
            sliderThrottle = 4.8f, sliderPitch = 0.1f, sliderRoll = 7f, sliderYaw = 3.5f,
            sliderCameraTilt = -0f, sliderCurveKey1 = -0.03f, sliderCurveKey2 = 1.819535f,
            sliderMaxDroneTilt = 29.9f, piD = 0.55f, sliderMass = 0.6f,
            horizontalLeftInverted = -1, horizontalRightInverted = 1, verticalLeftInverted = 1, verticalRightInvered = -1,
            toggleThrottleMapping = -1, toggleThrottleTiltStable = -1, toggleThrottleReturn = -1,
            horizontalLeft = "Joystick 4", horizontalRight = "Joystick 1", verticalLeft = "Joystick 3", verticalRight = "Joystick 28",
        };
        // The presets are applied over a first-run record, so fields a preset leaves alone keep
        // their first-run values.
        var amateur = FirstRunSettings.Create();
        SettingsPreset.Amateur.ApplyTo(amateur);
        var pro = FirstRunSettings.Create();
        SettingsPreset.Pro.ApplyTo(pro);
        return [("DefaultDrone", tuned), ("TutorialDrone", FirstRunSettings.Create()), ("AmateurDrone", amateur), ("ProDrone", pro)];
    }

    /// <summary>
    /// Floats are compared by their bits because == is too lenient: -0f == 0f is true, yet the sign
    /// bit differs. Reflection walks the public fields, so a field added to SettingsFile is
    /// compared without a change here.
    /// </summary>
    private static void AssertSameBits(SettingsFile expected, SettingsFile actual)
    {
        foreach (var field in typeof(SettingsFile).GetFields())
        {
            object? e = field.GetValue(expected), a = field.GetValue(actual);
            if (e is float fe) Assert.True(BitConverter.SingleToInt32Bits(fe) == BitConverter.SingleToInt32Bits((float)a!), $"{field.Name}: {fe} vs {a}");
            else Assert.True(Equals(e, a), $"{field.Name}: {e} vs {a}");
        }
    }

    [Fact]
    public void A_file_written_before_the_table_loads_into_the_same_records_bit_for_bit()
    {
        // The copy has to be in place under the store's own file name before Open reads the
        // folder.
        File.Copy(Fixture, Path.Combine(Dir, PreferenceStore.FileName));
        var log = new Log();
        using var store = PreferenceStore.Open(Dir, log);

        foreach (var (name, expected) in FixtureRecords())
        {
            var loaded = new SettingsFile();
            Assert.True(loaded.OverrideFromLoad(name, store, log));
            AssertSameBits(expected, loaded);
        }
        // An empty log and a clean store show that loading had nothing to correct and wrote
        // nothing back.
        Assert.Empty(log.Lines);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Records_saved_through_the_table_give_the_file_written_before_it_byte_for_byte()
    {
        // The first-run and preset records come from the table, so this also pins their values.
        using (var store = PreferenceStore.Open(Dir, new Log()))
        {
            // The records are saved in the fixture's order, and the Control entry it also holds is
            // added after them, because the comparison below is byte for byte. The store is
            // disposed before the file is read.
            foreach (var (name, record) in FixtureRecords()) record.Save(name, store);
            store.SetInt("Control", 2);
            Assert.True(store.Save());
        }
        Assert.Equal(File.ReadAllBytes(Fixture), File.ReadAllBytes(Path.Combine(Dir, PreferenceStore.FileName)));
    }

    /// <summary>
    /// Holds the value of the added setting, since SettingsFile has no field for it. Being a class,
    /// it lets the setting's getter and setter and the test all work on the same value.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>A setting the game does not have, declared only here, the way a new one is added to the table.</summary>
    private static Setting PropGuard(Box box) =>
        Setting.Float("propGuard", _ => box.Value, (_, v) => box.Value = v, 0.25f) with
        {
            Envelope = new(0f, 1f),
            WindowIndex = 23, Widget = SettingWidget.Slider, Section = SettingsSection.Tuning,
            Label = "Prop guard", SliderRange = (0f, 1f), ReadOut = "F2",
        };

    /// <summary>
    /// Stored under its bare key, without a record name in front, and starting as the whole number
    /// 2. It is therefore one value for all records, unlike propGuard.
    /// </summary>
    private static Setting Quality => Setting.OwnKey("GraphicsQuality", PreferenceValue.Of(2)) with
    {
        Envelope = new(0f, 3f),
        WindowIndex = 24, Widget = SettingWidget.Slider, Section = SettingsSection.Modes,
        Label = "Graphics quality", SliderRange = (0f, 3f), ReadOut = Setting.WholeNumber,
    };

    [Fact]
    public void A_setting_added_to_the_table_alone_is_saved_loaded_and_given_its_first_run_value()
    {
        var box = new Box();
        // The additions must stay in this table: another test lists the window entries of
        // SettingsTable.Default in full, and 23 and 24 are not among them.
        var table = SettingsTable.Default.With(PropGuard(box)).With(Quality);
        var store = new PreferenceStore();
        var record = new SettingsFile();

        table.ApplyFirstRun(record);
        Assert.Equal(0.25f, box.Value);
        box.Value = 0.5f;
        table.Save(record, "DefaultDrone", store);
        // A record's entry is stored under the record name, a space and the setting's key.
        Assert.Equal(0.5f, store.GetFloat("DefaultDrone propGuard"));
        // The 25 entries are propGuard and 24 from the default table; GraphicsQuality is not
        // counted, as the next lines confirm.
        Assert.Equal(25, store.Count);
        // A key of its own is the store's to keep; the record's save does not write it.
        Assert.False(store.HasKey("GraphicsQuality"));
        Assert.False(store.HasKey("DefaultDrone GraphicsQuality"));

        // Cleared so that the 0.5 found after loading can only have come from the store.
        box.Value = 0f;
        // Puts 7 where the envelope ends at 3. Loading still succeeds, but it brings the stored
        // value back to 3 and logs one error that names both numbers.
        store.SetInt("GraphicsQuality", 7);
        var log = new Log();
        Assert.True(table.Load(record, "DefaultDrone", store, log));
        Assert.Equal(0.5f, box.Value);
        Assert.Equal(3, store.GetInt("GraphicsQuality"));
        Assert.Contains("\"GraphicsQuality\" is 7, outside 0 to 3; using 3", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_setting_added_to_the_table_alone_gets_its_row_in_the_window()
    {
        var culture = CultureInfo.CurrentCulture;
        // The read-outs are compared as text, and a culture with a decimal comma would give "0,25"
        // for "0.25". The finally block puts the old culture back for the tests that follow.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            ShowsTheAddedRows();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Kept as a method of its own so that its runtime is disposed before the caller restores the
    /// culture.
    /// </summary>
    private static void ShowsTheAddedRows()
    {
        // Starts at 0.5, so the 0.25 seen after Init must come from the first-run value.
        var box = new Box { Value = 0.5f };
        using var runtime = new Runtime();
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        runtime.CreateObject("Settings Holder").AddComponent<SettingsFileScene>();
        var controller = runtime.CreateObject("Settings").AddComponent<SettingsController>();
        // The table is set before the window is built and the controller initialised, so that both
        // work with the added settings.
        controller.Table = SettingsTable.Default.With(PropGuard(box)).With(Quality);
        var window = SettingsWindowBuilder.Build(runtime, controller);
        controller.Init("DefaultDrone");
        window.UI.Show();
        runtime.Tick(1f / 60f);

        // A first start saved the new setting's first-run value along with the record.
        Assert.Equal(0.25f, runtime.Prefs.GetFloat("DefaultDrone propGuard"));
        var row = controller.WindowRow(23)!;
        Assert.Equal("0.25", row.ReadOut!.Content);
        Assert.True(row.Slider!.SceneObject.ActiveInHierarchy);
        var texts = new List<Text>();
        row.Slider.Transform.Parent!.SceneObject.GetComponentsInChildren(texts, includeInactive: false);
        Assert.Contains("Prop guard", texts.Select(t => t.Content));

        row.Slider.Value = 0.75f;
        // No tick lies in between: moving the slider writes the value and refreshes the read-out
        // at once.
        Assert.Equal(0.75f, box.Value);
        Assert.Equal("0.75", row.ReadOut.Content);

        var quality = controller.WindowRow(24)!;
        Assert.Equal("2", quality.ReadOut!.Content);
        quality.Slider!.Value = 1f;
        // The slider works in floats, but the setting is a whole number and is stored as an int.
        Assert.Equal(1, runtime.Prefs.GetInt("GraphicsQuality"));
        // Changes the store without going through the window; UpdateEverySetting has to read it
        // again for the read-out to follow.
        runtime.Prefs.SetInt("GraphicsQuality", 3);
        controller.UpdateEverySetting();
        Assert.Equal("3", quality.ReadOut.Content);
    }

    [Fact]
    public void Every_window_entry_of_the_game_has_its_row_and_every_slider_range_holds_the_presets()
    {
        var table = SettingsTable.Default;
        // The last block below is 12 entries from 30 on, so it ends at 30 + 12 - 1 = 41.
        Assert.Equal(41, table.LastWindowIndex);
        // The numbers have gaps at 10 to 12, 23, 24 and 26 to 29. The settings added in the tests
        // above take 23 and 24, so a new entry there would clash with them.
        Assert.Equal((int[])[0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 25, .. Enumerable.Range(30, 12)],
            table.Settings.Where(s => s.WindowIndex is not null).Select(s => s.WindowIndex!.Value).Order());
        foreach (var s in table.Settings.Where(s => s.Widget == SettingWidget.Slider))
        {
            // A setting without presets is checked by its first-run value instead.
            foreach (var v in s.Presets ?? [s.FirstRun!.Value])
            {
                // A value outside the slider's range could not be shown on it, and one outside the
                // envelope would be changed on loading.
                Assert.InRange(v.Float, s.SliderRange.Min, s.SliderRange.Max);
                Assert.InRange(v.Float, s.Envelope!.Value.Min, s.Envelope.Value.Max);
            }
        }
        // The Pilot mode's presets live beside the table; each of their rates sits on its slider too.
        foreach (var preset in PilotRatePreset.All)
        foreach (var axis in (PilotAxis[])[PilotAxis.Roll, PilotAxis.Pitch, PilotAxis.Yaw])
        {
            var rates = preset.Rates[axis];
            Assert.InRange(rates.CentreRate, table[PilotSettings.CentreKey(axis)].SliderRange.Min, table[PilotSettings.CentreKey(axis)].SliderRange.Max);
            Assert.InRange(rates.MaxRate, table[PilotSettings.MaxKey(axis)].SliderRange.Min, table[PilotSettings.MaxKey(axis)].SliderRange.Max);
            Assert.InRange(rates.Expo, table[PilotSettings.ExpoKey(axis)].SliderRange.Min, table[PilotSettings.ExpoKey(axis)].SliderRange.Max);
        }
    }

    [Fact]
    public void Two_settings_cannot_share_a_key_or_a_window_entry()
    {
        var mass = SettingsTable.Default[nameof(SettingsFile.sliderMass)];
        // Without a window entry the copy can only clash by its key; the next line renames the key
        // but keeps the entry, so there only the entry can clash.
        Assert.Throws<ArgumentException>(() => SettingsTable.Default.With(mass with { WindowIndex = null }));
        Assert.Throws<ArgumentException>(() => SettingsTable.Default.With(mass with { Key = " other" }));
    }
}
