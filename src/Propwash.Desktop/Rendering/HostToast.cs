/*
 * Show stores a text and starts a countdown, and each Draw call takes its dt off that countdown
 * and paints the text while time is left.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>A short host message at the bottom of the screen ("Screenshot saved"), fading out after two seconds.</summary>
internal sealed class HostToast
{
    private const float ShowSeconds = 2.2f;

    private string _text = "";
    private float _left;

    public void Show(string text)
    {
        _text = text;
        // A new message replaces the one on screen and gets the full time; nothing queues.
        _left = ShowSeconds;
    }

    public void Draw(FontLibrary fonts, TextPainter painter, int width, int height, float uiScale, float dt)
    {
        if (_left <= 0f) return;
        _left -= dt;
        // Full strength until half a second is left, then linear: 0.25 s left gives 0.5. The clamp
        // stops a dt that overshoots from making alpha negative.
        float alpha = Math.Clamp(_left / 0.5f, 0f, 1f);
        float size = MathF.Round(20f * uiScale);
        var face = fonts.Get(size, bold: false);
        float textWidth = face.Measure(_text, size);
        float pad = MathF.Round(10f * uiScale);
        // At uiScale 1 the box is 36 high and ends 24 above the bottom edge.
        var box = new Rectangle((width - textWidth) / 2f - pad, height - size - pad * 4f, textWidth + pad * 2f, size + pad * 1.6f);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Raylib_cs.Color((byte)10, (byte)14, (byte)20, (byte)(200 * alpha)));
        painter.Draw(face, _text, new Vector2(box.X + pad, box.Y + pad * 0.8f), size, new Raylib_cs.Color((byte)240, (byte)245, (byte)250, (byte)(255 * alpha)));
    }
}
