using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Engine.UI;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Ui;

/// <summary>
/// Rimmed one-line texts that stay as they are, drawn once into a picture of their own and then put on the screen
/// in one draw: a rim is the line drawn eight times round its place, which a software rasteriser pays for in every
/// pixel of every copy, every frame. The picture holds the nine copies blended as they would be onto the screen
/// (colour premultiplied by what they cover), so laying it over the screen gives the same pixels, to a level of
/// rounding. A text that changed since the last frame (a clock, a speed) is left to draw directly.
/// </summary>
internal sealed class RimmedTextCache : IDisposable
{
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly Dictionary<Text, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _gone = new();
    private readonly Vector2[] _spots = new Vector2[9];

    /// <summary>
    /// Draws the line at <paramref name="at"/> with its rim copies at <paramref name="rimOffsets"/> (times
    /// <paramref name="rimWidth"/>) from its picture; false when the caller should draw it directly this frame.
    /// </summary>
    public bool TryDraw(Text text, TextPainter painter, FontFace face, ReadOnlySpan<char> line, int lineStart, Vector2 at, float size, float lineWidth,
        float lineHeight, Color fill, Color rim, float rimWidth, ReadOnlySpan<Vector2> rimOffsets, int frame)
    {
        var key = new Key(text.ContentVersion, lineStart, line.Length, size, face.Font.Texture.Id, Packed(fill), Packed(rim), rimWidth,
            at.X - MathF.Floor(at.X), at.Y - MathF.Floor(at.Y), lineWidth);
        if (!_entries.TryGetValue(text, out var entry))
        {
            entry = new Entry();
            _entries.Add(text, entry);
        }
        entry.LastFrame = frame;
        bool steady = entry.Seen == key;
        entry.Seen = key;
        if (!steady) return false;

        // Where the painter would put each copy (it rounds to whole pixels), relative to the fill's own spot.
        var origin = Round(at);
        for (int k = 0; k < rimOffsets.Length; k++) _spots[k] = Round(at + rimOffsets[k] * rimWidth) - origin;
        _spots[rimOffsets.Length] = Vector2.Zero;
        int pad = (int)MathF.Ceiling(rimWidth) + (int)MathF.Ceiling(size * 0.25f) + 4;
        int width = (int)MathF.Ceiling(lineWidth) + 2 * pad, height = (int)MathF.Ceiling(lineHeight) + 2 * pad;
        if (entry.Drawn != key || entry.Picture.Texture.Width != width || entry.Picture.Texture.Height != height)
        {
            if (!Fit(entry, width, height)) return false;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(entry.Picture);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Colour blended as on the screen; coverage gathered so the picture can be laid over it once.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var corner = new Vector2(pad, pad);
            for (int k = 0; k < rimOffsets.Length; k++) painter.Draw(face, line, corner + _spots[k], size, rim);
            painter.Draw(face, line, corner, size, fill);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            entry.Drawn = key;
        }
        var t = entry.Picture.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(origin.X - pad, origin.Y - pad, t.Width, t.Height), Vector2.Zero, 0f,
            Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>Lets go of the pictures of texts gone or not drawn for <paramref name="frames"/> frames.</summary>
    public void Forget(int frame, int frames)
    {
        foreach (var (text, entry) in _entries)
            if (frame - entry.LastFrame > frames || text.IsDestroyed) _gone.Add(text);
        foreach (var text in _gone)
        {
            Release(_entries[text]);
            _entries.Remove(text);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static bool Fit(Entry entry, int width, int height)
    {
        if (entry.Picture.Id != 0 && entry.Picture.Texture.Width == width && entry.Picture.Texture.Height == height) return true;
        Release(entry);
        entry.Picture = Raylib.LoadRenderTexture(width, height);
        if (entry.Picture.Id == 0 || !Raylib.IsRenderTextureValid(entry.Picture))
        {
            Release(entry);
            return false;
        }
        // Laid over the screen texel for pixel.
        Raylib.SetTextureFilter(entry.Picture.Texture, TextureFilter.Point);
        return true;
    }

    private static void Release(Entry entry)
    {
        if (entry.Picture.Id != 0) Raylib.UnloadRenderTexture(entry.Picture);
        entry.Picture = default;
        entry.Drawn = null;
    }

    // Colours go in packed: raylib's Color has no typed equality, so comparing keys that held it boxed both
    // colours every frame for every rimmed text.
    private readonly record struct Key(int Version, int Start, int Length, float Size, uint Atlas, uint Fill, uint Rim, float RimWidth, float FracX,
        float FracY, float LineWidth);

    private static uint Packed(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private sealed class Entry
    {
        public Key? Seen;
        public Key? Drawn;
        public RenderTexture2D Picture;
        public int LastFrame;
    }
}
