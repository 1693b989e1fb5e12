using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// Host messages: a short one at the bottom ("Screenshot saved") that fades out after two seconds, and a held
/// notice near the top ("Progress is not being saved: …") that stays until it is taken back.
/// </summary>
internal sealed class HostToast
{
    private const float ShowSeconds = 2.2f;

    // Reference pixels (of 720) from the top: below the race clock and the split line under it.
    private const float NoticeTop = 124f;

    private string _text = "";
    private float _left;
    private string? _notice;

    public void Show(string text)
    {
        _text = text;
        // A new message replaces the one on screen and gets the full time; nothing queues.
        _left = ShowSeconds;
    }

    /// <summary>Holds <paramref name="notice"/> on screen until the next call; null takes it back.</summary>
    public void Hold(string? notice) => _notice = notice;

    public void Draw(FontLibrary fonts, TextPainter painter, int width, int height, float uiScale, float dt)
    {
        float size = MathF.Round(20f * uiScale);
        float pad = MathF.Round(10f * uiScale);
        var face = fonts.Get(size, bold: false);
        // The notice sits at the top centre under the race's clock and split line, clear of the HUD's corners and
        // the sticks.
        if (_notice is not null)
            DrawBox(face, painter, _notice, width, NoticeTop * uiScale, size, pad, 1f, new Raylib_cs.Color((byte)120, (byte)28, (byte)24, (byte)220));
        if (_left <= 0f) return;
        _left -= dt;
        float alpha = Math.Clamp(_left / 0.5f, 0f, 1f);
        DrawBox(face, painter, _text, width, height - size - pad * 4f, size, pad, alpha, new Raylib_cs.Color((byte)10, (byte)14, (byte)20, (byte)(200 * alpha)));
    }

    /// <summary>Draws one centred line in a rounded box whose upper edge is at <paramref name="top"/>.</summary>
    private static void DrawBox(FontFace face, TextPainter painter, string text, int width, float top, float size, float pad, float alpha,
        Raylib_cs.Color background)
    {
        float textWidth = face.Measure(text, size);
        var box = new Rectangle((width - textWidth) / 2f - pad, top, textWidth + pad * 2f, size + pad * 1.6f);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, background);
        painter.Draw(face, text, new Vector2(box.X + pad, box.Y + pad * 0.8f), size, new Raylib_cs.Color((byte)240, (byte)245, (byte)250, (byte)(255 * alpha)));
    }
}
