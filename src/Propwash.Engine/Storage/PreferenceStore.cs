using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Propwash.Engine.Logging;

namespace Propwash.Engine.Storage;

/// <summary>
/// Typed key/value store of the player's persistent state (int, float, text entries by exact, case-sensitive
/// key). Reading a missing key, or a key holding another type, gives the caller's default; setting a key with
/// another type replaces the entry. Keys are never deleted.
/// <para>
/// <c>new PreferenceStore()</c> keeps everything in memory. <see cref="Open"/> backs the store with
/// <c>&lt;dataDir&gt;/prefs.json</c>: it loads once, then saves on its own whenever something changed and
/// <see cref="SaveIntervalSeconds"/> have passed (<see cref="Update"/>), and at <see cref="Dispose"/>. The
/// automatic save only copies the entries on the calling thread; the disk work runs on a writer thread of the
/// store's own, so a frame never waits for the disk. <see cref="Save"/> writes on the calling thread and tells
/// the truth. Each save replaces the file atomically, so a crash or kill loses at most the changes since the
/// last save.
/// </para>
/// <para>
/// Another copy of the game may share the file. A save takes the lock <c>prefs.json.lock</c> (see
/// <see cref="FileLock"/>), reads the file again, merges in what this copy changed since it last read it (by
/// <see cref="MergeRules"/>; see <see cref="PreferenceMerge"/>), writes the result and takes it as its own
/// values, so what the other copy saved shows here after the next save.
/// </para>
/// <para>
/// A damaged file is moved aside and the store starts with the entries that stood whole before the damage (none
/// when nothing before it can be trusted); a file with a few unreadable entries keeps every other entry and a copy
/// of itself beside it; a folder that cannot be written keeps the values in memory and
/// says so in <see cref="SaveFailure"/>. Each is reported to the log; nothing here throws into the game.
/// </para>
/// Main thread only (the writer thread sees only its own copy of the entries).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the store's file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Least time between two automatic saves, in unscaled seconds.</summary>
    public const float SaveIntervalSeconds = 2f;

    private static readonly IReadOnlyDictionary<string, PreferenceValue> Empty = new Dictionary<string, PreferenceValue>();

    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dropped = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly BackgroundFileWriter.FileWrite _write = AtomicFile.Write;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;
    private readonly BackgroundFileWriter? _fileWriter;
    private float _secondsSinceSave;
    private string? _persistenceDisabled;
    // Bumped by every change, the merged values of another copy included; clean while it equals _cleanVersion.
    private long _version;
    private long _cleanVersion;
    // The file as this copy last read or wrote it; replaced whole, never changed, so the writer may read it.
    private IReadOnlyDictionary<string, PreferenceValue> _base = Empty;
    // The entries handed to the save in flight, and its version; untouched while that save runs.
    private readonly Dictionary<string, PreferenceValue> _snapshot = new(StringComparer.Ordinal);
    private long _snapshotVersion;
    private bool _inFlight;
    // Set by the save that succeeded: the file as it wrote it.
    private Dictionary<string, PreferenceValue>? _merged;

    /// <summary>Creates an empty store that lives in memory only (<see cref="FilePath"/> is null).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string filePath, Log log, BackgroundFileWriter.FileWrite? write)
    {
        FilePath = filePath;
        _log = log;
        if (write is not null) _write = write;
        _fileWriter = new BackgroundFileWriter(filePath, log, SaveToFile);
    }

    /// <summary>Full path of prefs.json, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when an entry changed since the last successful save.</summary>
    public bool IsDirty => _version != _cleanVersion;

    /// <summary>
    /// How <see cref="FileName"/> merges what two copies of the game changed; null merges every key by
    /// <see cref="PreferenceMergeRule.Latest"/>. Set once, before the first save.
    /// </summary>
    public IPreferenceMergeRules? MergeRules { get; set; }

    /// <summary>
    /// Why changes are not reaching the file (the last save failed, or the file could not be kept safe at
    /// load), or null while saving works. Once a save succeeds it is null again.
    /// </summary>
    public string? SaveFailure => _persistenceDisabled ?? _fileWriter?.Failure;

    /// <summary>The keys whose values the file does not hold yet, in no order (empty when nothing is unsaved).</summary>
    public IReadOnlyList<string> UnsavedKeys()
    {
        AdoptFinishedSave();
        if (!IsDirty) return [];
        var keys = new List<string>();
        foreach (var (key, value) in _entries)
            if (!_base.TryGetValue(key, out var saved) || !saved.Equals(value)) keys.Add(key);
        return keys;
    }

    /// <summary>Moves on every change of an entry, so a reader may keep what it read while it stands still.</summary>
    public long Version => _version;

    /// <summary>Number of entries.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Opens the store kept in <c>&lt;dataDir&gt;/prefs.json</c>. A missing file gives an empty store; a damaged
    /// or unreadable one is moved aside as <c>prefs.json.damaged-&lt;UTC time&gt;</c> with one error line, and the
    /// store starts with the entries that were whole before the damage (a file cut short keeps all but its end),
    /// the line saying how many. A file that is sound but for some entries keeps every readable entry; the others are
    /// dropped with one error line each (see <see cref="WasDropped"/>), the file as it was is copied to
    /// <c>prefs.json.damaged-&lt;UTC time&gt;</c>, and the next save writes the mended file. Never throws for
    /// file problems.
    /// </summary>
    public static PreferenceStore Open(string dataDir, Log log) => Open(dataDir, log, write: null);

    /// <summary><see cref="Open(string, Log)"/> with the file write replaced (tests: a slow or failing disk).</summary>
    internal static PreferenceStore Open(string dataDir, Log log, BackgroundFileWriter.FileWrite? write)
    {
        var store = new PreferenceStore(Path.GetFullPath(Path.Combine(dataDir, FileName)), log, write);
        store.Load();
        return store;
    }

    /// <summary>The keys of every entry, in no order; a live view (do not change the store while walking it).</summary>
    public IReadOnlyCollection<string> Keys => _entries.Keys;

    /// <summary>True when an entry of any type exists under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// True when the file held an entry under <paramref name="key"/> that could not be read and was left out at
    /// load; false again once the key is set. Lets a reader tell a damaged entry from one never written.
    /// </summary>
    public bool WasDropped(string key) => _dropped.Contains(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    /// <summary>The entry under <paramref name="key"/> with its type, when there is one.</summary>
    public bool TryGetValue(string key, out PreferenceValue value) => _entries.TryGetValue(key, out value);

    /// <summary>Stores a typed entry under <paramref name="key"/>, replacing any entry there.</summary>
    public void SetValue(string key, PreferenceValue value) => Set(key, value.Kind == PreferenceKind.Text ? PreferenceValue.Of(value.Text ?? "") : value);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any entry there.</summary>
    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a float (any bit pattern, NaN and -0 included) under <paramref name="key"/>.</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a text under <paramref name="key"/>; null is stored as the empty text.</summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    /// <summary>
    /// Called by the runtime once per frame with the unscaled frame time in seconds; saves when something
    /// changed and at least <see cref="SaveIntervalSeconds"/> passed since the last save. Only a copy of the
    /// entries is taken here (and the result of the save before is taken in); the lock, the read, the merge and
    /// the write run on the store's writer thread, and a failed save is tried again an interval later. Allocates
    /// nothing once its buffers have grown to the store's size.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds > 0f)
            _secondsSinceSave += unscaledDeltaSeconds;
        AdoptFinishedSave();
        if (_secondsSinceSave < SaveIntervalSeconds || !IsDirty)
            return;
        if (_fileWriter is null || _persistenceDisabled is not null)
        {
            Save();
            return;
        }
        // The newer values go as soon as the save on its way is done.
        if (_inFlight)
            return;
        _secondsSinceSave = 0f;
        TakeSnapshot();
        _fileWriter.Post();
    }

    /// <summary>
    /// Saves now if something changed, on the calling thread, after any automatic save still being written.
    /// Returns false when the file could not be written (the values stay in memory and are tried again at the
    /// next save); true once the file holds the newest values, and always for a store in memory only.
    /// </summary>
    public bool Save()
    {
        _secondsSinceSave = 0f;
        if (_fileWriter is null)
        {
            _cleanVersion = _version;
            return true;
        }
        if (_inFlight)
        {
            _fileWriter.WaitUntilIdle(Timeout.InfiniteTimeSpan);
            AdoptFinishedSave();
        }
        if (!IsDirty)
            return true;
        if (_persistenceDisabled is not null)
            return false;
        TakeSnapshot();
        bool saved = _fileWriter.RunNow();
        AdoptFinishedSave();
        return saved;
    }

    /// <summary>Saves what changed since the last save and ends the writer thread; the store stays usable afterwards.</summary>
    public void Dispose()
    {
        Save();
        _fileWriter?.Stop();
    }

    /// <summary>Waits for the automatic save being written, if any, and takes its result (tests); false when the wait timed out.</summary>
    internal bool WaitForWriter(TimeSpan timeout)
    {
        bool idle = _fileWriter?.WaitUntilIdle(timeout) ?? true;
        AdoptFinishedSave();
        return idle;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        _dropped.Remove(key);
        if (existed && slot.Equals(value))
            return;
        slot = value;
        _version++;
    }

    private void TakeSnapshot()
    {
        _snapshot.Clear();
        foreach (var (key, value) in _entries)
            _snapshot.Add(key, value);
        _snapshotVersion = _version;
        _inFlight = true;
    }

    /// <summary>
    /// Once the save in flight has ended, takes the file it wrote as this copy's values: keys changed here since
    /// the snapshot keep their newer value (a counter keeps its newer steps on top of the merged value).
    /// Allocates nothing.
    /// </summary>
    private void AdoptFinishedSave()
    {
        if (!_inFlight || _fileWriter!.IsBusy)
            return;
        _inFlight = false;
        if (_merged is not { } merged)
            return;
        _merged = null;
        bool untouched = _version == _snapshotVersion;
        bool changed = false;
        foreach (var (key, fileValue) in merged)
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
            var adopted = fileValue;
            bool handedOver = _snapshot.TryGetValue(key, out var handed);
            if (existed && (!handedOver || !slot.Equals(handed)))
            {
                // Changed here since the snapshot: a counter keeps its newer steps on top, anything else its newer value.
                if (slot.Kind != PreferenceKind.Int || (handedOver && handed.Kind != PreferenceKind.Int) || fileValue.Kind != PreferenceKind.Int
                    || MergeRules?.RuleFor(key) != PreferenceMergeRule.Counter)
                    continue;
                long before = handedOver ? handed.Int : 0;
                adopted = PreferenceValue.Of((int)Math.Clamp((long)slot.Int + fileValue.Int - before, int.MinValue, int.MaxValue));
            }
            if (existed && slot.Equals(adopted))
                continue;
            slot = adopted;
            _dropped.Remove(key);
            changed = true;
        }
        _base = merged;
        if (changed)
            _version++;
        if (untouched)
            _cleanVersion = _version;
    }

    /// <summary>One save, on whichever thread runs it: lock, read the file again, merge, write. Throws when it fails.</summary>
    private void SaveToFile()
    {
        var path = FilePath!;
        _merged = null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var held = FileLock.Acquire(path);
        var merged = PreferenceMerge.Merge(ReadForMerge(path), _base, _snapshot, MergeRules);
        _write(path, Serialize(merged));
        _merged = merged;
    }

    /// <summary>The file as it is now, under the lock; a file damaged meanwhile (by hand) is copied aside and counts as unchanged.</summary>
    private IReadOnlyDictionary<string, PreferenceValue> ReadForMerge(string path)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return Empty;
        }
        var disk = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (PreferencesJson.TryRead(content, disk, [], out var problem))
            return disk;
        var aside = AsidePath(path);
        File.Copy(path, aside);
        _log!.Error($"Preferences: {path} changed on disk and cannot be read ({problem}); kept it as {Path.GetFileName(aside)} "
            + "and saved this copy's values.");
        return _base;
    }

    private ReadOnlySpan<byte> Serialize(Dictionary<string, PreferenceValue> entries)
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_writer is null)
            _writer = new Utf8JsonWriter(_buffer, PreferencesJson.WriterOptions);
        else
            _writer.Reset(_buffer);
        PreferencesJson.Write(_writer, entries);
        return _buffer.WrittenSpan;
    }

    private void Load()
    {
        var path = FilePath!;
        AtomicFile.DeleteStaleTemporaries(path, TimeSpan.FromMinutes(1));
        byte[] content = [];
        string problem;
        var dropped = new List<(string Key, string Problem)>();
        try
        {
            if (!File.Exists(path))
                return;
            content = File.ReadAllBytes(path);
            if (PreferencesJson.TryRead(content, _entries, dropped, out problem))
            {
                _base = new Dictionary<string, PreferenceValue>(_entries, StringComparer.Ordinal);
                if (dropped.Count > 0)
                    KeepDamagedCopy(path, dropped);
                return;
            }
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            problem = "cannot be read: " + e.Message;
        }
        // A file cut short (a disk that filled, an editor that died) still holds the entries before the cut.
        int recovered = PreferencesJson.TrySalvage(content, _entries);
        MoveAside(path, problem, recovered);
        // The recovered entries make the new file at the next save.
        if (recovered > 0)
            _version++;
    }

    private void KeepDamagedCopy(string path, List<(string Key, string Problem)> dropped)
    {
        foreach (var (key, _) in dropped)
            _dropped.Add(key);
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            // Saving would replace the only copy that still holds the dropped entries, so this run keeps to memory.
            _persistenceDisabled = $"{path} holds entries that could not be read and cannot be copied aside ({e.Message})";
            foreach (var (key, problem) in dropped)
                _log!.Error($"Preferences: entry \"{key}\" of {path} cannot be loaded ({problem}); left it out.");
            _log!.Error($"Preferences: cannot copy {path} aside ({e.Message}); kept in memory only this run.");
            return;
        }
        foreach (var (key, problem) in dropped)
            _log!.Error($"Preferences: entry \"{key}\" of {path} cannot be loaded ({problem}); left it out, "
                + $"kept the other entries and the file as it was in {Path.GetFileName(aside)}.");
        // The mended file replaces the damaged one at the next save.
        _version++;
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    private void MoveAside(string path, string problem, int recovered)
    {
        var aside = AsidePath(path);
        string start = recovered == 0 ? "started from defaults"
            : $"recovered the {recovered} {(recovered == 1 ? "entry" : "entries")} that were whole before the damage";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            // Saving would replace the only copy of the player's state, so this run keeps to memory.
            _persistenceDisabled = $"{path} cannot be loaded and cannot be moved aside ({e.Message})";
            _log!.Error($"Preferences: {path} cannot be loaded ({problem}) and cannot be moved aside ({e.Message}); "
                + $"{start}, kept in memory only this run.");
            return;
        }
        _log!.Error($"Preferences: {path} cannot be loaded ({problem}); moved it to {Path.GetFileName(aside)} and {start}.");
    }
}
