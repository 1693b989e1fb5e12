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
/// automatic save only serializes on the calling thread; the disk work runs on a writer thread of the store's
/// own, so a frame never waits for the disk. <see cref="Save"/> writes on the calling thread and tells the
/// truth. Each save replaces the file atomically, so a crash or kill loses at most the changes since the last
/// save. A damaged
/// file is moved aside and the store starts empty; a file with a few unreadable entries keeps every other entry
/// and a copy of itself beside it; a folder that cannot be written keeps the values in memory. Each is reported
/// to the log; nothing here throws into the game.
/// </para>
/// Main thread only (the writer thread sees only serialized bytes).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the store's file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Least time between two automatic saves, in unscaled seconds.</summary>
    public const float SaveIntervalSeconds = 2f;

    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dropped = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;
    private readonly BackgroundFileWriter? _fileWriter;
    private float _secondsSinceSave;
    private bool _persistenceDisabled;
    // Bumped by every change; the store is clean while the newest version is the saved one.
    private long _version;
    private long _postedVersion;
    private long _savedInMemoryVersion;

    /// <summary>Creates an empty store that lives in memory only (<see cref="FilePath"/> is null).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string filePath, Log log, BackgroundFileWriter.FileWrite? write)
    {
        FilePath = filePath;
        _log = log;
        _fileWriter = new BackgroundFileWriter(filePath, log, write);
    }

    /// <summary>Full path of prefs.json, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when an entry changed since the last successful save.</summary>
    public bool IsDirty => _version != (_fileWriter?.SavedVersion ?? _savedInMemoryVersion);

    /// <summary>Moves on every change of an entry, so a reader may keep what it read while it stands still.</summary>
    public long Version => _version;

    /// <summary>Number of entries.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Opens the store kept in <c>&lt;dataDir&gt;/prefs.json</c>. A missing file gives an empty store; a damaged
    /// or unreadable one is moved aside as <c>prefs.json.damaged-&lt;UTC time&gt;</c> with one error line, and the
    /// store starts empty. A file that is sound but for some entries keeps every readable entry; the others are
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
    /// changed and at least <see cref="SaveIntervalSeconds"/> passed since the last save. Only the serializing
    /// happens here; the file is written on the store's writer thread, and a failed write is tried again an
    /// interval later. Allocates nothing while there is nothing to save.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds > 0f)
            _secondsSinceSave += unscaledDeltaSeconds;
        if (_secondsSinceSave < SaveIntervalSeconds || !IsDirty)
            return;
        if (_fileWriter is null || _persistenceDisabled)
        {
            Save();
            return;
        }
        _secondsSinceSave = 0f;
        // The newest values are already on their way to the disk unless that write failed.
        if (_postedVersion == _version && !_fileWriter.IsFailing)
            return;
        _fileWriter.Post(Serialize(), _version);
        _postedVersion = _version;
    }

    /// <summary>
    /// Saves now if something changed, on the calling thread, after any automatic save still being written.
    /// Returns false when the file could not be written (the values stay in memory and are tried again at the
    /// next save); true once the file holds the newest values, and always for a store in memory only.
    /// </summary>
    public bool Save()
    {
        _secondsSinceSave = 0f;
        if (!IsDirty)
            return true;
        if (_fileWriter is null)
        {
            _savedInMemoryVersion = _version;
            return true;
        }
        if (_persistenceDisabled)
            return false;
        return _fileWriter.WriteNow(Serialize(), _version);
    }

    /// <summary>Saves what changed since the last save and ends the writer thread; the store stays usable afterwards.</summary>
    public void Dispose()
    {
        Save();
        _fileWriter?.Stop();
    }

    /// <summary>Waits for the automatic save being written, if any (tests); false when the wait timed out.</summary>
    internal bool WaitForWriter(TimeSpan timeout) => _fileWriter?.WaitUntilIdle(timeout) ?? true;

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

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_writer is null)
            _writer = new Utf8JsonWriter(_buffer, PreferencesJson.WriterOptions);
        else
            _writer.Reset(_buffer);
        PreferencesJson.Write(_writer, _entries);
        return _buffer.WrittenSpan;
    }

    private void Load()
    {
        var path = FilePath!;
        AtomicFile.DeleteStaleTemporaries(path, TimeSpan.FromMinutes(1));
        byte[] content;
        string problem;
        var dropped = new List<(string Key, string Problem)>();
        try
        {
            if (!File.Exists(path))
                return;
            content = File.ReadAllBytes(path);
            if (PreferencesJson.TryRead(content, _entries, dropped, out problem))
            {
                if (dropped.Count > 0)
                    KeepDamagedCopy(path, dropped);
                return;
            }
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            problem = "cannot be read: " + e.Message;
        }
        MoveAside(path, problem);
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
            _persistenceDisabled = true;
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

    private void MoveAside(string path, string problem)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            // Saving would replace the only copy of the player's state, so this run keeps to memory.
            _persistenceDisabled = true;
            _log!.Error($"Preferences: {path} cannot be loaded ({problem}) and cannot be moved aside ({e.Message}); "
                + "starting from defaults, kept in memory only this run.");
            return;
        }
        _log!.Error($"Preferences: {path} cannot be loaded ({problem}); moved it to {Path.GetFileName(aside)} "
            + "and started from defaults.");
    }
}
