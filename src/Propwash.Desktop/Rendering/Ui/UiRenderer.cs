/*
 * Draw takes the ordered widgets once per frame and passes their active images and texts to
 * DrawImage and DrawText, which return early when nothing would show and otherwise work between
 * UiFrame.Begin and End. Images become a radial fan, a textured rectangle or a plain one. A text
 * gets its layout from LayoutOf, and a rimmed single line is offered to the picture cache before
 * it is drawn directly. The frame counter stamps layouts and pictures, and a periodic sweep uses
 * those stamps to drop stale ones. Lists and the outline array are reused between calls, so calls
 * must not overlap.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Engine;
using Propwash.Engine.UI;
using Raylib_cs;
using Color = Propwash.Engine.Color;
using Image = Propwash.Engine.UI.Image;
using Text = Propwash.Engine.UI.Text;
using Rectangle = Raylib_cs.Rectangle;

namespace Propwash.Desktop.Rendering.Ui;

/// <summary>
/// Draws the runtime's widgets over the scene in the UI system's draw order: panels and pictures (tinted by a
/// selectable's hover and press look, filled horizontally, vertically or radially, turned with their widget)
/// and texts laid out to stay readable inside their rectangle. Layouts are remembered per text and redone only
/// when the text, its rectangle or its style change.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextPainter _painter;
    private readonly FontMeasure _regular;
    private readonly FontMeasure _bold;
    private readonly PictureTextures _textures = new();
    private readonly RimmedTextCache _rimmed = new();
    private readonly List<Widget> _widgets = new(128);
    /// <summary>
    /// Keyed by object identity, so two texts with equal content keep separate layouts.
    /// </summary>
    private readonly Dictionary<Text, CachedLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _gone = new();
    /// <summary>
    /// Scratch space for one radial fill at a time; RadialFill.Outline throws if it is shorter than
    /// MaxPoints.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[RadialFill.MaxPoints];
    private int _frame;

    /// <summary>Where a rim's eight copies go round a line, in rim widths.</summary>
    internal static readonly Vector2[] RimDirections =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    public UiRenderer(FontLibrary fonts, TextPainter painter)
    {
        _fonts = fonts;
        _painter = painter;
        _regular = new FontMeasure(fonts, bold: false);
        _bold = new FontMeasure(fonts, bold: true);
    }

    public void Draw(Runtime runtime, int screenHeight)
    {
        _frame++;
        runtime.Ui.CollectDrawOrder(_widgets);
        for (int i = 0; i < _widgets.Count; i++)
        {
            var widget = _widgets[i];
            var components = widget.SceneObject.Components;
            // A widget holding both an image and a text draws them in component order, so the
            // later one lies on top.
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Image { IsActiveAndEnabled: true } image:
                        DrawImage(image, widget, TintOf(widget), screenHeight);
                        break;
                    case Text { IsActiveAndEnabled: true } text:
                        DrawText(text, widget, screenHeight);
                        break;
                }
            }
        }
        // Emptied so the list keeps no widgets referenced between frames.
        _widgets.Clear();
        _textures.EndFrame();
        if (_frame % 120 == 0) ForgetUnusedLayouts();
    }

    /// <summary>
    /// Releases what this class created; the fonts and the painter were handed in and are left to
    /// their owner.
    /// </summary>
    public void Dispose()
    {
        _rimmed.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// White leaves the image's own colour unchanged when multiplied, so it serves widgets without
    /// an active selectable.
    /// </summary>
    private static Color TintOf(Widget widget) => widget.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s ? s.CurrentTint : Color.White;

    private void DrawImage(Image image, Widget widget, Color tint, int screenHeight)
    {
        var size = widget.PixelSize;
        // These early returns come before UiFrame.Begin, which may push a matrix; any return added
        // after it must still reach End.
        if (size.X <= 0f || size.Y <= 0f) return;
        var colour = RenderColor.ToBytes(image.Color * tint);
        if (colour.A == 0) return;
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;

        var frame = UiFrame.Begin(widget, screenHeight);
        if (image.TryGetRadialSweep(out float start, out float sweep))
        {
            DrawRadial(image, frame, start, sweep, colour);
        }
        else if (image.Picture is { } picture)
        {
            var area = image.GetPictureArea();
            var fill = image.GetFillArea();
            var texture = _textures.Get(picture);
            // The source is the filled share of the picture, with y counted from the top as in the
            // texture. With an area 100 high, a fill over its bottom 25 and a 64-pixel texture, it
            // starts at 75 / 100 * 64 = 48 and is 16 high.
            var source = new Rectangle(
                (fill.X - area.X) / area.Width * texture.Width,
                (area.YMax - fill.YMax) / area.Height * texture.Height,
                fill.Width / area.Width * texture.Width,
                fill.Height / area.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, frame.Rect(fill), Vector2.Zero, 0f, colour);
        }
        else
        {
            var fill = image.GetFillArea();
            // Held to half the shorter side, beyond which opposite corners would overlap.
            float radius = MathF.Min(image.PixelCornerRadius, MathF.Min(fill.Width, fill.Height) * 0.5f);
            var rect = frame.Rect(fill);
            if (radius < 0.5f) Raylib.DrawRectangleRec(rect, colour);
            else Raylib.DrawRectangleRounded(rect, 2f * radius / MathF.Min(fill.Width, fill.Height), Segments(radius), colour);
        }
        frame.End();
    }

    private void DrawRadial(Image image, in UiFrame frame, float start, float sweep, Raylib_cs.Color colour)
    {
        var area = image.GetPictureArea();
        int n = RadialFill.Outline(area, start, sweep, _outline);
        // Outline gives 0 for an empty area or a sweep near zero; a triangle needs the centre and
        // two edge points.
        if (n < 3) return;
        uint textureId = image.Picture is { } picture ? _textures.Get(picture).Id : 0;
        // Flushed first, then the texture, then quads: raylib forgets a texture set before a change of draw mode.
        Rlgl.DrawRenderBatchActive();
        // Positive and negative sweeps wind their triangles in opposite ways, so culling would
        // hide one of them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // n points make n - 2 triangles round the centre: a sweep from 0° to 90° in 5° steps has
        // 19 edge points plus the centre, hence 18 triangles.
        for (int i = 1; i + 1 < n; i++)
        {
            // Each slice of the fan is a quad with its last corner doubled.
            Rlgl.CheckRenderBatchLimit(4);
            Corner(frame, area, _outline[0]);
            Corner(frame, area, _outline[i]);
            Corner(frame, area, _outline[i + 1]);
            Corner(frame, area, _outline[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only batched until this flush, so it must come before culling is switched
        // back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in UiFrame frame, Rect area, Vector2 local)
    {
        var p = frame.Point(local);
        // Texture coordinates span the whole picture area, so a partial sweep uncovers the picture
        // without stretching it. The vertical one is flipped because local y runs up.
        Rlgl.TexCoord2f((local.X - area.X) / area.Width, 1f - (local.Y - area.Y) / area.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, Widget widget, int screenHeight)
    {
        var content = text.Chars;
        if (content.Length == 0) return;
        var size = widget.PixelSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var colour = RenderColor.ToBytes(text.Color);
        if (colour.A == 0) return;

        var layout = LayoutOf(text, size);
        var face = _fonts.Get(layout.Size, text.Bold);
        var frame = UiFrame.Begin(widget, screenHeight);
        // A scissor is an upright screen rectangle, and a turned frame's points are relative to
        // its pivot, so turned text is not clipped.
        bool clip = layout.Overflows && !frame.Rotated;
        if (clip)
        {
            var r = frame.Rect(new Rect(0f, 0f, size.X, size.Y));
            // The extra pixel makes up for flooring the start: from 10.9 with width 20 the edge is
            // 30.9, but 10 + 20 would stop at 30.
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height) + 1);
        }

        // Relies on the alignment values running row by row, three columns each: column 0, 1 or 2
        // puts 0, half or all of the free width on the left.
        float fx = ((int)text.Alignment % 3) * 0.5f;
        // Upper, middle, lower rows: 1, 0.5, 0 of the free height, measured from the bottom.
        float fy = 1f - ((int)text.Alignment / 3) * 0.5f;
        // Top of the block in local pixels (y up), placed by the vertical alignment.
        float blockTop = size.Y - (size.Y - layout.BlockHeight) * (1f - fy);
        // For example, a 40-pixel block centred in a height of 100 has its top at 100 - 60 * 0.5 =
        // 70.
        var lines = layout.Lines;
        var rim = RenderColor.ToBytes(text.OutlineColor);
        float rimWidth = rim.A == 0 ? 0f : text.PixelOutlineWidth;
        // The cached picture holds one upright, unclipped line; other cases take the loop below,
        // as does a line whose look or sub-pixel place has just changed, because TryDraw then
        // returns false.
        if (rimWidth > 0f && lines.Count == 1 && !clip && !frame.Rotated && lines[0].Length > 0)
        {
            var line = lines[0];
            var at = frame.Point(new Vector2((size.X - line.Width) * fx, blockTop));
            if (_rimmed.TryDraw(text, _painter, face, content.Slice(line.Start, line.Length), line.Start, at, layout.Size, line.Width, layout.LineHeight,
                    colour, rim, rimWidth, RimDirections, _frame))
            {
                // No scissor to end here, since this branch requires clip to be false.
                frame.End();
                return;
            }
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float x = (size.X - line.Width) * fx;
            float top = blockTop - i * layout.LineHeight;
            var at = frame.Point(new Vector2(x, top));
            var span = content.Slice(line.Start, line.Length);
            // The rim is the line drawn eight times around its place, under the letters.
            if (rimWidth > 0f)
                for (int k = 0; k < RimDirections.Length; k++)
                    _painter.Draw(face, span, at + RimDirections[k] * rimWidth, layout.Size, rim);
            _painter.Draw(face, span, at, layout.Size, colour);
        }

        if (clip) Raylib.EndScissorMode();
        frame.End();
    }

    private TextLayout LayoutOf(Text text, Vector2 size)
    {
        if (!_layouts.TryGetValue(text, out var cached))
        {
            cached = new CachedLayout();
            _layouts.Add(text, cached);
        }
        // Stamped on every use, changed or not, so the sweep spares texts still being drawn.
        cached.LastFrame = _frame;
        float pixelSize = text.PixelFontSize, minSize = text.PixelMinFontSize;
        if (!cached.Matches(text, size, pixelSize, minSize))
        {
            // Matches, Remember and the arguments of Compute must cover the same inputs; one left
            // out of the first two would leave a stale layout on screen. Colour, outline and
            // alignment are absent because they are applied while drawing.
            cached.Remember(text, size, pixelSize, minSize);
            cached.Layout.Compute(text.Chars, text.Bold ? _bold : _regular, size.X, size.Y, pixelSize, minSize, text.Wrap, text.ShrinkToFit, text.LineSpacing);
        }
        return cached.Layout;
    }

    private void ForgetUnusedLayouts()
    {
        // Removal waits in a second list until the enumeration is over.
        foreach (var (text, cached) in _layouts)
            if (_frame - cached.LastFrame > 600 || text.IsDestroyed) _gone.Add(text);
        foreach (var text in _gone) _layouts.Remove(text);
        _gone.Clear();
        _rimmed.Forget(_frame, 600);
    }

    /// <summary>
    /// One segment per two pixels of radius within limits: radius 10 gives 5, anything under 10
    /// gives 4, and 32 or more gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    private sealed class CachedLayout
    {
        public readonly TextLayout Layout = new();
        public int LastFrame;
        /// <summary>
        /// Null until the first Remember, so a new entry never matches and its layout is computed
        /// before use.
        /// </summary>
        private Text? _text;
        /// <summary>
        /// Compared in place of the characters, so changed content is noticed only through this
        /// number.
        /// </summary>
        private int _version;
        private Vector2 _size;
        private float _pixelSize, _minSize, _lineSpacing;
        private bool _bold, _wrap, _shrink;

        public bool Matches(Text t, Vector2 size, float pixelSize, float minSize) =>
            ReferenceEquals(_text, t) && _version == t.ContentVersion && _size == size && _pixelSize == pixelSize && _minSize == minSize
            && _lineSpacing == t.LineSpacing && _bold == t.Bold && _wrap == t.Wrap && _shrink == t.ShrinkToFit;

        public void Remember(Text t, Vector2 size, float pixelSize, float minSize)
        {
            _text = t;
            _version = t.ContentVersion;
            _size = size;
            _pixelSize = pixelSize;
            _minSize = minSize;
            _lineSpacing = t.LineSpacing;
            _bold = t.Bold;
            _wrap = t.Wrap;
            _shrink = t.ShrinkToFit;
        }
    }
}
