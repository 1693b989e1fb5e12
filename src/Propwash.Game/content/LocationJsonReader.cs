using System.Numerics;
using System.Text.Json;
using Propwash.Engine;
using static System.FormattableString;

namespace Propwash.Game.Content;

/// <summary>
/// Reads fields of a location file and collects every problem as "file: field.path: reason" instead of
/// stopping at the first. Missing or wrong fields give a neutral value so reading can go on.
/// </summary>
internal sealed class LocationJsonReader(string fileName)
{
    private readonly List<string> _errors = new();

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Errors so far; compare before and after reading a field to know whether it read cleanly.</summary>
    public int ErrorCount => _errors.Count;

    public void Error(string path, string reason) =>
        _errors.Add(path.Length == 0 ? $"{fileName}: {reason}" : $"{fileName}: {path}: {reason}");

    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>True when <paramref name="element"/> is an object; every field not in <paramref name="known"/> is reported.</summary>
    public bool Object(JsonElement element, string path, params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(path, "must be an object");
            return false;
        }
        foreach (var property in element.EnumerateObject())
        {
            if (!TryString(() => property.Name, out string name))
                Error(path, "has a field whose name is not valid text (it holds a lone surrogate)");
            else if (Array.IndexOf(known, name) < 0)
                Error(Join(path, name), $"unknown field (known here: {string.Join(", ", known)})");
        }
        return true;
    }

    /// <summary>The text of a string value; false (with an error) when it is not valid text, such as a lone "\ud800".</summary>
    public bool ReadString(JsonElement value, string at, out string text)
    {
        if (TryString(value.GetString, out text!)) return true;
        Error(at, "is not valid text (it holds a lone surrogate)");
        return false;
    }

    // JSON may escape half a surrogate pair, which no .NET string can be made from: reading it throws.
    private static bool TryString(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    public bool TryField(JsonElement parent, string name, out JsonElement value)
    {
        value = default;
        return parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out value);
    }

    /// <summary>The field's value; null (with a "required" error) when missing.</summary>
    public JsonElement? Required(JsonElement parent, string path, string name)
    {
        if (TryField(parent, name, out var value)) return value;
        Error(Join(path, name), "is required");
        return null;
    }

    public float Number(JsonElement parent, string path, string name, float? fallback, Bounds range = default)
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value))
        {
            if (fallback is float f) return f;
            Error(at, "is required");
            return range.Neutral;
        }
        return Number(value, at, range);
    }

    public float Number(JsonElement value, string at, Bounds range = default)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            Error(at, "must be a number");
            return range.Neutral;
        }
        float x = (float)d;
        string? problem = range.Check(x);
        if (problem is not null)
        {
            Error(at, problem);
            return range.Neutral;
        }
        return x;
    }

    public int Integer(JsonElement parent, string path, string name, int? fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value))
        {
            if (fallback is int f) return f;
            Error(at, "is required");
            return Math.Max(min, 0);
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
        {
            Error(at, "must be a whole number");
            return Math.Max(min, 0);
        }
        if (i < min || i > max)
        {
            Error(at, max == int.MaxValue ? Invariant($"must be >= {min}") : Invariant($"must be between {min} and {max}"));
            return Math.Clamp(0, min, max);
        }
        return i;
    }

    public bool Boolean(JsonElement parent, string path, string name, bool fallback)
    {
        if (!TryField(parent, name, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Error(Join(path, name), "must be true or false");
        return fallback;
    }

    public string? Text(JsonElement parent, string path, string name)
    {
        if (!TryField(parent, name, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            Error(Join(path, name), "must be a text");
            return null;
        }
        return ReadString(value, Join(path, name), out string text) ? text : null;
    }

    public Color Colour(JsonElement parent, string path, string name, Color? fallback)
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value))
        {
            if (fallback is Color f) return f;
            Error(at, "is required");
            return Color.Grey;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            if (!ReadString(value, at, out string text)) return fallback ?? Color.Grey;
            if (Color.TryParseHex(text, out var c)) return c;
        }
        Error(at, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return fallback ?? Color.Grey;
    }

    /// <summary>[x, z] in metres.</summary>
    public Vector2 Vector2(JsonElement parent, string path, string name, Vector2? fallback, Bounds range = default)
    {
        var v = Numbers(parent, path, name, 2, "[x, z]", fallback is { } f ? [f.X, f.Y] : null, range);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>[x, y, z].</summary>
    public Vector3 Vector3(JsonElement parent, string path, string name, Vector3? fallback, Bounds range = default)
    {
        var v = Numbers(parent, path, name, 3, "[x, y, z]", fallback is { } f ? [f.X, f.Y, f.Z] : null, range);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A number for all three axes, or [x, y, z].</summary>
    public Vector3 UniformOrVector3(JsonElement parent, string path, string name, Vector3 fallback, Bounds range, string shape)
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number)
        {
            float x = Number(value, at, range);
            return new Vector3(x);
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3) return Vector3(parent, path, name, fallback, range);
        Error(at, $"must be {shape}");
        return fallback;
    }

    /// <summary>
    /// The items of an array field, each with its path; empty (and an error) when the field is not an array or holds
    /// more than <paramref name="max"/> items, which are then not read at all.
    /// </summary>
    public IEnumerable<(JsonElement Item, string At)> Items(JsonElement parent, string path, string name, bool required, int max = int.MaxValue)
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value))
        {
            if (required) Error(at, "is required");
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(at, "must be an array");
            return [];
        }
        if (!WithinCount(value, at, max)) return [];
        var list = new List<(JsonElement, string)>();
        int i = 0;
        foreach (var item in value.EnumerateArray()) list.Add((item, $"{at}[{i++}]"));
        return list;
    }

    /// <summary>
    /// False (and an error) when the array field holds more than <paramref name="max"/> items; true when it holds
    /// fewer, is missing or is no array (which <see cref="Items"/> reports), so a file can be counted before it is read.
    /// </summary>
    public bool WithinCount(JsonElement parent, string path, string name, int max) =>
        !TryField(parent, name, out var value) || value.ValueKind != JsonValueKind.Array || WithinCount(value, Join(path, name), max);

    private bool WithinCount(JsonElement array, string at, int max)
    {
        if (array.GetArrayLength() <= max) return true;
        Error(at, Invariant($"has {array.GetArrayLength()} entries; at most {max} are allowed"));
        return false;
    }

    public T Choice<T>(JsonElement parent, string path, string name, T? fallback, IReadOnlyDictionary<string, T> choices) where T : struct
    {
        string at = Join(path, name);
        if (!TryField(parent, name, out var value))
        {
            if (fallback is T f) return f;
            Error(at, "is required");
            return default;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            if (!ReadString(value, at, out string text)) return fallback ?? default;
            if (choices.TryGetValue(text, out var choice)) return choice;
        }
        Error(at, $"must be one of {string.Join(", ", choices.Keys)}");
        return fallback ?? default;
    }

    private float[] Numbers(JsonElement parent, string path, string name, int count, string shape, float[]? fallback, Bounds range)
    {
        string at = Join(path, name);
        var result = new float[count];
        if (!TryField(parent, name, out var value))
        {
            if (fallback is not null) return fallback;
            Error(at, "is required");
            return result;
        }
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            Error(at, $"must be {shape}");
            return fallback ?? result;
        }
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = Number(item, $"{at}[{i}]", range);
            i++;
        }
        return result;
    }

    /// <summary>Bounds of a number field; the default allows every finite number.</summary>
    public readonly record struct Bounds(float Min, float Max, bool MinExclusive)
    {
        public static Bounds Positive => new(0f, float.PositiveInfinity, true);
        public static Bounds NonNegative => new(0f, float.PositiveInfinity, false);
        public static Bounds Between(float min, float max) => new(min, max, false);

        /// <summary>A value inside the bounds to go on with after an error.</summary>
        internal float Neutral
        {
            get
            {
                if (this == default) return 0f;
                if (MinExclusive) return float.IsPositiveInfinity(Max) ? Min + 1f : (Min + Max) / 2f;
                return Math.Clamp(0f, Min, Max);
            }
        }

        internal string? Check(float x)
        {
            if (this == default) return null;
            // An open lower end names the side that was crossed: "between" would suggest the lower end is allowed.
            if (MinExclusive && x <= Min) return Invariant($"must be > {Min}");
            if (!MinExclusive && x < Min) return float.IsPositiveInfinity(Max) ? Invariant($"must be >= {Min}") : Invariant($"must be between {Min} and {Max}");
            if (x > Max) return float.IsNegativeInfinity(Min) || MinExclusive ? Invariant($"must be <= {Max}") : Invariant($"must be between {Min} and {Max}");
            return null;
        }
    }
}
