namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>How wide a run of text is at a size; what text layout needs of a font.</summary>
internal interface ITextMeasure
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line) at <paramref name="size"/> pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float size);

    /// <summary>Distance between baselines of two lines at <paramref name="size"/> pixels.</summary>
    float LineHeight(float size);
}
