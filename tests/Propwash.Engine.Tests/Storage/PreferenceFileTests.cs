/*
 * These tests cover the healthy life of the preference file: values going out and coming back, the
 * JSON shape, when saves happen and what opening cleans up. A typical test fills a store, lets
 * disposal write prefs.json, and checks the result through Reopen or by parsing the file itself.
 * Timing is driven by the seconds passed to Update, not by a real clock. Because the periodic
 * write runs on another thread, WaitForWriter has to come between a tick and any look at the file.
 */
using System.Text;
using System.Text.Json;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

public class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loads the file into a separate store, so that the values come from disk. Without an argument
    /// the log is a throwaway, which keeps _log for the store under test.
    /// </summary>
    private PreferenceStore Reopen(Log? log = null) => PreferenceStore.Open(_folder.Path, log ?? new Log());

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The cases travel as raw bits, since float comparison would hide what matters here: 0f equals
    /// -0f, and NaN payloads are not told apart. The values include both infinities, the smallest
    /// and largest magnitudes, and 16777217f, which has no exact float and becomes 16777216.
    /// </summary>
    public static TheoryData<int> FloatBits()
    {
        var data = new TheoryData<int>();
        foreach (var value in new[]
                 {
                     0.1f, 1.819535f, -0.03f, 0.6f, float.NaN, 0f, -0f, float.PositiveInfinity, float.NegativeInfinity,
                     float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 1e-38f, 16777217f, 3.4e38f,
                 })
        {
            data.Add(BitConverter.SingleToInt32Bits(value));
        }
        data.Add(0x7FC12345); // quiet NaN with a payload
        data.Add(0x7F800001); // signalling NaN
        data.Add(unchecked((int)0xFFFFFFFF)); // negative NaN, all payload bits set
        data.Add(0x00000123); // subnormal
        return data;
    }

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void A_float_comes_back_bit_for_bit(int bits)
    {
        // The using block ends before the reopen, because it is the disposal that writes the file.
        using (var store = PreferenceStore.Open(_folder.Path, _log))
            store.SetFloat("value", BitConverter.Int32BitsToSingle(bits));

        using var loaded = Reopen();
        // The fallback 12345f is not among the cases, so a key lost on the way fails the
        // comparison instead of passing by chance.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(loaded.GetFloat("value", 12345f)));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_type_round_trips_through_the_file_with_awkward_keys()
    {
        // Both the keys and the texts include characters JSON has to escape, non-ASCII letters and
        // a surrogate pair. The empty string appears once as a value and once as a key, and must
        // not be taken for missing.
        var entries = new (string Key, PreferenceValue Value)[]
        {
            ("DefaultDrone", PreferenceValue.Of(1)),
            ("DefaultDrone sliderMass", PreferenceValue.Of(0.6f)),
            ("DefaultDrone horizontalLeft", PreferenceValue.Of("Joystick 1")),
            ("DefaultDrone verticalRight", PreferenceValue.Of("")),
            ("min", PreferenceValue.Of(int.MinValue)),
            ("max", PreferenceValue.Of(int.MaxValue)),
            ("track_Wald Süd 🚁", PreferenceValue.Of(42.25f)),
            ("quote \" back\\slash \t tab", PreferenceValue.Of("say \"hi\"\\ \n new line \u0001 \u00e9\u6f22\ud83d\ude81")),
            ("", PreferenceValue.Of("empty key")),
            ("  leading and trailing  ", PreferenceValue.Of(-7)),
        };
        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            foreach (var (key, value) in entries)
                Set(store, key, value);
        }

        using var loaded = Reopen();
        // The count shows that no two keys were merged, for example by trimming the one with
        // spaces at its ends.
        Assert.Equal(entries.Length, loaded.Count);
        foreach (var (key, value) in entries)
            Assert.Equal(value, Get(loaded, key, value.Kind));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_has_the_documented_shape()
    {
        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            store.SetInt("DefaultDrone", 1);
            store.SetFloat("DefaultDrone sliderMass", 0.6f);
            store.SetString("DefaultDrone horizontalLeft", "Joystick 1");
            store.SetFloat("zero", -0f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.PositiveInfinity);
            store.SetFloat("-inf", float.NegativeInfinity);
            store.SetFloat("big", float.MaxValue);
        }

        var text = File.ReadAllText(_folder.File("prefs.json"));
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        var entries = root.GetProperty("entries");
        Assert.Equal(1, entries.GetProperty("DefaultDrone").GetProperty("int").GetInt32());
        // The raw token is compared, not the parsed number, so this pins the short form 0.6
        // against a widened one such as 0.6000000238418579.
        Assert.Equal("0.6", entries.GetProperty("DefaultDrone sliderMass").GetProperty("float").GetRawText());
        Assert.Equal("Joystick 1", entries.GetProperty("DefaultDrone horizontalLeft").GetProperty("text").GetString());
        // The sign of negative zero has to be in the written token, or it would be lost on
        // loading.
        Assert.Equal("-0.0", entries.GetProperty("zero").GetProperty("float").GetRawText());
        // JSON has no number token for NaN or the infinities, so these three are stored as
        // strings.
        Assert.Equal("NaN", entries.GetProperty("nan").GetProperty("float").GetString());
        Assert.Equal("Infinity", entries.GetProperty("inf").GetProperty("float").GetString());
        Assert.Equal("-Infinity", entries.GetProperty("-inf").GetProperty("float").GetString());
        Assert.Equal("3.4028235E+38", entries.GetProperty("big").GetProperty("float").GetRawText());
        Assert.False(text.StartsWith('\uFEFF'));
    }

    [Fact]
    public void A_hand_written_file_loads()
    {
        // Gathers what a person's editor may leave behind: a byte order mark, a comment, an
        // unknown member with nested content, a whole number and an exponent for floats, and a
        // trailing comma.
        var text = "\uFEFF// edited by hand\n"
            + "{\"format\": 1, \"note\": {\"ignored\": [1, 2]}, \"entries\": {\"DefaultDrone\": {\"int\": 1}, "
            + "\"DefaultDrone sliderMass\": {\"float\": 0.6}, \"DefaultDrone horizontalLeft\": {\"text\": \"Joystick 1\"}, "
            + "\"whole\": {\"float\": 2}, \"exp\": {\"float\": 1.5e2},}}\n";
        // The mark is already the first character of the text, so the encoder is told not to add a
        // second one.
        File.WriteAllText(_folder.File("prefs.json"), text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Empty(_log.Lines);
        Assert.Equal(1, store.GetInt("DefaultDrone"));
        Assert.Equal(0.6f, store.GetFloat("DefaultDrone sliderMass"));
        Assert.Equal("Joystick 1", store.GetString("DefaultDrone horizontalLeft"));
        Assert.Equal(2f, store.GetFloat("whole"));
        Assert.Equal(150f, store.GetFloat("exp"));
        // Loading a readable file leaves the store clean, so merely opening it does not rewrite
        // the user's comment and layout away.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_and_no_log_line()
    {
        // Neither the folder nor the file exists yet. Opening accepts that in silence, and the
        // save further down creates both.
        using var store = PreferenceStore.Open(Path.Combine(_folder.Path, "not yet created"), _log);

        Assert.Equal(0, store.Count);
        Assert.Empty(_log.Lines);
        store.SetInt("k", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(Path.Combine(_folder.Path, "not yet created", "prefs.json")));
    }

    [Fact]
    public void Saves_on_its_own_when_dirty_and_the_interval_has_passed()
    {
        var file = _folder.File("prefs.json");
        using var store = PreferenceStore.Open(_folder.Path, _log);

        store.SetInt("count", 1);
        // The ticks add up to 1.9 seconds, which is still short of the interval; the further 0.1
        // reaches 2.0 and starts the save.
        store.Update(1.0f);
        store.Update(0.9f);
        // Without this wait, a save started too early could still be running and the missing file
        // would prove nothing.
        Assert.True(store.WaitForWriter(Wait));
        Assert.False(File.Exists(file));

        store.Update(0.1f);
        Assert.True(store.WaitForWriter(Wait));
        Assert.True(File.Exists(file));
        Assert.False(store.IsDirty);

        // Nothing changed: no write however long the game runs.
        File.Delete(file);
        for (var i = 0; i < 300; i++)
            store.Update(0.1f);
        Assert.True(store.WaitForWriter(Wait));
        Assert.False(File.Exists(file));

        // A change right after a save waits for the interval, counted from that save.
        store.Update(0f);
        store.SetInt("count", 2);
        // The explicit save restarts the interval. The 1.5 seconds that follow are too few, so the
        // file still holds 2; another 0.5 completes the interval and 3 is written.
        store.Save();
        store.SetInt("count", 3);
        store.Update(1.5f);
        Assert.True(store.WaitForWriter(Wait));
        Assert.Equal(2, Reopen().GetInt("count"));
        store.Update(0.5f);
        Assert.True(store.WaitForWriter(Wait));
        Assert.Equal(3, Reopen().GetInt("count"));
    }

    [Fact]
    public void Dispose_saves_what_changed()
    {
        var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetString("horizontalLeft", "Joystick 3");
        // Setting a value changes memory only, so the file found later must come from the
        // disposal.
        Assert.False(File.Exists(_folder.File("prefs.json")));

        store.Dispose();

        Assert.Equal("Joystick 3", Reopen().GetString("horizontalLeft"));
    }

    [Fact]
    public void Update_on_a_clean_store_allocates_nothing()
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetInt("k", 1);
        store.Save();
        // One tick before measuring keeps first-call costs out of the count.
        store.Update(0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            store.Update(0.016f);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
    }

    [Fact]
    public void Leftover_temporary_files_of_a_killed_save_are_removed_on_open()
    {
        // Both names carry the suffix of a temporary save file, so age is what separates them:
        // this one is set back an hour, while the other has just been written.
        var stale = _folder.File("prefs.json" + AtomicFile.TemporarySuffix + "123-abcdef01");
        var fresh = _folder.File("prefs.json" + AtomicFile.TemporarySuffix + "456-abcdef02");
        File.WriteAllText(stale, "{\"format\": 1, \"entr");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "{");

        using var store = PreferenceStore.Open(_folder.Path, _log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh)); // may belong to another instance saving right now
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Picks the setter by the value's kind, so one table can hold all types. Text is non-null in
    /// the default branch, because the table builds those values from strings.
    /// </summary>
    private static void Set(PreferenceStore store, string key, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(key, value.Int);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, value.Float);
                break;
            default:
                store.SetString(key, value.Text!);
                break;
        }
    }

    /// <summary>
    /// Reads with the getter for the expected kind and wraps the result for comparison. The
    /// fallbacks don't occur in the table, so a missing key or a wrong type can't look like a
    /// match.
    /// </summary>
    private static PreferenceValue Get(PreferenceStore store, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => PreferenceValue.Of(store.GetInt(key, -999)),
        PreferenceKind.Float => PreferenceValue.Of(store.GetFloat(key, -999f)),
        _ => PreferenceValue.Of(store.GetString(key, "<missing>")),
    };
}
