using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Propwash.Engine.Storage;

/// <summary>
/// The prefs.json format: <c>{"format": 1, "entries": {"key": {"int": 1}, "key2": {"float": 0.6}, "key3": {"text": "x"}}}</c>.
/// Finite floats are the shortest number that reads back to the same bits (-0 as -0.0); the others are the
/// strings "NaN", "Infinity" and "-Infinity", and a NaN other than <see cref="float.NaN"/> is "NaN:" followed by
/// its eight hex digits, so every bit pattern survives. Invariant culture throughout.
/// </summary>
internal static class PreferencesJson
{
    public const int Format = 1;

    private const string IntName = "int";
    private const string FloatName = "float";
    private const string TextName = "text";
    private const string NaNText = "NaN";
    private const string NaNPayloadPrefix = "NaN:";

    private static readonly int CanonicalNaNBits = BitConverter.SingleToInt32Bits(float.NaN);

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII keys and texts readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        // The file is meant to be readable and, at a pinch, editable by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static void Write(Utf8JsonWriter writer, Dictionary<string, PreferenceValue> entries)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in entries)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(IntName, value.Int);
                    break;
                case PreferenceKind.Float:
                    writer.WritePropertyName(FloatName);
                    WriteFloat(writer, value.Float);
                    break;
                default:
                    writer.WriteString(TextName, value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        if (float.IsFinite(value))
        {
            if (bits == int.MinValue)
            {
                // "-0" is valid JSON, but many readers turn it into the integer 0 and lose the sign.
                writer.WriteRawValue("-0.0"u8);
                return;
            }
            Span<byte> digits = stackalloc byte[32];
            value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
            writer.WriteRawValue(digits[..length]);
        }
        else if (float.IsNaN(value))
        {
            writer.WriteStringValue(bits == CanonicalNaNBits
                ? NaNText
                : NaNPayloadPrefix + bits.ToString("x8", CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteStringValue(value > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>
    /// Reads a whole prefs.json into <paramref name="entries"/>. An entry that cannot be read (a value of the wrong
    /// kind, an integer out of range, an unknown type, unreadable text) is left out and reported in
    /// <paramref name="dropped"/> with its key and reason; every other entry is kept. When the file as a whole
    /// cannot be read, returns false with a short reason and leaves both collections empty.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> entries,
        List<(string Key, string Problem)> dropped, out string problem)
    {
        entries.Clear();
        dropped.Clear();
        try
        {
            problem = Read(json, entries, dropped) ?? "";
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // A name outside the entries that escapes half a surrogate pair: no .NET text can be made of it.
            problem = "not valid text (" + e.Message + ")";
        }
        if (problem.Length == 0)
            return true;
        entries.Clear();
        dropped.Clear();
        return false;
    }

    /// <summary>
    /// For a file that <see cref="TryRead"/> refused: reads it as far as it holds together (a file cut short, or
    /// damaged part-way) and puts every entry that stands whole before the damage into <paramref name="entries"/>,
    /// in the shape this format writes (<c>{"format": 1, "entries": {…}}</c>, one typed value per entry); an
    /// entry cut off or damaged, and everything after it, is left out. Returns how many entries it kept; 0 when
    /// nothing before the damage can be trusted (no format 1 ahead of the entries). Never throws.
    /// </summary>
    public static int TrySalvage(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> entries)
    {
        entries.Clear();
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];
        // Not the final block: a token cut at the end makes Read return false instead of throwing.
        var reader = new Utf8JsonReader(json, isFinalBlock: false, new JsonReaderState(ReaderOptions));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return 0;
            var sawFormat = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("format"u8))
                {
                    if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var number) || number != Format)
                        break;
                    sawFormat = true;
                }
                else if (reader.ValueTextEquals("entries"u8))
                {
                    if (sawFormat && reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                        SalvageEntries(ref reader, entries);
                    break;
                }
                else if (!reader.Read() || !reader.TrySkip())
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The damage itself (half a surrogate pair in a name throws the latter): what was whole before it is kept.
        }
        return entries.Count;
    }

