/*
 * Turns configuration text into a name-to-integer dictionary and back. Parse checks from cheap to
 * costly (blank, size, syntax, root kind, then each property) and stops at the first failure,
 * returning null with a reason worded to follow the source's name or stand in a log. Write
 * produces text of the same shape, so Parse can read it back while it stays within the size limit.
 * No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>Reads and writes the one format of answers and cache: a JSON object whose values are all 32-bit integers.</summary>
internal static class RemoteConfigJson
{
    /// <summary>Larger answers are refused: the configuration is a handful of numbers.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Nesting beyond four levels already fails in the parser and is reported as not JSON;
    /// shallower nesting gets through and is refused by the integer check.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 4 };

    /// <summary>The values of <paramref name="text"/>, or null with the reason it is not a usable answer.</summary>
    public static Dictionary<string, int>? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the answer is empty";
            return null;
        }
        // Counts encoded bytes, not characters: 40,000 two-byte letters make 80,000 bytes and
        // exceed the 65,536 allowed.
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            error = $"the answer is larger than {MaxBytes / 1024} KiB";
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            error = $"the answer is not JSON ({e.Message})";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the answer is a JSON {Describe(root.ValueKind)}, not an object";
                return null;
            }
            // Ordinal keys keep names that differ only in case apart. An empty object gives an
            // empty dictionary, which is a success, unlike null.
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // JSON may escape half a surrogate pair, which no .NET string can hold.
                    error = "the answer holds a name that is not valid text (a lone surrogate)";
                    return null;
                }
                // One bad value rejects the whole answer, so callers never get a partial set;
                // 2147483648 fails here, being one above the int range.
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    error = $"\"{name}\" is not a 32-bit integer";
                    return null;
                }
                // The indexer lets the last of duplicate names win, where Add would throw.
                values[name] = value;
            }
            return values;
        }
    }

    public static string Write(IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorting makes equal values give identical text whatever the dictionary's order.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "truth value",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}
