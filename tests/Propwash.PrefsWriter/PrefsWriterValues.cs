using Propwash.Engine.Storage;

namespace Propwash.PrefsWriter;

/// <summary>
/// The values save n leaves in the store: "count" = n, and slot n % Slots holds int, float and text entries
/// derived from n. Shared with the test, which links this file, so both sides agree on what a save holds.
/// </summary>
public static class PrefsWriterValues
{
    public const int Slots = 40;

    public static void Apply(PreferenceStore store, int n)
    {
        var slot = n % Slots;
        store.SetInt("count", n);
        store.SetInt($"slot {slot} int", n);
        store.SetFloat($"slot {slot} float", FloatFor(n));
        store.SetString($"slot {slot} text", TextFor(n));
    }

    /// <summary>Any bit pattern, NaN payloads and infinities included.</summary>
    public static float FloatFor(int n) => BitConverter.Int32BitsToSingle(unchecked(n * (int)2654435761u));

    public static string TextFor(int n) => $"vol \"{n}\" \u00e9\u6f22 {new string('x', n % 97)}";
}
