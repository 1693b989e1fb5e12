using System.Globalization;
using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// The F3 read-out: average frame time, frames per second and the slowest frame, over the last quarter second.
/// The text is rebuilt into a reused buffer only when a new quarter second's figures are in.
/// </summary>
internal sealed class FrameTimeOverlay
{
    private const double RefreshSeconds = 0.25;

    private readonly char[] _text = new char[96];
    private int _length;
    private double _sumMs;
    private double _maxMs;
    private int _frames;

    public bool Visible { get; private set; }

    public ReadOnlySpan<char> Text => _text.AsSpan(0, _length);

    public void Toggle() => Visible = !Visible;

    /// <summary>Adds one frame's length in milliseconds.</summary>
    public void Record(double frameMs)
    {
        _sumMs += frameMs;
        _frames++;
        if (frameMs > _maxMs) _maxMs = frameMs;
        if (_sumMs < RefreshSeconds * 1000.0) return;
        Format(_sumMs / _frames, _maxMs);
        _sumMs = 0;
        _maxMs = 0;
        _frames = 0;
    }

    public void Draw(FontLibrary fonts, TextPainter painter, int screenWidth, float uiScale)
    {
        if (!Visible || _length == 0) return;
        float size = MathF.Round(18f * uiScale);
        var face = fonts.Get(size, bold: false);
        float width = face.Measure(Text, size);
        float pad = MathF.Round(8f * uiScale);
        // Top centre: the corners are where game HUDs put their cards.
        var box = new Rectangle(MathF.Round((screenWidth - width) / 2f - pad), pad, width + pad * 2f, size + pad * 1.4f);
        Raylib.DrawRectangleRounded(box, 0.35f, 6, new Raylib_cs.Color(10, 14, 20, 190));
        painter.Draw(face, Text, new Vector2(box.X + pad, box.Y + pad * 0.7f), size, new Raylib_cs.Color(235, 245, 240, 255));
    }

    private void Format(double averageMs, double maxMs)
    {
        var culture = CultureInfo.CurrentCulture;
        var span = _text.AsSpan();
        int n = 0;
        averageMs.TryFormat(span[n..], out int w, "0.0", culture);
        n += w;
        " ms   ".AsSpan().CopyTo(span[n..]);
        n += 6;
        double fps = averageMs > 0 ? 1000.0 / averageMs : 0;
        fps.TryFormat(span[n..], out w, "0", culture);
        n += w;
        " FPS   max ".AsSpan().CopyTo(span[n..]);
        n += 11;
        maxMs.TryFormat(span[n..], out w, "0.0", culture);
        n += w;
        " ms".AsSpan().CopyTo(span[n..]);
        n += 3;
        _length = n;
    }
}
