using System.Globalization;

namespace Propwash.Game.UI;

/// <summary>
/// Read-out texts of one shape (a fixed number of decimals and a suffix, in the current culture), each made
/// once and then handed out again, so a read-out rewritten every frame allocates nothing once its values have
/// been seen. Values are rounded to the shown decimals, halves away from zero as the fixed-point formats do;
/// values beyond the cache's reach are formatted afresh. A change of the current culture starts the cache over.
/// </summary>
public sealed class NumberTexts
{
    private readonly int _decimals;
    private readonly double _scale;
    private readonly string _format;
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly int _reach;
    private string?[] _texts;
    private CultureInfo? _culture;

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
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture))
        {
            _culture = culture;
            Array.Clear(_texts);
        }
        if (!float.IsFinite(value)) return _prefix + value.ToString(_format, culture) + _suffix;
        double steps = Math.Round(value * _scale, MidpointRounding.AwayFromZero);
        if (Math.Abs(steps) > _reach) return _prefix + (steps / _scale).ToString(_format, culture) + _suffix;
        int at = (int)steps + _reach;
        // -0.0 prints as "-0.0" in some cultures' formats; a value that rounds to zero shows as zero.
        return _texts[at] ??= _prefix + (steps == 0 ? 0d : steps / _scale).ToString(_format, culture) + _suffix;
    }
}
