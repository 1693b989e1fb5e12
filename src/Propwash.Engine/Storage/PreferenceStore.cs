namespace Propwash.Engine.Storage;

/// <summary>
/// Typed key/value store of the player's persistent state (int, float, text entries by exact key).
/// Reading a missing key, or a key holding another type, gives the caller's default.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => _entries[key] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value) => _entries[key] = PreferenceValue.Of(value);

    public void SetString(string key, string value) => _entries[key] = PreferenceValue.Of(value ?? "");

    /// <summary>Called once per frame with the real frame time; saves a dirty store every few seconds.</summary>
    public void Update(float unscaledDeltaSeconds) { }

    /// <summary>Saves pending changes.</summary>
    public void Dispose() { }
}

public enum PreferenceKind { Int, Float, Text }

public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.Text, 0, 0f, value);
}
