/*
 * Checks that the Pilot mode's keys read back as written, stay out of older records and are
 * repaired when damaged. The tests on reading and writing use a store in memory. The tests on a
 * game start first write a record to a temporary folder, may then patch the JSON, and call Start,
 * which opens the store again and runs the controller's Init. That order matters, because the
 * repair happens while the record loads.
 */
using System.Text.Json.Nodes;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>The Pilot mode's own keys, stored beside a record and loaded by the settings controller at a game start.</summary>
public class PilotSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// removed by Dispose.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Dir => _folder.Path;

    private void WriteFirstRunRecord()
    {
        // The store is disposed on return, so the file is complete before a test reads, patches or
        // reopens it.
        using var store = PreferenceStore.Open(Dir, new Log());
        FirstRunSettings.Create().Save(SettingsKeys.DefaultDrone, store);
        store.Save();
    }

    // A game start: the settings controller loads the stored record.
    private ControlsScene Start()
    {
        var scene = new ControlsScene(PreferenceStore.Open(Dir, new Log()));
        scene.Settings.Init(SettingsKeys.DefaultDrone);
        return scene;
    }

    [Fact]
    public void A_first_start_reads_the_mode_off_and_the_first_presets_rates()
    {
        // An empty store must give usable settings: mode off, with rates and preset both taken
        // from the first preset.
        var settings = PilotSettings.Read(new PreferenceStore());
        Assert.False(settings.Enabled);
        Assert.Equal(PilotRatePreset.All[0].Rates, settings.Rates);
        Assert.Same(PilotRatePreset.All[0], settings.Preset);
    }

    [Fact]
    public void Written_values_read_back_and_a_hand_set_axis_leaves_the_preset()
    {
        var store = new PreferenceStore();
        PilotSettings.WriteEnabled(store, true);
        PilotSettings.ApplyPreset(store, PilotRatePreset.Freestyle);
        // Index 2 is Freestyle's place in the preset list. Comparing the whole value checks the
        // flag, the rates and the index at once.
        Assert.Equal(new PilotSettings(true, PilotRatePreset.Freestyle.Rates, 2), PilotSettings.Read(store));

        var yaw = new PilotAxisRates(100f, 400f, 0.2f);
        // Writing one axis replaces only that axis, but the rates no longer match a preset, so the
        // index turns to custom and the preset reads as null.
        PilotSettings.WriteAxis(store, PilotAxis.Yaw, yaw);
        var read = PilotSettings.Read(store);
        Assert.Equal(PilotRatePreset.Freestyle.Rates.With(PilotAxis.Yaw, yaw), read.Rates);
        Assert.Equal(PilotSettings.CustomPreset, read.PresetIndex);
        Assert.Null(read.Preset);
    }

    [Fact]
    public void A_record_written_before_the_mode_existed_loads_unchanged_and_stores_nothing_new()
    {
        WriteFirstRunRecord();
        string before = File.ReadAllText(Path.Combine(Dir, PreferenceStore.FileName));

        using var scene = Start();
        Assert.Empty(scene.Runtime.Log.Errors);
        Assert.False(PilotSettings.Read(scene.Prefs).Enabled);
        Assert.False(scene.Prefs.HasKey(PilotSettings.ModeKey));
        // The explicit save would bring out an entry added during loading; the file's text must
        // still equal the first copy.
        scene.Prefs.Save();
        Assert.Equal(before, File.ReadAllText(Path.Combine(Dir, PreferenceStore.FileName)));
    }

    /// <summary>
    /// Numbers out of range go to the nearest limit: 9000 to the rate limit, 500 to 160, mode 7 to
    /// 1 and preset 40 to 2. NaN or an entry of the wrong kind gives a default, such as 70 for an
    /// integer centre.
    /// </summary>
    public static TheoryData<string, string, object> DamagedKeys() => new()
    {
        { "PilotRollMax", "{\"float\": 9000}", PilotAxisRates.RateLimit },
        { "PilotYawExpo", "{\"float\": \"NaN\"}", 0.40f },
        { "PilotPitchCentre", "{\"int\": 5}", 70f },
        { "PilotMode", "{\"int\": 7}", 1 },
        { "PilotRatePreset", "{\"int\": 40}", 2 },
        { "PilotFpvFieldOfView", "{\"float\": 500}", 160f },
        { "PilotFpvUptilt", "{\"text\": \"high\"}", 30f },
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_damaged_key_is_repaired_at_load_with_one_log_line(string key, string entryJson, object expected)
    {
        // The record must exist first: the damaged key is added beside a valid record, so the
        // single error can only be about that key.
        WriteFirstRunRecord();
        var file = Path.Combine(Dir, PreferenceStore.FileName);
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        json["entries"]![key] = JsonNode.Parse(entryJson);
        File.WriteAllText(file, json.ToJsonString());

        using var scene = Start();

        Assert.Contains($"\"{key}\"", Assert.Single(scene.Runtime.Log.Errors));
        Assert.True(scene.Prefs.TryGetValue(key, out var repaired));
        // The cast to object keeps an integer an integer. Without it both branches would become
        // float, and a boxed 1f does not equal the boxed 1 in the table.
        object value = repaired.Kind == PreferenceKind.Int ? (object)repaired.Int : repaired.Float;
        Assert.Equal(expected, value);
    }
}