    private static void SalvageEntries(ref Utf8JsonReader reader, Dictionary<string, PreferenceValue> entries)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (TryGetString(ref reader) is not { } key)
                return;
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return;
            if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName)
                return;
            var type = TryGetString(ref reader);
            if (!reader.Read() || !TryReadValue(ref reader, type, out var value))
                return;
            // Only an entry whose object closes is whole; a value the cut ended could be short.
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject)
                return;
            entries[key] = value;
        }
    }

    private static string? Read(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> entries,
        List<(string Key, string Problem)> dropped)
    {
        // Editors on some systems add a byte-order mark, which the reader does not accept.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];

        var reader = new Utf8JsonReader(json, ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return "the file is not a JSON object";

        int? format = null;
        var sawEntries = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("format"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var number))
                    return "\"format\" is not a whole number";
                if (number != Format)
                    return $"format {number} is not the supported format {Format}";
                format = number;
            }
            else if (reader.ValueTextEquals("entries"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                    return "\"entries\" is not an object";
                ReadEntries(ref reader, entries, dropped);
                sawEntries = true;
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            return "the file is not a JSON object";
        if (reader.Read())
            return "there is more after the end of the object";
        if (format is null)
            return "\"format\" is missing";
        if (!sawEntries)
            return "\"entries\" is missing";
        return null;
    }

    private static void ReadEntries(ref Utf8JsonReader reader, Dictionary<string, PreferenceValue> entries,
        List<(string Key, string Problem)> dropped)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var readableKey = TryGetString(ref reader);
            // The raw, still escaped key names an unreadable one in the log.
            var key = readableKey ?? Encoding.UTF8.GetString(reader.ValueSpan);
            reader.Read();
            var problem = ReadEntry(ref reader, out var value);
            if (readableKey is null)
                problem = "its key is unreadable text";
            // A key written twice by hand: the later one wins, as it would in most JSON readers, even when it is bad.
            dropped.RemoveAll(d => d.Key == key);
            if (problem is null)
            {
                entries[key] = value;
                continue;
            }
            entries.Remove(key);
            dropped.Add((key, problem));
        }
    }

    /// <summary>Reads one entry's object, leaving the reader on its last token whatever it holds.</summary>
    private static string? ReadEntry(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return "it is not an object";
        }
        reader.Read();
        if (reader.TokenType != JsonTokenType.PropertyName)
            return "it holds no value";
        var type = TryGetString(ref reader) ?? "";
        reader.Read();
        string? problem = null;
        if (!TryReadValue(ref reader, type, out value))
            problem = type is IntName or FloatName or TextName ? $"it holds a bad {type} value" : $"it has the unknown type \"{type}\"";
        reader.Skip();
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
            return problem;
        while (reader.TokenType != JsonTokenType.EndObject)
        {
            reader.Read();
            reader.Skip();
            reader.Read();
        }
        return problem ?? "it holds more than one value";
    }

    /// <summary>The value token under the reader as an entry of <paramref name="type"/>; false for a bad value or an unknown type.</summary>
    private static bool TryReadValue(ref Utf8JsonReader reader, string? type, out PreferenceValue value)
    {
        switch (type)
        {
            case IntName when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var whole):
                value = PreferenceValue.Of(whole);
                return true;
            case FloatName when TryReadFloat(ref reader, out var real):
                value = PreferenceValue.Of(real);
                return true;
            case TextName when reader.TokenType == JsonTokenType.String && TryGetString(ref reader) is { } text:
                value = PreferenceValue.Of(text);
                return true;
            default:
                value = default;
                return false;
        }
    }

    /// <summary>The token's text, or null when it does not unescape to valid UTF-16 (a lone surrogate).</summary>
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return float.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

        value = 0f;
        if (reader.TokenType != JsonTokenType.String)
            return false;
        var text = TryGetString(ref reader);
        switch (text)
        {
            case NaNText:
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
        }
        if (text is not null && text.Length == NaNPayloadPrefix.Length + 8 && text.StartsWith(NaNPayloadPrefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(NaNPayloadPrefix.Length), NumberStyles.AllowHexSpecifier,
                CultureInfo.InvariantCulture, out var bits))
        {
            value = BitConverter.Int32BitsToSingle(bits);
            return float.IsNaN(value);
        }
        return false;
    }
}
