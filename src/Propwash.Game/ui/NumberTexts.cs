using System.Globalization;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// Read-out texts of one shape (a fixed number of decimals and a suffix, in the current culture), each made
/// once and then handed out again, so a read-out rewritten every frame allocates nothing once its values have
/// been seen. Values are rounded to the shown decimals, halves away from zero as the fixed-point formats do;
/// values beyond the cache's reach are formatted afresh. A change of the current culture starts the cache over.
/// </summary>
public sealed class NumberTexts
{
    // Longer words around the number are joined as strings instead of on the stack.
    private const int MaxComposedLength = 256;

    private readonly int _decimals;
    private readonly double _scale;
    private readonly string _format;
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly int _reach;
    private string?[] _texts;
    private CultureInfo? _culture;
    // The last text written and what it was given, so a value held frame after frame is not formatted again.
    private Text? _lastText;
    private int _lastVersion;
    private double _lastSteps = double.NaN;

    /// <param name="decimals">Decimals shown (0 to 3).</param>
    /// <param name="suffix">Text after the number (" m.", " s.").</param>
    /// <param name="reach">Largest cached magnitude, in units of the last decimal.</param>
    /// <param name="prefix">Text before the number.</param>
    public NumberTexts(int decimals, string suffix, int reach, string prefix = "")
    {
        _decimals = Math.Clamp(decimals, 0, 3);
        _scale = Math.Pow(10, _decimals);
        _format = "F" + _decimals.ToString(CultureInfo.InvariantCulture);
        _prefix = prefix;
        _suffix = suffix;
        _reach = Math.Max(reach, 1);
        _texts = new string?[2 * _reach + 1];
    }

    /// <summary>The text of <paramref name="value"/>; a value that is not finite is written as the culture writes it.</summary>
    public string Get(float value)
    {
        var culture = CurrentCulture();
        if (!float.IsFinite(value)) return _prefix + value.ToString(_format, culture) + _suffix;
        double steps = Math.Round(value * _scale, MidpointRounding.AwayFromZero);
        if (Math.Abs(steps) > _reach) return _prefix + (steps / _scale).ToString(_format, culture) + _suffix;
        int at = (int)steps + _reach;
        // -0.0 prints as "-0.0" in some cultures' formats; a value that rounds to zero shows as zero.
        return _texts[at] ??= _prefix + (steps == 0 ? 0d : steps / _scale).ToString(_format, culture) + _suffix;
    }

    /// <summary>
    /// Shows <see cref="Get"/>'s text of <paramref name="value"/> in <paramref name="text"/> without making garbage: a
    /// text already made is handed over, a value not yet seen is written into the text's own buffer.
    /// </summary>
    public void Write(Text text, float value)
    {
        var culture = CurrentCulture();
        double steps = Math.Round(value * _scale, MidpointRounding.AwayFromZero);
        // Not finite: every such value has the same steps (NaN), so none is taken for the one before.
        bool finite = float.IsFinite(value);
        if (finite && ReferenceEquals(text, _lastText) && text.ContentVersion == _lastVersion && steps == _lastSteps) return;
        if (finite && Math.Abs(steps) <= _reach && _texts[(int)steps + _reach] is { } made) text.Content = made;
        else Compose(text, "", value, culture);
        _lastText = finite ? text : null;
        _lastVersion = text.ContentVersion;
        _lastSteps = steps;
    }

    /// <summary>Shows <paramref name="lead"/> and then <see cref="Get"/>'s text of <paramref name="value"/>, making no garbage.</summary>
    public void Write(Text text, string lead, float value) => Compose(text, lead, value, CurrentCulture());

    private void Compose(Text text, string lead, float value, CultureInfo culture)
    {
        int fixedLength = lead.Length + _prefix.Length + _suffix.Length;
        if (fixedLength > MaxComposedLength)
        {
            text.Content = lead + Get(value);
            return;
        }
        Span<char> chars = stackalloc char[fixedLength + 64];
        lead.CopyTo(chars);
        _prefix.CopyTo(chars[lead.Length..]);
        int at = lead.Length + _prefix.Length;
        double steps = Math.Round(value * _scale, MidpointRounding.AwayFromZero);
        var number = chars[at..^_suffix.Length];
        bool fits = float.IsFinite(value)
            ? (steps == 0 ? 0d : steps / _scale).TryFormat(number, out int written, _format, culture)
            : value.TryFormat(number, out written, _format, culture);
        if (!fits)
        {
            text.Content = lead + Get(value);
            return;
        }
        at += written;
        _suffix.CopyTo(chars[at..]);
        text.SetContent(chars[..(at + _suffix.Length)]);
    }

    private CultureInfo CurrentCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture))
        {
            _culture = culture;
            Array.Clear(_texts);
            _lastText = null;
        }
        return culture;
    }
}
