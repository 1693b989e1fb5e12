using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>Draws text spans with a face, through a reused code point buffer (no strings are made per frame).</summary>
internal sealed unsafe class TextPainter
{
    private int[] _codepoints = new int[256];

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (screen pixels from the top-left).</summary>
    public void Draw(FontFace face, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color colour)
    {
        if (text.IsEmpty || colour.A == 0) return;
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length;) _codepoints[n++] = FontFace.Next(text, ref i);
        float spacing = face.Spacing(size);
        // Whole pixels keep small text crisp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        fixed (int* cps = _codepoints)
        {
            Raylib.DrawTextCodepoints(face.Font, cps, n, at, size, spacing, colour);
            if (face.FauxBold) Raylib.DrawTextCodepoints(face.Font, cps, n, at + new Vector2(FontFace.BoldOffset(size), 0f), size, spacing, colour);
        }
    }
}
