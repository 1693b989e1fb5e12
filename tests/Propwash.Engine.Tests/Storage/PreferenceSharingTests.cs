/*
 * Opens several stores on one folder, lets them change the same or different keys, and checks that
 * each save merges with what is already in prefs.json. The merge cases are written as short texts
 * that Parse turns into keys and typed values, which Apply sets and AssertHolds compares. Other
 * tests overlap an explicit save with a background one, or start two writer processes through
 * Start. Stores that merge get their rules right after opening, before any value is set, and a
 * reopened store with its own log shows what is really on disk.
 */
using System.Diagnostics;
using System.Reflection;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.PrefsWriter;

namespace Propwash.Engine.Tests.Storage;

/// <summary>
/// Two copies of the game on one data folder: two stores on one prefs.json, saving in turn, in the background
/// and in two real processes. Neither may lose what the other saved.
/// </summary>
public class PreferenceSharingTests : IDisposable
{
    private const float SaveSeconds = PreferenceStore.SaveIntervalSeconds + 0.1f;
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rules must be in place before the first save, since they decide how counters, bests and
    /// splits are combined with the file.
    /// </summary>
    private PreferenceStore Open()
    {
        var store = PreferenceStore.Open(_folder.Path, _log);
        store.MergeRules = SharingRules.Instance;
        return store;
    }

    /// <summary>
    /// Has no merge rules because it is only used to read the file, and a separate log so that it
    /// cannot disturb checks on _log.
    /// </summary>
    private PreferenceStore Reopen() => PreferenceStore.Open(_folder.Path, new Log());

    /// <summary>
    /// Each case: the file both copies start from, what the first and the second copy set, and what the file
    /// holds once the first and then the second saved. Keys: ints i:, floats f:, texts t:.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Merges() => new()
    {
        { "keys only one copy changed stay", "", "x=i:1", "y=i:2", "x=i:1 y=i:2" },
        { "a key both changed goes to the later save", "x=i:0", "x=i:1", "x=i:2", "x=i:2" },
        { "a key changed by the first only survives the second", "x=i:0 y=i:0", "x=i:1", "y=i:5", "x=i:1 y=i:5" },
        { "counters add both copies' steps", "count=i:10", "count=i:13", "count=i:11", "count=i:14" },
        { "a counter new to both adds from zero", "", "count a=i:2", "count a=i:3", "count a=i:5" },
        { "the first copy's better best stays with its splits", "best t=f:50",
            "best t=f:48.75 splits t=t:first", "best t=f:49.5 splits t=t:second", "best t=f:48.75 splits t=t:first" },
        { "the second copy's better best wins with its splits", "best t=f:50",
            "best t=f:49.5 splits t=t:first", "best t=f:48.75 splits t=t:second", "best t=f:48.75 splits t=t:second" },
        { "a first record on each side keeps the better", "",
            "best t=f:40 splits t=t:first", "best t=f:45 splits t=t:second", "best t=f:40 splits t=t:first" },
        { "a tie keeps the stored best and its splits", "best t=f:50",
            "best t=f:48 splits t=t:first", "best t=f:48 splits t=t:second", "best t=f:48 splits t=t:first" },
        { "bests of different tracks are both kept", "",
            "best a=f:40 splits a=t:A", "best b=f:30 splits b=t:B", "best a=f:40 splits a=t:A best b=f:30 splits b=t:B" },
        { "a best no run can make loses to a real one", "best t=f:50", "best t=f:20", "best t=f:-1", "best t=f:20" },
    };

