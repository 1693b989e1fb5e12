/*
 * Damages single entries of a saved preferences file and checks that a game start repairs just
 * those and logs why. WriteRecord saves a good record through the real store, closes it, and then
 * edits the JSON on disk. Start opens that folder again and runs the controller's Init, which
 * loads and repairs the record. Two logs are kept apart: _storeLog takes what the store reports
 * while reading the file, and the scene's runtime log takes the repairs. Each test has its own
 * temporary folder, removed by Dispose.
 */
using System.Text.Json.Nodes;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>A stored record with one hand-damaged entry, loaded by the settings controller at a game start.</summary>
public class SettingsRepairTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Kept apart from the runtime log so that the tests can count the repair lines without the
    /// store's own reports mixed in.
    /// </summary>
    private readonly Log _storeLog = new();

    public void Dispose() => _folder.Dispose();

    private string Dir => _folder.Path;

    /// <summary>Writes a first-run record with a bound axis, with the entry of <paramref name="suffix"/> replaced by <paramref name="entryJson"/>.</summary>
    private void WriteRecord(params (string Suffix, string EntryJson)[] damage)
    {
        // The store must be closed before the file is read and rewritten below, so that it cannot
        // write over the damage.
        using (var store = PreferenceStore.Open(Dir, new Log()))
        {
            var record = FirstRunSettings.Create();
            // This name and the battery charge, which is no part of the record, are the witnesses:
            // they must survive when another entry is repaired.
            record.verticalLeft = "Joystick 3";
            record.Save("DefaultDrone", store);
            store.SetFloat("BatteryCharge", 0.5f);
            store.Save();
        }
        var file = Path.Combine(Dir, PreferenceStore.FileName);
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        // The suffix is added to the record's name to give the full key, so an empty suffix
        // damages the marker entry "DefaultDrone" itself.
        foreach (var (suffix, entry) in damage) json["entries"]!["DefaultDrone" + suffix] = JsonNode.Parse(entry);
        File.WriteAllText(file, json.ToJsonString());
    }

    private ControlsScene Start()
    {
        var scene = new ControlsScene(PreferenceStore.Open(Dir, _storeLog));
        scene.Settings.Init("DefaultDrone");
        return scene;
    }

    /// <summary>
    /// Goes from the stored key to the record's field by way of the table: the setting whose Key
    /// equals the suffix gives the field's Name. Single throws if the suffix matches no setting or
    /// more than one.
    /// </summary>
    private static object Field(SettingsFile record, string suffix) =>
        typeof(SettingsFile).GetField(SettingsTable.Default.Settings.Single(s => s.Key == suffix).Name)!.GetValue(record)!;

    /// <summary>
    /// A row holds the key suffix, the damaged JSON, the value expected after loading and a part of
    /// the log line. Unreadable, wrongly typed and non-finite entries fall back to the first-run
    /// value, while finite ones are moved to the nearest limit. 3000000000 is unreadable because it
    /// exceeds the largest int, 2147483647, and 1e39 is too large for a float. The throttle limit
    /// is 20 times the mass, so 0.6 gives 12.
    /// </summary>
    public static TheoryData<string, string, object, string> DamagedEntries() => new()
    {
        // Entries the store cannot read: the first-run value, not the 0 of a missing entry.
        { " sliderMass", "{\"int\": 1.5}", 0.6f, "could not be read" },
        { " sliderMass", "{\"float\": \"0.6\"}", 0.6f, "could not be read" },
        { " horizontalLeftInverted", "{\"int\": 3000000000}", 1, "could not be read" },
        { " toggleStableAcro", "{\"int\": 1.5}", -1, "could not be read" },
        { " verticalLeft", "{\"text\": 7}", "", "could not be read" },
        // Entries of another type than the field's.
        { " sliderMass", "{\"int\": 1}", 0.6f, "holds an integer 1 where a float belongs" },
        { " toggleThrottleMapping", "{\"float\": 1}", 1, "holds a float 1 where an integer belongs" },
        // Floats that are not finite.
        { " sliderPitch", "{\"float\": \"NaN\"}", 2.5f, "is NaN, not a finite number" },
        { " sliderMaxDroneTilt", "{\"float\": \"NaN:7fc00001\"}", 30f, "is NaN, not a finite number" },
        { " sliderCurveKey1", "{\"float\": \"-Infinity\"}", -0.03f, "is -Infinity, not a finite number" },
        { " sliderAngularDragAmount", "{\"float\": 1e39}", 0.7f, "not a finite number" },
        // Finite values outside the physical envelope.
        { " sliderThrottle", "{\"float\": 1e30}", 12f, "outside 0 to 12 (for a mass of 0.6 kg); using 12" },
        { " sliderThrottle", "{\"float\": -1}", 0f, "outside 0 to 12" },
        { " sliderYaw", "{\"float\": 1000}", 50f, "is 1000, outside 0 to 50; using 50" },
        { " sliderCurveKey2", "{\"float\": -50}", -10f, "outside -10 to 10" },
        { " sliderCameraTilt", "{\"float\": 400}", 90f, "outside -90 to 90" },
        { " sliderAngularDragAmount", "{\"float\": -3}", 0f, "outside 0 to 5" },
        { " verticalRightInvered", "{\"int\": 5}", 1, "is 5, outside -1 to 1; using 1" },
        { " sliderMass", "{\"float\": 40}", 5f, "outside 0.05 to 5" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void One_unusable_entry_is_repaired_alone_with_one_log_line(string suffix, string entry, object expected, string why)
    {
        WriteRecord((suffix, entry));
        var scene = Start();

        Assert.Equal(expected, Field(scene.Record, suffix));
        // One damaged entry gives exactly one error, which names the full key and the reason.
        var line = Assert.Single(scene.Runtime.Log.Errors);
        Assert.Contains("\"DefaultDrone" + suffix + "\"", line);
        Assert.Contains(why, line);
        // Every other entry loads as stored.
        if (suffix != " verticalLeft") Assert.Equal("Joystick 3", scene.Record.verticalLeft);
        Assert.Equal(0.5f, scene.Prefs.GetFloat("BatteryCharge"));
        if (suffix != " sliderPitch") Assert.Equal(2.5f, scene.Record.sliderPitch);
        if (suffix != " toggleThrottleMapping") Assert.Equal(1, scene.Record.toggleThrottleMapping);

        // The repair is stored, so the next start loads the same record without a word.
        scene.Prefs.Save();
        // The first scene is disposed before the second opens the same folder, so the second start
        // sees what Save left on disk.
        scene.Dispose();
        using var again = Start();
        Assert.Equal(expected, Field(again.Record, suffix));
        // The check is on all lines, not just errors, so a repeated repair or a mere notice would
        // fail it.
        Assert.Empty(again.Runtime.Log.Lines);
    }

    [Fact]
    public void A_record_whose_marker_is_damaged_loads_its_entries_instead_of_starting_afresh()
    {
        // An empty suffix is the marker itself.
        WriteRecord(("", "{\"int\": \"1\"}"));

        using var scene = Start();
        Assert.Equal("Joystick 3", scene.Record.verticalLeft);
        // The marker is written back as a proper integer 1, so the record counts as present at the
        // next start.
        Assert.Equal(1, scene.Prefs.GetInt("DefaultDrone"));
        Assert.Contains("marker \"DefaultDrone\"", Assert.Single(scene.Runtime.Log.Errors));
    }

    [Fact]
    public void A_tiny_mass_is_raised_and_the_throttle_held_to_twenty_times_the_new_weight()
    {
        WriteRecord((" sliderMass", "{\"float\": 1e-30}"));
        using var scene = Start();

        Assert.Equal(0.05f, scene.Record.sliderMass);
        // The mass goes up to 0.05, which puts the throttle limit at 20 × 0.05 = 1. The stored
        // throttle lies above that and is lowered to it, and this second repair has its own log
        // line.
        Assert.Equal(1f, scene.Record.sliderThrottle, 5);
        Assert.Equal(2, scene.Runtime.Log.Errors.Count);
    }

    /// <summary>
    /// The envelope is wider than the slider: a throttle of 10 is past the slider's end at 6 but
    /// within the limit of 12, so it must load untouched.
    /// </summary>
    [Theory]
    [InlineData(" sliderThrottle", "{\"float\": 10}", 10f)]
    [InlineData(" sliderAngularDragAmount", "{\"float\": 4.5}", 4.5f)]
    [InlineData(" sliderPitch", "{\"float\": 40}", 40f)]
    [InlineData(" sliderCurveKey1", "{\"float\": -8}", -8f)]
    [InlineData(" horizontalRightInverted", "{\"int\": 0}", 0)]
    [InlineData(" toggleStableAcro", "{\"int\": 7}", 7)]
    public void Values_inside_the_envelope_load_as_stored_even_outside_the_slider(string suffix, string entry, object expected)
    {
        WriteRecord((suffix, entry));
        using var scene = Start();
        Assert.Equal(expected, Field(scene.Record, suffix));
        Assert.Empty(scene.Runtime.Log.Lines);
        // A store that is not dirty shows that loading wrote nothing back.
        Assert.False(scene.Prefs.IsDirty);
    }

    [Fact]
    public void Many_bad_entries_each_get_their_own_repair_and_the_damaged_file_is_kept()
    {
        // The store itself cannot read the first entry. The other two are readable and are turned
        // down later, by the record's load.
        WriteRecord((" sliderMass", "{\"int\": 1.5}"), (" sliderRoll", "{\"float\": \"Infinity\"}"), (" sliderYaw", "{\"float\": 99}"));
        using var scene = Start();

        Assert.Equal((0.6f, 2.5f, 50f), (scene.Record.sliderMass, scene.Record.sliderRoll, scene.Record.sliderYaw));
        Assert.Equal(3, scene.Runtime.Log.Errors.Count);
        // This is why the store's log has one line where the runtime log has three.
        Assert.Contains("\"DefaultDrone sliderMass\"", Assert.Single(_storeLog.Errors));
        // The damaged file is set aside under a new name with its text as it was, so the
        // unreadable 1.5 can still be found in it.
        var aside = Assert.Single(Directory.GetFiles(Dir, "prefs.json.damaged-*"));
        Assert.Contains("1.5", File.ReadAllText(aside));
    }
}
