namespace Propwash.Engine.UI;

/// <summary>
/// Draws a <see cref="Picture"/> tinted by <see cref="Graphic.Color"/> in its widget's rectangle, turned with
/// the widget. Without a picture it draws a solid panel of the colour, its corners rounded by
/// <see cref="CornerRadius"/>. <see cref="FillAmount"/> with <see cref="FillMethod"/> shows only part of it
/// (bars, gauges, pie timers). An image makes its widget catch the pointer (see <see cref="Widget.RaycastTarget"/>).
/// Local areas below are in real pixels from the widget's lower-left corner, along its own axes.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>The picture shown; null for a solid panel.</summary>
    public Picture? Picture { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts (see <see cref="UI.FillOrigin"/> for which values suit which method).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>A radial fill sweeps clockwise from its origin when set, counter-clockwise otherwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown share, 0..1 (values outside are clamped, NaN reads as 0). Ignored by <see cref="FillMethod.None"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Keeps the picture's width-to-height ratio: it is fitted inside the rectangle, placed by the widget's pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a picture-less panel, in reference pixels (0: square corners; never negative).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = value > 0f ? value : 0f;
    }

    /// <summary>The corner radius in real pixels, at most half the shorter side.</summary>
    public float PixelCornerRadius
    {
        get
        {
            var size = Widget.PixelSize;
            return MathF.Min(_cornerRadius * Runtime.Ui.Scale, MathF.Min(size.X, size.Y) * 0.5f);
        }
    }

    /// <summary>Where the whole picture (or panel) is drawn, in local pixels: the widget's rectangle, fitted when <see cref="PreserveAspect"/>.</summary>
    public Rect GetPictureArea()
    {
        var size = Widget.PixelSize;
        var area = new Rect(0f, 0f, size.X, size.Y);
        if (!PreserveAspect || Picture is null || size.X <= 0f || size.Y <= 0f) return area;
        float pictureRatio = (float)Picture.Width / Picture.Height;
        float rectRatio = size.X / size.Y;
        var pivot = Widget.Pivot;
        if (rectRatio > pictureRatio)
        {
            float w = size.Y * pictureRatio;
            return new Rect((size.X - w) * pivot.X, 0f, w, size.Y);
        }
        float h = size.X / pictureRatio;
        return new Rect(0f, (size.Y - h) * pivot.Y, size.X, h);
    }

    /// <summary>
    /// The part of <see cref="GetPictureArea"/> that a horizontal or vertical fill shows, in local pixels (the
    /// same share of the picture is shown, not squeezed). For <see cref="FillMethod.None"/> and radial fills,
    /// the whole picture area (a radial fill is clipped by <see cref="TryGetRadialSweep"/> instead).
    /// </summary>
    public Rect GetFillArea()
    {
        var a = GetPictureArea();
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == FillOrigin.Right
                    ? new Rect(a.X + a.Width * (1f - f), a.Y, a.Width * f, a.Height)
                    : new Rect(a.X, a.Y, a.Width * f, a.Height);
            case FillMethod.Vertical:
                return FillOrigin == FillOrigin.Top
                    ? new Rect(a.X, a.Y + a.Height * (1f - f), a.Width, a.Height * f)
                    : new Rect(a.X, a.Y, a.Width, a.Height * f);
            default:
                return a;
        }
    }

    /// <summary>
    /// For a radial fill: the pie slice shown, about the picture area's centre, as a start angle and a signed
    /// sweep in degrees measured in the widget's own frame, counter-clockwise from its +x axis (so 90 is up).
    /// A full fill sweeps ±360, an empty one 0. False (and zeros) for other fill methods.
    /// </summary>
    public bool TryGetRadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = 0f;
        sweepDegrees = 0f;
        if (FillMethod != FillMethod.Radial360) return false;
        startDegrees = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
        return true;
    }

    /// <summary>Sizes the widget to the picture, one reference pixel a picture pixel (no picture: no change).</summary>
    public void SetNativeSize()
    {
        if (Picture is null) return;
        var w = Widget;
        w.SetAnchor(w.AnchorMin);
        w.SizeDelta = new System.Numerics.Vector2(Picture.Width, Picture.Height);
    }
}
