namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>
/// Lays a text out in a rectangle so it stays readable: lines break at "\n", and at spaces when wrapping so each
/// line fits the width; when shrinking is allowed and the block still does not fit, the size goes down a pixel at
/// a time (re-wrapping each time) until it fits or reaches the minimum. What still does not fit is flagged so
/// the renderer can clip it at the rectangle's edge. Spaces at a wrapped line's ends are dropped.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Letter size in pixels chosen for the text.</summary>
    public float Size { get; private set; }

    /// <summary>Distance between baselines in pixels.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Height of the whole block in pixels: line to line, and the last line's letters.</summary>
    public float BlockHeight => _lines.Count == 0 ? 0f : (_lines.Count - 1) * LineHeight + Size;

    /// <summary>True when the block is wider or taller than the rectangle at the chosen size.</summary>
    public bool Overflows { get; private set; }

    public void Compute(ReadOnlySpan<char> text, ITextMeasure measure, float width, float height, float size, float minSize,
        bool wrap, bool shrink, float lineSpacing)
    {
        size = MathF.Max(1f, size);
        minSize = MathF.Max(1f, MathF.Min(minSize, size));
        lineSpacing = float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f;
        while (true)
        {
            Size = size;
            LineHeight = size * lineSpacing;
            Break(text, measure, width, size, wrap);
            Overflows = !Fits(width, height);
            if (!Overflows || !shrink || size <= minSize) return;
            size = MathF.Max(minSize, size - 1f);
        }
    }

    private bool Fits(float width, float height)
    {
        // Half a pixel of slack: rounding must not shrink a text that fits.
        if (BlockHeight > height + 0.5f) return false;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Width > width + 0.5f) return false;
        return true;
    }

    private void Break(ReadOnlySpan<char> text, ITextMeasure measure, float width, float size, bool wrap)
    {
        _lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            int paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap) Wrap(text, start, paragraphEnd, measure, width, size);
            else Add(text, start, paragraphEnd, measure, size);
            if (end >= text.Length) return;
            start = end + 1;
        }
    }

    private void Wrap(ReadOnlySpan<char> text, int start, int end, ITextMeasure measure, float width, float size)
    {
        if (start >= end)
        {
            _lines.Add(new TextLine(start, 0, 0f));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) break;
            int lineEnd = NextWordEnd(text, lineStart, end);
            // Take further words while the line still fits.
            while (lineEnd < end)
            {
                int candidate = NextWordEnd(text, lineEnd, end);
                if (measure.Measure(text.Slice(lineStart, candidate - lineStart), size) > width) break;
                lineEnd = candidate;
            }
            Add(text, lineStart, lineEnd, measure, size);
            lineStart = lineEnd;
        }
    }

    private void Add(ReadOnlySpan<char> text, int start, int end, ITextMeasure measure, float size)
    {
        while (end > start && text[end - 1] == ' ') end--;
        _lines.Add(new TextLine(start, end - start, measure.Measure(text.Slice(start, end - start), size)));
    }

    /// <summary>The end of the word after <paramref name="from"/> (leading spaces included in the span).</summary>
    private static int NextWordEnd(ReadOnlySpan<char> text, int from, int end)
    {
        int i = from;
        while (i < end && text[i] == ' ') i++;
        while (i < end && text[i] != ' ') i++;
        return i;
    }
}
