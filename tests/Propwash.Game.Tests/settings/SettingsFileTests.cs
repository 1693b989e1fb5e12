/*
 * Checks the drone's settings record: its fields, the keys and types it is stored under, and what
 * loading does when entries are missing. Save writes the fields under the record's name as a
 * prefix, plus a marker under the bare name; OverrideFromLoad needs that marker before it changes
 * anything. Most tests save a filled sample, load it into another record and compare the two field
 * by field. One does so through a real file and one through the current runtime's store.
 */
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class SettingsFileTests
{
    /// <summary>
    /// Builds a new record on each call, so a test may change its copy and still compare with a
    /// fresh one. The values are non-zero and non-empty, so a field that is not loaded shows up
    /// against a blank record.
    /// </summary>
    private static SettingsFile Sample() => new()
    {
        toggleStableAcro = 1,
        toggleScreenJoystick = -1,
        sliderThrottle = 4.8f,
        sliderPitch = 7f,
        sliderRoll = 3.5f,
        sliderYaw = 2.5f,
        sliderCameraTilt = 35f,
        sliderCurveKey1 = -0.03f,
        sliderCurveKey2 = 1.819535f,
        sliderMaxDroneTilt = 30f,
        piD = 0.65f,
        sliderMass = 0.6f,
        horizontalLeftInverted = 1,
        horizontalRightInverted = -1,
        verticalLeftInverted = 1,
        verticalRightInvered = -1,
        toggleThrottleMapping = 1,
        toggleThrottleTiltStable = -1,
        toggleThrottleReturn = 1,
        horizontalLeft = "Joystick 4",
        horizontalRight = "Joystick 1",
        verticalLeft = "Joystick 3",
        verticalRight = "Joystick 28",
    };

    private static void AssertSameBits(SettingsFile expected, SettingsFile actual)
    {
        // Reflection covers the public fields without a list here, so a field added to the record
        // is compared too and fails if saving or loading forgets it.
        foreach (var field in typeof(SettingsFile).GetFields())
        {
            object? e = field.GetValue(expected), a = field.GetValue(actual);
            // Floats are compared by their bits because == treats -0f and 0f as equal and would
            // miss a lost sign.
            if (e is float fe)
                Assert.True(BitConverter.SingleToInt32Bits(fe) == BitConverter.SingleToInt32Bits((float)a!), $"{field.Name}: {fe} vs {a}");
            else
                Assert.True(Equals(e, a), $"{field.Name}: {e} vs {a}");
        }
    }

    [Fact]
    public void The_record_has_its_23_fields_in_storage_order()
    {
        // Compares names, count and order in one step, so adding, renaming or moving a field fails
        // here and draws attention to the stored format.
        var names = typeof(SettingsFile).GetFields().Select(f => f.Name).ToArray();
        Assert.Equal(new[]
        {
            "toggleStableAcro", "toggleScreenJoystick", "sliderThrottle", "sliderPitch", "sliderRoll", "sliderYaw",
            "sliderCameraTilt", "sliderCurveKey1", "sliderCurveKey2", "sliderMaxDroneTilt", "piD", "sliderMass",
            "horizontalLeftInverted", "horizontalRightInverted", "verticalLeftInverted", "verticalRightInvered",
            "toggleThrottleMapping", "toggleThrottleTiltStable", "toggleThrottleReturn",
            "horizontalLeft", "horizontalRight", "verticalLeft", "verticalRight",
        }, names);
    }

    [Fact]
    public void A_saved_record_loads_back_equal_bit_for_bit()
    {
        var store = new PreferenceStore();
        var saved = Sample();
        // Values whose bits a careless text round trip would lose.
        saved.sliderPitch = 0.1f;
        // The smallest positive float and negative zero: rounding would turn the first into 0, and
        // a plain text form could drop the sign of the second.
        saved.sliderRoll = float.Epsilon;
        saved.sliderCameraTilt = -0f;
        saved.Save("DefaultDrone", store);

        var loaded = new SettingsFile();
        Assert.True(loaded.OverrideFromLoad("DefaultDrone", store));
        AssertSameBits(saved, loaded);
    }

    [Fact]
    public void A_record_survives_the_store_file_bit_for_bit()
    {
        // The random part of the name keeps runs that overlap from sharing a folder.
        string dir = Path.Combine(Path.GetTempPath(), "propwash-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var saved = Sample();
            saved.sliderCurveKey2 = 1.819535f;
            saved.piD = 0.7f;
            // The writing store is closed before the second one opens, so the values compared must
            // have come from the file.
            using (var store = PreferenceStore.Open(dir, new Log()))
            {
                saved.Save("DefaultDrone", store);
                Assert.True(store.Save());
            }

            // Disposed when the try block ends, before the finally block deletes the folder.
            using var reopened = PreferenceStore.Open(dir, new Log());
            var loaded = new SettingsFile();
            Assert.True(loaded.OverrideFromLoad("DefaultDrone", reopened));
            AssertSameBits(saved, loaded);
        }
        finally
        {
            // The folder may not exist if opening failed. Deleting it unchecked would then throw
            // and hide the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Save_writes_the_marker_and_every_entry_under_its_exact_key_and_type()
    {
        var store = new PreferenceStore();
        var record = Sample();
        record.Save("DefaultDrone", store);

        Assert.Equal(1, store.GetInt("DefaultDrone"));
        // The 23 fields plus the marker. A field stored twice, for instance under an old and a new
        // key, would raise the count.
        Assert.Equal(24, store.Count);
        // The damping keeps its old key and the right vertical multiplier its spelling.
        Assert.Equal(0.65f, store.GetFloat("DefaultDrone sliderAngularDragAmount"));
        Assert.False(store.HasKey("DefaultDrone piD"));
        // The misspelt key is part of the stored format, so a corrected spelling must not appear.
        Assert.Equal(-1, store.GetInt("DefaultDrone verticalRightInvered"));
        Assert.False(store.HasKey("DefaultDrone verticalRightInverted"));
        Assert.Equal(0.6f, store.GetFloat("DefaultDrone sliderMass"));
        Assert.Equal(1, store.GetInt("DefaultDrone toggleStableAcro"));
        Assert.Equal(-1, store.GetInt("DefaultDrone toggleThrottleTiltStable"));
        Assert.Equal("Joystick 28", store.GetString("DefaultDrone verticalRight"));
        // Integers are stored as integers, not floats, and the reverse.
        Assert.Equal(0f, store.GetFloat("DefaultDrone toggleThrottleMapping"));
        Assert.Equal(0, store.GetInt("DefaultDrone sliderThrottle"));
    }

    [Fact]
    public void Without_the_marker_loading_fails_and_leaves_the_record_untouched()
    {
        var store = new PreferenceStore();
        // Real entries without the marker "DefaultDrone". The mass and the axis name differ from
        // the sample, so a partial load would be seen.
        store.SetFloat("DefaultDrone sliderMass", 9f);
        store.SetInt("DefaultDrone toggleStableAcro", 1);
        store.SetString("DefaultDrone horizontalLeft", "Joystick 2");
        var record = Sample();

        Assert.False(record.OverrideFromLoad("DefaultDrone", store));
        // A fresh sample is the expected value, as the record under test could have been changed
        // by the failed load.
        AssertSameBits(Sample(), record);
    }

    [Fact]
    public void Missing_entries_under_a_marker_load_as_zero_and_empty()
    {
        var store = new PreferenceStore();
        // The marker alone makes the load succeed; how many entries stand beside it does not
        // matter.
        store.SetInt("DefaultDrone", 1);
        store.SetFloat("DefaultDrone sliderThrottle", 3f);
        // Starts from filled fields, so zeros and empty texts show that loading overwrites each
        // one and does not keep the old value when an entry is missing.
        var record = Sample();

        Assert.True(record.OverrideFromLoad("DefaultDrone", store));
        Assert.Equal(3f, record.sliderThrottle);
        Assert.Equal(0, record.toggleStableAcro);
        Assert.Equal(0f, record.sliderMass);
        Assert.Equal(0f, record.piD);
        Assert.Equal(0, record.verticalRightInvered);
        Assert.Equal("", record.horizontalLeft);
        Assert.Equal("", record.verticalRight);
    }

    [Fact]
    public void Unset_axis_names_round_trip_as_empty_texts()
    {
        var store = new PreferenceStore();
        new SettingsFile().Save("DefaultDrone", store);
        // The fallback "missing" would come back if the key were absent, so an empty result means
        // an empty text was really stored.
        Assert.Equal("", store.GetString("DefaultDrone horizontalRight", "missing"));

        // The sample has names in these fields, so loading must replace them with empty texts.
        var loaded = Sample();
        Assert.True(loaded.OverrideFromLoad("DefaultDrone", store));
        Assert.Equal("", loaded.horizontalLeft);
        Assert.Equal("", loaded.horizontalRight);
        Assert.Equal("", loaded.verticalLeft);
        Assert.Equal("", loaded.verticalRight);
    }

    [Fact]
    public void Records_under_different_names_are_independent()
    {
        var store = new PreferenceStore();
        var normal = Sample();
        normal.Save("DefaultDrone", store);

        var tutorial = new SettingsFile();
        // A marker counts only for its own name, so the default record does not make the tutorial
        // one loadable.
        Assert.False(tutorial.OverrideFromLoad("TutorialDrone", store));

        var other = Sample();
        other.sliderMass = 1.2f;
        // The second record differs in its mass, 1.2 against 0.6. Had the two shared keys, the
        // reload would give 1.2.
        other.Save("TutorialDrone", store);
        var reloaded = new SettingsFile();
        Assert.True(reloaded.OverrideFromLoad("DefaultDrone", store));
        Assert.Equal(0.6f, reloaded.sliderMass);
        // Keys are exact: another case is another record.
        Assert.False(new SettingsFile().OverrideFromLoad("defaultdrone", store));
    }

    [Fact]
    public void The_parameterless_forms_use_the_current_runtimes_store()
    {
        // The runtime is not passed to the calls that follow; they find its store as the current
        // one, so it has to be created first and stay alive.
        using var runtime = new Propwash.Engine.Runtime();
        Sample().Save("DefaultDrone");
        // Reads through the runtime itself, which shows where the marker went; a load alone could
        // succeed from some other shared store.
        Assert.Equal(1, runtime.Prefs.GetInt("DefaultDrone"));
        var loaded = new SettingsFile();
        Assert.True(loaded.OverrideFromLoad("DefaultDrone"));
        AssertSameBits(Sample(), loaded);
    }

    [Fact]
    public void First_run_values_are_stabilized_on_screen_sticks_and_the_beginner_preset()
    {
        // Create returns a filled record without needing a store. In both toggles -1 is the
        // first-run side: stabilized flight and the on-screen sticks.
        var record = FirstRunSettings.Create();
        Assert.Equal(-1, record.toggleStableAcro);
        Assert.Equal(-1, record.toggleScreenJoystick);
        Assert.Equal(1.7f, record.sliderThrottle);
        Assert.Equal(0.7f, record.piD);
        Assert.Equal(0.6f, record.sliderMass);
        Assert.Equal(30f, record.sliderMaxDroneTilt);
        Assert.Equal(1, record.toggleThrottleMapping);
        Assert.Equal(1, record.toggleThrottleTiltStable);
        // No axis is assigned at first, and the name is an empty text, not null.
        Assert.Equal("", record.verticalLeft);
    }
}
