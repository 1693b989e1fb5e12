/*
 * Turns an input into a damaged copy by applying random changes one after another. For each change
 * Mutate usually tries Structural, which maps the JSON with Tokens, takes a target directly or
 * through Pick, and rebuilds the array with Splice; when it returns null, Bytes damages the raw
 * data instead. Offsets count from the start of the whole array and go stale after a change, so
 * the map is built anew each time. The state shared between calls is _random, so a result depends
 * on the seed and on the calls made before.
 */
using System.Text;
using System.Text.Json;

namespace Propwash.Benchmarks.Fuzz;

/// <summary>
/// Makes damaged and hostile variants of a seed file: byte damage (bit flips, inserts, deletes, truncation,
/// invalid UTF-8) and, where the seed is JSON, damage aimed at its structure (numbers swapped for NaN, 1e308,
/// 1e39, -0, 2^31, strings or null; texts swapped for half a surrogate pair or a megabyte; members deleted or
/// duplicated; values nested 5000 deep; arrays grown 5000 times). One to three changes an input.
/// </summary>
public sealed class Mutator(int seed, int maxBytes)
{
    /// <summary>
    /// Fuzzer relies on equal seeds giving equal inputs, so adding, dropping or reordering a draw
    /// in this class changes what a known seed produces from that point on.
    /// </summary>
    private readonly Random _random = new(seed);

