using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Propwash.Benchmarks.Plot;

/// <summary>
/// A picture drawn on the CPU with raylib's image functions, so no window is needed. It is drawn at twice its
/// size and halved on export, which smooths lines and text. Text uses the system's sans-serif face, rasterised
/// without a GPU; without one, raylib's built-in font cannot be used off-screen, so the canvas refuses to start.
/// </summary>
internal sealed unsafe class PlotCanvas : IDisposable
{
    private const int Supersample = 2;
    private const int AtlasPixels = 64;

    private Image _image;
    private Font _font;
    private Rectangle* _recs;

    public PlotCanvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        var (regular, _) = FontLocator.Find();
        if (regular is null) throw new InvalidOperationException("No TrueType font was found on this machine (install DejaVu Sans or another sans-serif).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _font = LoadFont(regular, out _recs);
        _image = Raylib.GenImageColor(width * Supersample, height * Supersample, background);
    }

    public int Width { get; }
    public int Height { get; }

    public void Line(Vector2 from, Vector2 to, float thickness, Color colour) =>
        Raylib.ImageDrawLineEx(ref _image, from * Supersample, to * Supersample, Math.Max(1, (int)MathF.Round(thickness * Supersample)), colour);

    public void Rectangle(float x, float y, float width, float height, Color colour) =>
        Raylib.ImageDrawRectangle(ref _image, (int)(x * Supersample), (int)(y * Supersample), (int)MathF.Ceiling(width * Supersample), (int)MathF.Ceiling(height * Supersample), colour);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size * Supersample, 0f) / Supersample;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="at"/>.</summary>
    public void Text(string text, Vector2 at, float size, Color colour) =>
        Raylib.ImageDrawTextEx(ref _image, _font, text, at * Supersample, (int)(size * Supersample), 0f, colour);

    /// <summary>Draws <paramref name="text"/> turned a quarter left (reading upwards), centred on <paramref name="centre"/>.</summary>
    public void TextUpwards(string text, Vector2 centre, float size, Color colour)
    {
        var label = Raylib.ImageTextEx(_font, text, size * Supersample, 0f, colour);
        Raylib.ImageRotateCCW(ref label);
        var source = new Rectangle(0, 0, label.Width, label.Height);
        var target = new Rectangle(centre.X * Supersample - label.Width / 2f, centre.Y * Supersample - label.Height / 2f, label.Width, label.Height);
        Raylib.ImageDraw(ref _image, label, source, target, Color.White);
        Raylib.UnloadImage(label);
    }

    /// <summary>Writes the picture as a PNG; false when raylib could not write the file.</summary>
    public bool Export(string path)
    {
        var copy = Raylib.ImageCopy(_image);
        Raylib.ImageResize(ref copy, Width, Height);
        bool ok = Raylib.ExportImage(copy, path);
        Raylib.UnloadImage(copy);
        return ok;
    }

    public void Dispose()
    {
        Raylib.UnloadImage(_image);
        for (int i = 0; i < _font.GlyphCount; i++) Raylib.UnloadImage(_font.Glyphs[i].Image);
        Raylib.MemFree(_font.Glyphs);
        Raylib.MemFree(_recs);
        _font = default;
    }

    // What LoadFontEx does, less the texture upload: glyphs rasterised, packed into an atlas, and each glyph's
    // picture cut back out of it as white with coverage in alpha, which is what image text drawing blends.
    private static Font LoadFont(string path, out Rectangle* recs)
    {
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xB0, 0xB7, 0x2013, 0x2212];
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasPixels, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) throw new InvalidOperationException($"The font {path} could not be read.");
        Rectangle* packed;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &packed, codepoints.Length, AtlasPixels, 4, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, packed[i]);
        }
        Raylib.UnloadImage(atlas);
        recs = packed;
        return new Font { BaseSize = AtlasPixels, GlyphCount = codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = packed };
    }
}
