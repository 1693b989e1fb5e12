namespace Propwash.Engine.UI;

/// <summary>
/// A label drawn in its widget's rectangle. The content is shown as given: callers format numbers in the
/// current culture. The renderer measures the text and keeps it readable inside the rectangle: it breaks
/// lines at spaces when <see cref="Wrap"/>, then, when <see cref="ShrinkToFit"/> and the block still does not
/// fit, lowers the size step by step down to <see cref="MinFontSize"/>; whatever still does not fit is clipped
/// at the rectangle's edge. A text never catches the pointer by itself.
/// </summary>
public sealed class Text : Graphic
{
    // Either a string, or (after SetContent) characters in a buffer the text owns, made a string only when read.
    private string? _content = "";
    private char[]? _chars;
    private int _length;
    private float _fontSize = 24f;
    private float _minFontSize = 10f;
    private float _outlineWidth = 1.5f;

    /// <summary>The shown text; null is taken as empty. "\n" starts a new line.</summary>
    public string Content
    {
        get => _content ??= new string(_chars!, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _content)) return;
            _content = value;
            ContentVersion++;
        }
    }

    /// <summary>The shown characters, read without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _content is not null ? _content.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Goes up whenever the content changes, so a drawer can keep its layout of the text until then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the text's own reused buffer: a read-out that changes every frame
    /// makes no garbage. The same characters again change nothing.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 32)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _content = null;
        ContentVersion++;
    }

    public bool Bold { get; set; }

    /// <summary>Letter height in reference pixels (at least 1).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value >= 1f ? value : 1f;
    }

    /// <summary>Where the block of lines sits in the rectangle, and how each line is aligned.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at spaces so that each fits the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the letters, down to <see cref="MinFontSize"/>, when the text would not fit its rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Smallest size <see cref="ShrinkToFit"/> goes down to, in reference pixels (at least 1).</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = value >= 1f ? value : 1f;
    }

    /// <summary>
    /// A rim drawn around every letter so the text reads over any background (sky, grass, snow); fully
    /// transparent (the default) draws none.
    /// </summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>The rim's width in reference pixels (0 to 4).</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 4f);
    }

    /// <summary><see cref="OutlineWidth"/> in real pixels, at least one whole pixel when there is a rim.</summary>
    public float PixelOutlineWidth => _outlineWidth <= 0f ? 0f : MathF.Max(1f, MathF.Round(_outlineWidth * Runtime.Ui.Scale));

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary><see cref="FontSize"/> in real pixels.</summary>
    public float PixelFontSize => _fontSize * Runtime.Ui.Scale;

    /// <summary><see cref="MinFontSize"/> in real pixels, never above <see cref="PixelFontSize"/>.</summary>
    public float PixelMinFontSize => MathF.Min(_minFontSize, _fontSize) * Runtime.Ui.Scale;
}
