/*
 * Feeds broken preference files and unusable folders to PreferenceStore and checks what survives,
 * what is logged and what stays on disk. The damage tests put a prefs.json in a temporary folder,
 * open a store on it, then compare the store, the copy set aside under a damaged-* name and the
 * log. Where the mended file matters, the first store is disposed before a second one opens with
 * its own log: disposal writes the file, and an empty second log shows it is sound. One test goes
 * below the store and salvages cuts of a written file through PreferencesJson. The last two tests
 * cover folders that cannot be written.
 */
using System.Text.RegularExpressions;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

public class PreferenceFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so folder and log start empty
    /// every time and the exact counts asserted on them hold.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row is the whole file text and a phrase the logged error must contain. The fourth row
    /// has a complete DefaultDrone entry but no "format" before the cut, and still must yield
    /// nothing: entries are only worth recovering once the format is known. The third row has the
    /// format, but its only entry is cut inside its object.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "", "not valid JSON" },
        { "garbage", "not valid JSON" },
        { "{\"format\": 1, \"entries\": {\"DefaultDrone\": {\"int\": 1", "not valid JSON" },
        { "{\"entries\": {\"DefaultDrone\": {\"int\": 1}, \"Defa", "not valid JSON" },
        { "[1, 2]", "not a JSON object" },
        { "{\"format\": 1, \"entries\": {}} trailing", "not valid JSON" },
        { "{\"entries\": {}}", "\"format\" is missing" },
        { "{\"format\": 2, \"entries\": {}}", "format 2" },
        { "{\"format\": \"1\", \"entries\": {}}", "\"format\" is not a whole number" },
        { "{\"format\": 1}", "\"entries\" is missing" },
        { "{\"format\": 1, \"entries\": []}", "\"entries\" is not an object" },
        { "{\"\\udc00\": 1, \"format\": 1, \"entries\": {}}", "not valid text" },
    };

    /// <summary>
    /// Each row is the JSON value of one entry and a phrase its error must contain. 3000000000 is a
    /// whole number but above the int maximum of 2147483647. The rows with nested arrays and
    /// objects check that the reader gets past the entire bad value, because sound entries follow
    /// it.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { "1", "is not an object" },
        { "{}", "holds no value" },
        { "{\"int\": 1.5}", "bad int value" },
        { "{\"int\": 3000000000}", "bad int value" },
        { "{\"int\": \"1\"}", "bad int value" },
        { "{\"float\": \"0.6\"}", "bad float value" },
        { "{\"float\": \"nan\"}", "bad float value" },
        { "{\"float\": true}", "bad float value" },
        { "{\"float\": \"NaN:3f800000\"}", "bad float value" },
        { "{\"float\": [1, {\"x\": 2}]}", "bad float value" },
        { "{\"text\": 3}", "bad text value" },
        { "{\"text\": \"\\ud800\"}", "bad text value" },
        { "{\"bool\": true}", "unknown type \"bool\"" },
        { "{\"int\": 1, \"float\": 1}", "more than one value" },
        { "{\"int\": 1, \"float\": {\"deep\": [1]}, \"text\": \"x\"}", "more than one value" },
    };

    /// <summary>
    /// The bad entry goes second of four, so the three sound ones lie on both sides of it and a
    /// reader that stops at the first fault would fail the count.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_dropped_and_every_other_entry_is_kept(string badEntry, string reason)
    {
        var file = _folder.File("prefs.json");
        var content = "{\"format\": 1, \"entries\": {\"DefaultDrone\": {\"int\": 1}, \"DefaultDrone sliderMass\": "
            + badEntry + ", \"DefaultDrone piD\": {\"float\": 0.7}, \"name\": {\"text\": \"Joystick 3\"}}}";
        File.WriteAllText(file, content);

        // The block ends the store's life before the later checks, because the mended file has to
        // be written by its disposal before it is opened again.
        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Equal(3, store.Count);
            Assert.Equal(1, store.GetInt("DefaultDrone"));
            Assert.Equal(0.7f, store.GetFloat("DefaultDrone piD"));
            Assert.Equal("Joystick 3", store.GetString("name"));
            Assert.False(store.HasKey("DefaultDrone sliderMass"));
            Assert.True(store.WasDropped("DefaultDrone sliderMass"));
            Assert.False(store.WasDropped("DefaultDrone piD"));
            // Nothing was set here; dropping an entry alone makes the store differ from the file,
            // and that is what makes disposal write the mended version.
            Assert.True(store.IsDirty);
        }

        // Nothing is lost: the file as it was stays beside the mended one.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        // The name ends in a stamp of eight digits, T, six digits and Z. The closing $ also
        // demands that a first copy carries nothing after the stamp.
        Assert.Matches(new Regex(@"prefs\.json\.damaged-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(_log.Errors);
        // Errors holds one entry and Lines holds one in total, so the error is the only thing
        // logged at any level.
        Assert.Single(_log.Lines);
        Assert.Contains("\"DefaultDrone sliderMass\"", error);
        Assert.Contains(reason, error);
        Assert.Contains(Path.GetFileName(aside), error);

        var log = new Log();
        using var reopened = PreferenceStore.Open(_folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(3, reopened.Count);
        // A drop is remembered by the store that met it, not in the file: the mended file no
        // longer has the entry, so a later load finds nothing to drop.
        Assert.False(reopened.WasDropped("DefaultDrone sliderMass"));
    }

    [Fact]
    public void Several_bad_entries_are_each_logged_by_key_and_an_unreadable_key_by_its_raw_text()
    {
        File.WriteAllText(_folder.File("prefs.json"),
            "{\"format\": 1, \"entries\": {\"a\": {\"int\": 1.5}, \"ok\": {\"int\": 2}, \"\\ud800x\": {\"int\": 3}, \"b\": {\"text\": 4}}}");
        using var store = PreferenceStore.Open(_folder.Path, _log);

        Assert.Equal(2, store.GetInt("ok"));
        Assert.Equal(1, store.Count);
        // Three bad entries give three errors, yet the file is set aside once, as the last check
        // shows.
        Assert.Equal(3, _log.Errors.Count);
        Assert.Contains(_log.Errors, e => e.Contains("\"a\"") && e.Contains("bad int value"));
        Assert.Contains(_log.Errors, e => e.Contains("\\ud800x") && e.Contains("key is unreadable"));
        Assert.Contains(_log.Errors, e => e.Contains("\"b\"") && e.Contains("bad text value"));
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// For "a" the bad value comes first and the good 2 replaces it, which also clears the dropped
    /// mark. For "b" the good 3 comes first and the bad value after it removes it, so the key is
    /// absent and counts as dropped rather than falling back to 3. Setting a dropped key afterwards
    /// clears its mark.
    /// </summary>
    [Fact]
    public void A_bad_entry_written_twice_follows_the_later_one()
    {
        File.WriteAllText(_folder.File("prefs.json"),
            "{\"format\": 1, \"entries\": {\"a\": {\"int\": 1.5}, \"a\": {\"int\": 2}, \"b\": {\"int\": 3}, \"b\": {\"int\": 1.5}}}");
        using var store = PreferenceStore.Open(_folder.Path, _log);

        Assert.Equal(2, store.GetInt("a"));
        Assert.False(store.WasDropped("a"));
        Assert.False(store.HasKey("b"));
        Assert.True(store.WasDropped("b"));
        store.SetInt("b", 4);
        Assert.False(store.WasDropped("b"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content, string reason)
    {
        var file = _folder.File("prefs.json");
        File.WriteAllText(file, content);

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Equal(0, store.Count);
            Assert.False(store.HasKey("a"));
            // Two rows mention DefaultDrone, so this catches a partial recovery from a file whose
            // entry or header is incomplete.
            Assert.False(store.HasKey("DefaultDrone"));
            // Gives the disposal something to save; the reopened store at the end must find this
            // value in the new prefs.json.
            store.SetInt("after", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        Assert.Matches(new Regex(@"prefs\.json\.damaged-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Single(_log.Lines);
        // The error has to name both the full path of the damaged file and the name it was moved
        // to, so that a player can find the copy.
        Assert.Contains(file, error);
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Contains(reason, error);

        // The game carries on with a fresh, healthy file.
        var log = new Log();
        using var reopened = PreferenceStore.Open(_folder.Path, log);
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_cut_short_keeps_the_entries_before_the_cut_and_is_moved_aside()
    {
        // The writer saves on disposal and has its own log, which leaves _log to hold just the
        // error from opening the cut file.
        using (var writer = PreferenceStore.Open(_folder.Path, new Log()))
        {
            writer.SetInt("DefaultDrone", 1);
            writer.SetFloat("track_meadow_loop", 48.749428f);
            writer.SetString("splits_meadow_loop", "4.69;11.94;48.80");
            writer.SetInt("TotalTracksFinishedCount", 3);
        }
        var file = _folder.File("prefs.json");
        var whole = File.ReadAllBytes(file);
        // The last entry and the closing braces are lost, 40 bytes in all.
        var cut = whole[..^40];
        // The cut must fall after the brace closing the third entry and before the one closing the
        // fourth. Changing the keys, values or written layout can shift that, and the 40 with it.
        File.WriteAllBytes(file, cut);

        using (var store = PreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Equal(3, store.Count);
            Assert.Equal(1, store.GetInt("DefaultDrone"));
            Assert.Equal(48.749428f, store.GetFloat("track_meadow_loop"));
            Assert.Equal("4.69;11.94;48.80", store.GetString("splits_meadow_loop"));
            Assert.False(store.HasKey("TotalTracksFinishedCount"));
            // The recovered entries exist only in memory until the store is disposed, so it must
            // count as unsaved although nobody set a value.
            Assert.True(store.IsDirty);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(cut, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("recovered the 3 entries that were whole before the damage", error);
        Assert.Contains(Path.GetFileName(aside), error);
        // The recovered entries were saved as a sound file.
        var log = new Log();
        using var reopened = PreferenceStore.Open(_folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(3, reopened.Count);
    }

    /// <summary>
    /// Tries each prefix from zero bytes to one short of the full file and compares the number of
    /// salvaged entries with the number whose closing brace lies inside the prefix. The entries mix
    /// types, escapes, multi-byte characters, NaN, negative zero and an empty text, so cuts also
    /// land inside escapes and characters. The NaN entry compares equal only if PreferenceValue
    /// treats NaN as equal to itself, which == on floats does not.
    /// </summary>
    [Fact]
    public void Every_cut_of_a_saved_file_keeps_exactly_the_whole_entries_before_it()
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["a"] = PreferenceValue.Of(123456),
            ["b"] = PreferenceValue.Of(48.749428f),
            ["c \u00e9\"q\""] = PreferenceValue.Of("x;y\n\u6f22"),
            ["d"] = PreferenceValue.Of(float.NaN),
            ["e"] = PreferenceValue.Of(-0f),
            ["f"] = PreferenceValue.Of(""),
        };
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer, PreferencesJson.WriterOptions))
            PreferencesJson.Write(json, entries);
        var whole = buffer.WrittenSpan.ToArray();
        var text = System.Text.Encoding.UTF8.GetString(whole);

        var salvaged = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // Taking the first kept keys below relies on this list having the order in which the
        // entries were written.
        var keys = entries.Keys.ToList();
        for (int length = 0; length < whole.Length; length++)
        {
            // With a closing brace at offset 30, a cut of 30 bytes holds offsets 0 to 29 and the
            // entry is not yet whole; a cut of 31 includes the brace and the entry counts.
            int kept = PreferencesJson.TrySalvage(whole.AsSpan(0, length), salvaged);
            // An entry is whole once the brace that closes its object is inside the cut.
            int expected = keys.Count(k => ClosingBrace(text, k) < length);
            Assert.True(kept == expected, $"cut at {length}: kept {kept}, expected {expected}");
            foreach (var key in keys.Take(kept)) Assert.Equal(entries[key], salvaged[key]);
        }
    }

    /// <summary>Byte offset of the brace that closes the entry object of <paramref name="key"/> in the written file.</summary>
    private static int ClosingBrace(string text, string key)
    {
        // The key is serialized with the writer's own encoder, so quotes and non-ASCII letters are
        // escaped just as in the file and the search finds them.
        string quoted = System.Text.Json.JsonSerializer.Serialize(key, new System.Text.Json.JsonSerializerOptions { Encoder = PreferencesJson.WriterOptions.Encoder });
        // Including the colon and the opening brace keeps a text value that equals a key from
        // matching.
        int at = text.IndexOf(quoted + ": {", StringComparison.Ordinal);
        Assert.True(at >= 0, key);
        // The first brace after the key closes its entry only because no value in the test
        // contains one.
        int close = text.IndexOf('}', at);
        return System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, close));
    }

    /// <summary>
    /// Two opens back to back normally get the same stamp, so the second copy needs a different
    /// name or it would overwrite the first.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_keeps_the_first()
    {
        File.WriteAllText(_folder.File("prefs.json"), "first");
        PreferenceStore.Open(_folder.Path, _log).Dispose();
        File.WriteAllText(_folder.File("prefs.json"), "second");
        PreferenceStore.Open(_folder.Path, _log).Dispose();

        // GetFiles promises no order, so the contents are sorted before the comparison.
        var contents = Directory.GetFiles(_folder.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_one_error()
    {
        var folder = _folder.UnwritableFolder();
        // Not in a using statement, because the values are read after disposal to show that a
        // failed last save does not discard them.
        var store = PreferenceStore.Open(folder, _log);

        store.SetFloat("BatteryCharge", 0.75f);
        Assert.False(store.Save());
        // Each pass changes a value and moves time past the save interval, so a save falls due
        // again and again; the single error asserted below shows that repeated failures are not
        // logged anew. The last pass leaves the value at 19.
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("VisitedScenesCount", i);
            store.Update(SaveSeconds);
        }
        store.Dispose();

        Assert.Equal(0.75f, store.GetFloat("BatteryCharge"));
        Assert.Equal(19, store.GetInt("VisitedScenesCount"));
        Assert.True(store.IsDirty);
        var error = Assert.Single(_log.Errors);
        Assert.Contains(Path.Combine(folder, "prefs.json"), error);
        Assert.Single(_log.Lines);
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [Fact]
    public void Saving_resumes_without_loss_once_the_folder_can_be_written_again()
    {
        // A regular file stands where a parent directory is needed, so the data folder cannot be
        // created until the file is deleted. This works without changing permissions.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a regular file where the data folder should be");
        var folder = Path.Combine(blocker, "data");
        using var store = PreferenceStore.Open(folder, _log);
        Assert.Null(store.SaveFailure);
        store.SetInt("TotalTracksStartedCount", 3);
        Assert.False(store.Save());
        // What is at stake and why stay known until a save works.
        Assert.NotNull(store.SaveFailure);
        Assert.Equal(["TotalTracksStartedCount"], store.UnsavedKeys());

        File.Delete(blocker);
        store.SetInt("TotalTracksFinishedCount", 1);
        // One step longer than the interval starts a background save, so the test must wait for
        // the writer before it looks at the results.
        store.Update(SaveSeconds);
        Assert.True(store.WaitForWriter(TimeSpan.FromSeconds(10)));

        Assert.False(store.IsDirty);
        Assert.Null(store.SaveFailure);
        Assert.Empty(store.UnsavedKeys());
        Assert.Single(_log.Errors);
        Assert.Equal(2, _log.Lines.Count); // the error, then a note that saving works again
        using var reopened = PreferenceStore.Open(folder, new Log());
        Assert.Equal(3, reopened.GetInt("TotalTracksStartedCount"));
        Assert.Equal(1, reopened.GetInt("TotalTracksFinishedCount"));
    }

    /// <summary>
    /// A little over the interval, so that one Update call makes a save due without depending on
    /// how equality or rounding is handled.
    /// </summary>
    private const float SaveSeconds = PreferenceStore.SaveIntervalSeconds + 0.1f;
}
