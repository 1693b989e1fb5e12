using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// The screen rectangle of a UI object. Its parent rectangle is the widget of the parent scene object, or the
/// whole screen when the parent object has none (or there is no parent). Lengths set here are reference
/// pixels: the UI is laid out against a screen <see cref="UiSystem.ReferenceHeight"/> (720) pixels high and
/// scaled by <see cref="UiSystem.Scale"/> = screen height / 720, so a layout looks the same on every window.
/// Everything read back as "screen" is real pixels from the lower-left corner of the window, y up.
/// <para>
/// Placement: the anchors mark a point or a stretch of the parent rectangle (0..1 of its width and height).
/// The widget's size is the anchors' span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits at
/// <see cref="AnchoredPosition"/> from the anchors' point at the pivot's fraction. With both anchors at one
/// point, <see cref="SizeDelta"/> is simply the size. A child of an enabled <see cref="LayoutGroup"/> is
/// placed by the group instead (unless <see cref="IgnoreLayout"/>). Rectangles are computed on reading, from
/// the current fields, parents and window size, so they are never stale and cost no allocation.
/// </para>
/// </summary>
public sealed class Widget : Component
{
    /// <summary>Lower-left anchor, fractions 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget, as fractions 0..1 of its own rectangle, that is placed and rotated about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span, in reference pixels; the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Turn about the pivot in degrees, counter-clockwise on the screen; children turn with it.</summary>
    public float Rotation { get; set; }

