using System.Text;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>
/// One loaded font at one atlas size, with a table of glyph advances so text is measured without asking raylib
/// glyph by glyph. Characters the font lacks are drawn and measured as '?'.
/// </summary>
internal sealed unsafe class FontFace : ITextMeasure, IDisposable
{
    private const int TableSize = 0x500;

    private readonly float[] _advances = new float[TableSize];
    private readonly Dictionary<int, float> _otherAdvances = new();
    private readonly float _fallbackAdvance;
    private readonly bool _owned;

    public FontFace(Font font, bool owned, bool fauxBold, float spacingPerPixel)
    {
        Font = font;
        _owned = owned;
        FauxBold = fauxBold;
        SpacingPerPixel = spacingPerPixel;
        BaseSize = Math.Max(1, font.BaseSize);
        for (int g = 0; g < font.GlyphCount; g++)
        {
            int cp = font.Glyphs[g].Value;
            float advance = font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width + font.Glyphs[g].OffsetX;
            if ((uint)cp < TableSize) _advances[cp] = advance;
            else _otherAdvances[cp] = advance;
        }
        _fallbackAdvance = _advances['?'] > 0 ? _advances['?'] : BaseSize * 0.5f;
    }

    public Font Font { get; }

    /// <summary>Pixel size the atlas was made at.</summary>
    public int BaseSize { get; }

    /// <summary>True when this face stands in for a missing bold one: draw it twice, a pixel apart.</summary>
    public bool FauxBold { get; }

    /// <summary>Extra space between glyphs per pixel of text size (raylib's built-in font needs some).</summary>
    public float SpacingPerPixel { get; }

    public float Spacing(float size) => SpacingPerPixel * size;

    public float LineHeight(float size) => size * 1.2f;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / BaseSize, spacing = Spacing(size), width = 0f;
        int glyphs = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            width += Advance(cp) * scale;
            glyphs++;
        }
        if (glyphs > 1) width += spacing * (glyphs - 1);
        if (FauxBold && glyphs > 0) width += BoldOffset(size);
        return width;
    }

    public static float BoldOffset(float size) => MathF.Max(1f, size / 28f);

    /// <summary>Decodes the next code point (a surrogate pair counts as one; a broken one reads as U+FFFD).</summary>
    public static int Next(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) == System.Buffers.OperationStatus.Done)
        {
            i += used;
            return rune.Value;
        }
        i += Math.Max(1, used);
        return 0xFFFD;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }

    private float Advance(int cp)
    {
        if ((uint)cp < TableSize)
        {
            float a = _advances[cp];
            return a > 0 || cp == 0 ? a : _fallbackAdvance;
        }
        return _otherAdvances.TryGetValue(cp, out float other) ? other : _fallbackAdvance;
    }
}