    /// <summary>
    /// Counters merge by steps, not by value: from 10, one copy reaches 13 and the other 11, so the
    /// file must hold 10 + 3 + 1 = 14. Bests keep the lower valid time along with the splits of the
    /// copy that made it: 48.75 saved first beats 49.5 saved second, and -1 loses to 20 despite
    /// being lower.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void Two_copies_saving_in_turn_merge_by_the_rules(string _, string start, string first, string second, string expected)
    {
        if (start.Length > 0)
        {
            // The seed is disposed at the end of this block and so saved before the two copies
            // open; both then start from the same values.
            using var seed = Open();
            Apply(seed, start);
        }
        // Both copies open before either saves. If b opened after a's save, it would simply load
        // a's values and nothing would need merging.
        using var a = Open();
        using var b = Open();
        Apply(a, first);
        Apply(b, second);

        Assert.True(a.Save());
        Assert.True(b.Save());

        AssertHolds(Reopen(), expected);
        // The later saver now reads the merged values; the earlier one reads them after its next merge.
        AssertHolds(b, expected);
        Assert.False(b.IsDirty);
        // Gives a an unsaved change to write, so that its next save merges and picks up what b
        // stored. The extra key does no harm, as AssertHolds looks only at the keys it is given.
        a.SetInt("touch", 1);
        Assert.True(a.Save());
        AssertHolds(a, expected);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Copy a makes one step, b one, then a two more, so the count must end at 4. The last step
    /// comes after Update has started the save, and it must neither be overwritten by the merged
    /// result nor be counted twice.
    /// </summary>
    [Fact]
    public void A_background_save_merges_too_and_steps_made_meanwhile_are_kept()
    {
        using var a = Open();
        using var b = Open();
        a.SetInt("count", 1);
        a.SetFloat("best t", 50f);
        Assert.True(a.Save());
        Assert.True(b.Save());

        b.SetInt("count", b.GetInt("count") + 1);
        b.SetFloat("best t", 48.75f);
        b.SetString("splits t", "b");
        Assert.True(b.Save());

        a.SetInt("count", a.GetInt("count") + 1);
        a.Update(SaveSeconds);
        // A step taken while the save is on its way must survive the merge that save brings back.
        a.SetInt("count", a.GetInt("count") + 1);
        Assert.True(a.WaitForWriter(TimeSpan.FromSeconds(10)));
        Assert.Equal(4, a.GetInt("count"));
        Assert.Equal(48.75f, a.GetFloat("best t"));
        Assert.Equal("b", a.GetString("splits t"));
        // The step taken after Update was not part of that save, so the store still has something
        // to write and needs the explicit save below.
        Assert.True(a.IsDirty);

        Assert.True(a.Save());
        using var reopened = Reopen();
        Assert.Equal(4, reopened.GetInt("count"));
        Assert.Equal(48.75f, reopened.GetFloat("best t"));
    }

    /// <summary>
    /// The background save carries count 1 and is held at the disk while the count goes to 2 and
    /// Save is called. The result must be 2; adding the first step again on top of the saved 1
    /// would give 3.
    /// </summary>
    [Fact]
    public void An_explicit_save_during_a_held_background_save_counts_every_step_once()
    {
        using var disk = new ManualResetEventSlim();
        // The write function blocks until the event is set. The event stays set afterwards, so the
        // explicit save's own write passes straight through.
        var store = PreferenceStore.Open(_folder.Path, _log, (path, content) =>
        {
            disk.Wait();
            AtomicFile.Write(path, content);
        });
        store.MergeRules = SharingRules.Instance;
        store.SetInt("count", 1);
        store.Update(SaveSeconds);
        store.SetInt("count", 2);

        // Save may block this thread until the held write is done, so the release has to come from
        // a timer thread. It fires once, after 200 ms.
        using var release = new Timer(_ => disk.Set(), null, 200, Timeout.Infinite);
        Assert.True(store.Save());

        Assert.Equal(2, store.GetInt("count"));
        Assert.False(store.IsDirty);
        using var reopened = Reopen();
        Assert.Equal(2, reopened.GetInt("count"));
    }

    [Fact]
    public void Two_processes_saving_at_once_lose_nothing()
    {
        var writer = typeof(PreferenceSharingTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(m => m.Key == "PrefsWriterPath").Value!;
        const int saves = 150;
        // Both processes are started before either is waited for, so that their saves can overlap.
        var children = new[] { Start(writer, "a", saves), Start(writer, "b", saves) };
        foreach (var child in children)
        {
            Assert.True(child.WaitForExit(60_000), "a writer did not finish");
            Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());
            child.Dispose();
        }

        using var store = Reopen();
        // Each process adds 150 steps, so any save that overwrote the other's would leave the
        // count below 300.
        Assert.Equal(2 * saves, store.GetInt("count"));
        Assert.Equal(saves, store.GetInt("a last"));
        Assert.Equal(saves, store.GetInt("b last"));
        // The lowest best any save offered, with the splits of the save that set it.
        Assert.Equal(1000f - saves - 0.25f, store.GetFloat("best shared"));
        Assert.Equal($"a {saves}", store.GetString("splits shared"));
        // The lock file stays beside prefs.json after both processes have ended.
        Assert.True(File.Exists(_folder.File("prefs.json" + FileLock.Suffix)));
    }

    private Process Start(string writer, string name, int saves)
    {
        var start = new ProcessStartInfo(PreferenceStoreKillTests.DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList quotes each argument itself, so a folder path with spaces reaches the child
        // whole.
        foreach (var arg in new[] { writer, _folder.Path, "share", name, saves.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    private static void Apply(PreferenceStore store, string entries)
    {
        foreach (var (key, value) in Parse(entries)) store.SetValue(key, value);
    }

    /// <summary>
    /// Checks type and value of the listed keys only; other keys in the store are ignored.
    /// </summary>
    private static void AssertHolds(PreferenceStore store, string expected)
    {
        foreach (var (key, value) in Parse(expected))
        {
            Assert.True(store.TryGetValue(key, out var held), $"{key} is missing");
            Assert.Equal(value, held);
        }
    }

    private static IEnumerable<(string Key, PreferenceValue Value)> Parse(string entries)
    {
        // "best t=f:48.75 splits t=t:first": a key may hold one space, so entries are cut at "=" pairs.
        var parts = entries.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            // "best t=f:48.75" splits into "best" and "t=f:48.75". The first part has no "=", so
            // the next is joined on, giving the name "best t" and the typed value "f:48.75";
            // dropping two characters leaves "48.75". Text values therefore cannot contain spaces,
            // and each key must be followed by its "=".
            string key = parts[i];
            while (!key.Contains('=')) key += " " + parts[++i];
            var (name, typed) = (key[..key.IndexOf('=')], key[(key.IndexOf('=') + 1)..]);
            var text = typed[2..];
            yield return (name, typed[0] switch
            {
                'i' => PreferenceValue.Of(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
                'f' => PreferenceValue.Of(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
                _ => PreferenceValue.Of(text),
            });
        }
    }
}
