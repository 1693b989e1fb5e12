namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>Measures with whichever face the library would draw a size with.</summary>
internal sealed class FontMeasure(FontLibrary fonts, bool bold) : ITextMeasure
{
    public float Measure(ReadOnlySpan<char> text, float size) => fonts.Get(size, bold).Measure(text, size);

    public float LineHeight(float size) => fonts.Get(size, bold).LineHeight(size);
}