    /// <summary>
    /// Whether this widget can catch the pointer. It catches only if its object also holds a running
    /// <see cref="Image"/> (a transparent one will do) or a running pointer handler; a <see cref="Text"/>
    /// alone never catches, so labels do not steal presses.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>When set, a parent <see cref="LayoutGroup"/> leaves this widget where its own fields put it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Lower-left corner relative to the lower-left anchor, in reference pixels.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var shift = value - OffsetMin;
            SizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, in reference pixels.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var shift = value - OffsetMax;
            SizeDelta += shift;
            AnchoredPosition += shift * Pivot;
        }
    }

    /// <summary>
    /// The widget's current size in reference pixels (stretched anchors and layout groups included). Setting it
    /// changes <see cref="SizeDelta"/> by the difference.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            float scale = Runtime.Ui.Scale;
            return scale > 0f ? ComputeGeometry().LayoutRect.Size / scale : SizeDelta;
        }
        set => SizeDelta += value - Size;
    }

    /// <summary>The widget of the parent object, or null when the parent rectangle is the screen.</summary>
    public Widget? ParentWidget => Transform.Parent?.SceneObject.GetComponent<Widget>();

    /// <summary>
    /// The rectangle in real screen pixels (x, y lower-left, y up), before rotation: with no rotation in the
    /// chain it is exactly what is drawn; otherwise the widget is this rectangle turned by
    /// <see cref="ScreenRotation"/> about <see cref="ScreenPosition"/> (see <see cref="GetScreenCorners"/>).
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var g = ComputeGeometry();
            var size = g.LayoutRect.Size;
            var min = g.ScreenPivot - Pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The widget's size in real pixels.</summary>
    public Vector2 PixelSize => ComputeGeometry().LayoutRect.Size;

    /// <summary>Total turn of this widget and its parents, degrees counter-clockwise.</summary>
    public float ScreenRotation => ComputeGeometry().Rotation;

    /// <summary>
    /// The pivot's place on the screen in real pixels from the lower-left. Setting it moves the widget there by
    /// changing <see cref="AnchoredPosition"/> (rotated parents taken into account); the size stays. A child
    /// placed by a <see cref="LayoutGroup"/> does not move.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => ComputeGeometry().ScreenPivot;
        set
        {
            float scale = Runtime.Ui.Scale;
            if (scale <= 0f || !float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var parentGeometry = ParentGeometry();
            var own = ComputeGeometry();
            var delta = parentGeometry.ToFrame(value) - own.PivotLayout;
            AnchoredPosition += delta / scale;
        }
    }

    /// <summary>True when the screen point (real pixels) lies inside the widget as drawn, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var g = ComputeGeometry();
        var p = g.ToFrame(screenPoint);
        return g.LayoutRect.Contains(p);
    }

    /// <summary>
    /// A screen point (real pixels) in the widget's own frame: pixels from its lower-left corner along its own,
    /// possibly rotated, axes. Inside the widget when 0 ≤ x &lt; width and 0 ≤ y &lt; height.
    /// </summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var g = ComputeGeometry();
        return g.ToFrame(screenPoint) - g.LayoutRect.Min;
    }

    /// <summary>The inverse of <see cref="ScreenPointToLocal"/>: a point of the widget's frame on the screen.</summary>
    public Vector2 LocalToScreenPoint(Vector2 localPoint)
    {
        var g = ComputeGeometry();
        return g.ToScreen(g.LayoutRect.Min + localPoint);
    }

    /// <summary>
    /// Writes the four corners as drawn, in screen pixels: lower-left, upper-left, upper-right, lower-right of
    /// the widget's own frame. <paramref name="corners"/> must hold at least four.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        var g = ComputeGeometry();
        var r = g.LayoutRect;
        corners[0] = g.ToScreen(new Vector2(r.XMin, r.YMin));
        corners[1] = g.ToScreen(new Vector2(r.XMin, r.YMax));
        corners[2] = g.ToScreen(new Vector2(r.XMax, r.YMax));
        corners[3] = g.ToScreen(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>Puts both anchors on one point of the parent (fractions 0..1); the rectangle may move, its size is kept.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches the widget over its parent rectangle, kept <paramref name="insetReferencePixels"/> inside each edge.</summary>
    public void StretchToParent(float insetReferencePixels = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(insetReferencePixels);
        OffsetMax = new Vector2(-insetReferencePixels);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: scene root), last among its siblings. With
    /// <paramref name="keepScreenPosition"/> the pivot stays on the same screen pixel and the drawn turn stays.
    /// </summary>
    public void SetParent(Transform? parent, bool keepScreenPosition = true)
    {
        var position = ScreenPosition;
        float rotation = ScreenRotation;
        Transform.SetParent(parent, keepWorldPose: false);
        if (!keepScreenPosition) return;
        Rotation = rotation - ParentGeometry().Rotation;
        ScreenPosition = position;
    }

    /// <summary>Size along each axis that a parent layout group stacks: <see cref="SizeDelta"/>, or its own group's content.</summary>
    internal Vector2 OwnPixelSize(float scale)
    {
        return Vector2.Max(WithContentSize(SizeDelta * scale, scale), Vector2.Zero);
    }

    internal WidgetGeometry ComputeGeometry()
    {
        float scale = Runtime.Ui.Scale;
        var parent = ParentWidget;
        var parentGeometry = parent?.ComputeGeometry() ?? WidgetGeometry.ForScreen(Runtime.Screen.Width, Runtime.Screen.Height);
        var parentRect = parentGeometry.LayoutRect;

        var group = parent is not null && !IgnoreLayout ? parent.GetComponent<LayoutGroup>() : null;
        Rect rect = group is { Enabled: true }
            ? group.ChildRect(this, parentRect, scale)
            : AnchoredRect(parentRect, scale);

        var pivotLayout = rect.Min + Pivot * rect.Size;
        return new WidgetGeometry(rect, pivotLayout, parentGeometry.ToScreen(pivotLayout), parentGeometry.Rotation + Rotation);
    }

    /// <summary>A group that resizes to its content takes the content's length along its stacking axis.</summary>
    private Vector2 WithContentSize(Vector2 size, float scale)
    {
        var group = GetComponent<LayoutGroup>();
        if (group is not { Enabled: true, ResizeToContent: true }) return size;
        var content = group.ContentPixelSize(scale);
        if (group.Direction == LayoutDirection.Vertical) size.Y = content.Y;
        else size.X = content.X;
        return size;
    }

    private WidgetGeometry ParentGeometry() =>
        ParentWidget?.ComputeGeometry() ?? WidgetGeometry.ForScreen(Runtime.Screen.Width, Runtime.Screen.Height);

    private Rect AnchoredRect(Rect parentRect, float scale)
    {
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        var span = anchorMax - anchorMin;
        var size = Vector2.Max(WithContentSize(span + SizeDelta * scale, scale), Vector2.Zero);
        var pivotPosition = anchorMin + span * Pivot + AnchoredPosition * scale;
        var min = pivotPosition - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