    /// <summary>
    /// Entries are JSON source text, pasted in as they stand: a quoted 12 puts a string where a
    /// number stood, and NaN is no JSON literal. 1e39 exceeds float but fits double;
    /// 1.7976931348623157e309 exceeds both.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "NaN", "1e308", "-1e308", "1e39", "-1e39", "-0", "0", "2147483648", "-2147483649", "4294967296", "1e-45",
        "3.4e38", "-3.4e38", "9e6", "1e30", "Infinity", "\"12\"", "\"x\"", "null", "true", "[]", "{}", "0.1e-400",
        "123456789012345678901234567890", "1.7976931348623157e309",
    ];

    /// <summary>
    /// The surrogates are spelled as JSON escapes because a real lone surrogate in the C# string
    /// would leave Splice's UTF-8 encoding as U+FFFD.
    /// </summary>
    private static readonly string[] Texts =
    [
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud800b\"", "\"\"", "\" \"", "\"\\u0000\"", "\"../../etc/passwd\"", "\"#GGGGGG\"",
        "\"#FF00FF\"", "\"ABS_X\"", "12", "null", "\"\\n\"",
    ];

    private const string Punctuation = "{}[],:\"\\0-e.\n/*";

    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xC0, 0x80], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xEF, 0xBB, 0xBF], [0x00],
    ];

    /// <summary>A variant of <paramref name="input"/>.</summary>
    public byte[] Mutate(byte[] input)
    {
        // No copy is needed here: Bytes and Splice build new arrays, so the caller's seed stays
        // intact for later calls.
        var data = input;
        int changes = 1 + _random.Next(3);
        for (int i = 0; i < changes; i++)
        {
            byte[]? changed = _random.Next(3) == 0 ? null : Structural(data);
            data = changed ?? Bytes(data);
            // Capped after each change, not just at the end, so the next one starts from at most
            // maxBytes. The cut may leave JSON unclosed, which Tokens tolerates.
            if (data.Length > maxBytes) data = data[..maxBytes];
        }
        return data;
    }

    private byte[] Bytes(byte[] data)
    {
        var list = new List<byte>(data);
        int at = list.Count == 0 ? 0 : _random.Next(list.Count);
        switch (_random.Next(7))
        {
            // Empty data fails the guards of cases 0, 2 and 5 and lands in default, which leaves
            // it empty.
            case 0 when list.Count > 0:
                list[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                for (int k = _random.Next(1, 9); k > 0; k--) list.Insert(at, (byte)_random.Next(256));
                break;
            case 2 when list.Count > 0:
                // Clipped to the end of the data: at index 10 of 12 bytes, a draw of 40 removes 2.
                list.RemoveRange(at, Math.Min(list.Count - at, _random.Next(1, 64)));
                break;
            case 3:
                return data[..(data.Length == 0 ? 0 : _random.Next(data.Length))];
            case 4:
                list.InsertRange(at, BadUtf8[_random.Next(BadUtf8.Length)]);
                break;
            case 5 when list.Count > 0:
            {
                int length = Math.Min(list.Count - at, _random.Next(1, 256));
                list.InsertRange(_random.Next(list.Count), list.GetRange(at, length));
                break;
            }
            default:
                if (list.Count > 0) list[at] = (byte)Punctuation[_random.Next(Punctuation.Length)];
                break;
        }
        return list.ToArray();
    }

    /// <summary>A change to one JSON value of <paramref name="data"/>; null when it holds no JSON to aim at.</summary>
    private byte[]? Structural(byte[] data)
    {
        var tokens = Tokens(data);
        if (tokens.Count == 0) return null;
        var token = tokens[_random.Next(tokens.Count)];
        switch (_random.Next(8))
        {
            case 0:
            case 1:
            {
                // With no number present, the random token is hit instead. End is the limit, not
                // ValueEnd, so an object or array loses just its opening bracket and its contents
                // stay behind.
                var number = Pick(tokens, JsonTokenType.Number) ?? token;
                return Splice(data, number.Start, number.End, Numbers[_random.Next(Numbers.Length)]);
            }
            case 2:
            {
                var text = Pick(tokens, JsonTokenType.String) ?? token;
                return Splice(data, text.Start, text.End, _random.Next(8) == 0 ? "\"" + new string('x', 1 << 20) + "\"" : Texts[_random.Next(Texts.Length)]);
            }
            case 3:
            {
                // A member and its value, gone.
                if (Pick(tokens, JsonTokenType.PropertyName) is not { } name) return null;
                int end = name.ValueEnd;
                // Takes the following comma too, so {"a":1,"b":2} without a becomes {"b":2}.
                // Removing b leaves the comma before it: {"a":1,}.
                if (end < data.Length && data[end] == (byte)',') end++;
                return Splice(data, name.Start, end, "");
            }
            case 4:
            {
                if (Pick(tokens, JsonTokenType.PropertyName) is not { } name) return null;
                string member = Encoding.UTF8.GetString(data, name.Start, name.ValueEnd - name.Start);
                // An empty range makes Splice a pure insertion: {"a":1} becomes {"a":1,"a":1}.
                return Splice(data, name.ValueEnd, name.ValueEnd, "," + member);
            }
            case 5:
            {
                int depth = _random.Next(2) == 0 ? 5000 : _random.Next(2, 64);
                string value = Encoding.UTF8.GetString(data, token.Start, token.ValueEnd - token.Start);
                if (token.Type == JsonTokenType.PropertyName) return null;
                return Splice(data, token.Start, token.ValueEnd, new string('[', depth) + value + new string(']', depth));
            }
            case 6:
            {
                // Turns away [], whose span is 2 bytes; a span of 1 would give GetString below a
                // length of -1.
                if (Pick(tokens, JsonTokenType.StartArray) is not { } array || array.ValueEnd - array.Start <= 2) return null;
                string inner = Encoding.UTF8.GetString(data, array.Start + 1, array.ValueEnd - array.Start - 2).Trim();
                if (inner.Length == 0) return null;
                int times = _random.Next(2) == 0 ? 5000 : _random.Next(2, 100);
                // Limits the repeats to what maxBytes can hold, counting one comma each: with
                // "1,2" and maxBytes 1000, 5000 drops to 1000 / 4 = 250.
                times = Math.Max(1, Math.Min(times, maxBytes / Math.Max(1, inner.Length + 1)));
                return Splice(data, array.Start, array.ValueEnd, "[" + string.Join(",", Enumerable.Repeat(inner, times)) + "]");
            }
            default:
            {
                if (token.Type == JsonTokenType.PropertyName) return null;
                var other = tokens[_random.Next(tokens.Count)];
                if (other.Type == JsonTokenType.PropertyName) return null;
                return Splice(data, token.Start, token.ValueEnd, Encoding.UTF8.GetString(data, other.Start, other.ValueEnd - other.Start));
            }
        }
    }

    private Token? Pick(List<Token> tokens, JsonTokenType type)
    {
        int count = 0;
        foreach (var t in tokens) if (t.Type == type) count++;
        if (count == 0) return null;
        // Counting first gives each match an equal chance. Below, chosen falls only on matching
        // tokens, so 1 returns the second match.
        int chosen = _random.Next(count);
        foreach (var t in tokens)
            if (t.Type == type && chosen-- == 0) return t;
        return null;
    }

    /// <summary>
    /// Replaces the bytes from start up to, not including, end: in {"a":1}, range 5 to 6 with null
    /// gives {"a":null}.
    /// </summary>
    private static byte[] Splice(byte[] data, int start, int end, string with)
    {
        var inserted = Encoding.UTF8.GetBytes(with);
        var result = new byte[data.Length - (end - start) + inserted.Length];
        data.AsSpan(0, start).CopyTo(result);
        inserted.CopyTo(result.AsSpan(start));
        data.AsSpan(end).CopyTo(result.AsSpan(start + inserted.Length));
        return result;
    }

    /// <summary>A JSON token: where it starts, where it ends, and where the whole value it opens ends (for a name, its value's end).</summary>
    private readonly record struct Token(JsonTokenType Type, int Start, int End, int ValueEnd);

    /// <summary>
    /// Nesting past MaxDepth makes Read throw, so after a 5000-deep change just the tokens before
    /// that point remain targets.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256,
    };

    // The tokens of the first JSON document in the data (a whole file, or the first line of a JSON-lines file).
    private List<Token> Tokens(byte[] data)
    {
        var tokens = new List<Token>();
        // Utf8JsonReader rejects a byte order mark, so it is skipped, and offset carries the 3
        // bytes into the token positions.
        int offset = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var span = data.AsSpan(offset);
        int line = span.IndexOf((byte)'\n');
        if (line >= 0 && span[..line].TrimEnd((byte)'\r').Length > 0 && span[0] == (byte)'{' && span[..line].LastIndexOf((byte)'}') >= 0)
        {
            // JSON lines: aim at a random line's object.
            var starts = new List<int> { 0 };
            // A newline at the very end starts no line: {"a":1} and {"b":2}, each ended by a
            // newline, give starts 0 and 8.
            for (int i = 0; i < span.Length; i++) if (span[i] == (byte)'\n' && i + 1 < span.Length) starts.Add(i + 1);
            int pick = starts[_random.Next(starts.Count)];
            offset += pick;
            span = data.AsSpan(offset);
            int end = span.IndexOf((byte)'\n');
            if (end >= 0) span = span[..end];
        }
        try
        {
            var reader = new Utf8JsonReader(span, ReaderOptions);
            // Holds two entries per open container, its token index and then its name's index or
            // -1, so they must be popped in reverse.
            var open = new Stack<int>();
            int pendingName = -1;
            while (reader.Read())
            {
                int start = offset + (int)reader.TokenStartIndex;
                int end = offset + (int)reader.BytesConsumed;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        open.Push(tokens.Count);
                        tokens.Add(new Token(reader.TokenType, start, end, end));
                        open.Push(pendingName);
                        // Cleared so that the first value inside the container does not close the
                        // container's own name.
                        pendingName = -1;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                    {
                        int name = open.Pop();
                        int index = open.Pop();
                        // In {"a":[1]} the closing bracket ends at 8, and both the array and the
                        // name a get ValueEnd 8.
                        tokens[index] = tokens[index] with { ValueEnd = end };
                        if (name >= 0) tokens[name] = tokens[name] with { ValueEnd = end };
                        break;
                    }
                    case JsonTokenType.PropertyName:
                        pendingName = tokens.Count;
                        tokens.Add(new Token(reader.TokenType, start, end, end));
                        // Skips the reset below the switch, since the name must still be pending
                        // when its value is read.
                        continue;
                    default:
                        tokens.Add(new Token(reader.TokenType, start, end, end));
                        if (pendingName >= 0) tokens[pendingName] = tokens[pendingName] with { ValueEnd = end };
                        break;
                }
                pendingName = -1;
            }
        }
        catch (JsonException)
        {
            // Not JSON, or not all of it: aim at the part that was.
        }
        // Tokens whose value never closed cannot be cut out whole.
        tokens.RemoveAll(t => t.ValueEnd < t.End);
        return tokens;
    }
}
