using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// Stacks the child widgets of its object in child order: top to bottom (<see cref="LayoutDirection.Vertical"/>)
/// or left to right, <see cref="Spacing"/> apart, inside <see cref="Padding"/>. Only children whose own active
/// flag is set take part, so hiding one closes the gap; children marked <see cref="Widget.IgnoreLayout"/> are
/// left alone. A stacked child keeps its pivot and rotation but not its anchors or anchored position: its size
/// is its own <see cref="Widget.SizeDelta"/> (the cross axis filled instead when <see cref="StretchCrossAxis"/>).
/// The placement is worked out whenever a child's rectangle is read, so it follows every change at once and
/// allocates nothing. Lengths are reference pixels.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>Gap between two neighbours, in reference pixels.</summary>
    public float Spacing { get; set; }

    /// <summary>Space kept free inside the group's edges, in reference pixels.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the stack sits inside the padded rectangle, along both axes.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Children fill the padded width (vertical stack) or height (horizontal stack).</summary>
    public bool StretchCrossAxis { get; set; }

    /// <summary>The group's own length along the stacking axis becomes its content's (padding included).</summary>
    public bool ResizeToContent { get; set; }

    /// <summary>Content size in real pixels, padding included: the stack's length along the axis, the widest child across.</summary>
    internal Vector2 ContentPixelSize(float scale)
    {
        float spacing = Spacing * scale;
        float along = 0f, across = 0f;
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = Stacked(children[i]);
            if (child is null || !child.SceneObject.ActiveSelf) continue;
            var size = child.OwnPixelSize(scale);
            if (count++ > 0) along += spacing;
            along += Main(size);
            across = MathF.Max(across, Cross(size));
        }
        var p = Padding;
        return Direction == LayoutDirection.Vertical
            ? new Vector2(across + (p.Left + p.Right) * scale, along + (p.Top + p.Bottom) * scale)
            : new Vector2(along + (p.Left + p.Right) * scale, across + (p.Top + p.Bottom) * scale);
    }

    /// <summary>The rectangle of <paramref name="child"/> inside the group's rectangle <paramref name="groupRect"/> (real pixels).</summary>
    internal Rect ChildRect(Widget child, Rect groupRect, float scale)
    {
        float spacing = Spacing * scale;
        float total = 0f, before = 0f;
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var w = Stacked(children[i]);
            if (w is null) continue;
            if (!w.SceneObject.ActiveSelf)
            {
                // An inactive child has no slot; if it is the one asked about, it reads where it would go.
                if (w == child) before = total + (count > 0 ? spacing : 0f);
                continue;
            }
            if (count++ > 0) total += spacing;
            if (w == child) before = total;
            total += Main(w.OwnPixelSize(scale));
        }

        var p = Padding;
        float innerX = groupRect.X + p.Left * scale;
        float innerY = groupRect.Y + p.Bottom * scale;
        float innerW = MathF.Max(0f, groupRect.Width - (p.Left + p.Right) * scale);
        float innerH = MathF.Max(0f, groupRect.Height - (p.Top + p.Bottom) * scale);
        float hf = AlignmentFractions.Horizontal(ChildAlignment);
        float vf = AlignmentFractions.Vertical(ChildAlignment);
        var size = child.OwnPixelSize(scale);

        if (Direction == LayoutDirection.Vertical)
        {
            float h = size.Y;
            float w = StretchCrossAxis ? innerW : size.X;
            float stackTop = innerY + (innerH - total) * vf + total;
            float x = StretchCrossAxis ? innerX : innerX + (innerW - w) * hf;
            return new Rect(x, stackTop - before - h, w, h);
        }
        else
        {
            float w = size.X;
            float h = StretchCrossAxis ? innerH : size.Y;
            float stackLeft = innerX + (innerW - total) * hf;
            float y = StretchCrossAxis ? innerY : innerY + (innerH - h) * vf;
            return new Rect(stackLeft + before, y, w, h);
        }
    }

    private static Widget? Stacked(Transform t)
    {
        var w = t.SceneObject.GetComponent<Widget>();
        return w is null || w.IgnoreLayout ? null : w;
    }

    private float Main(Vector2 size) => Direction == LayoutDirection.Vertical ? size.Y : size.X;

    private float Cross(Vector2 size) => Direction == LayoutDirection.Vertical ? size.X : size.Y;
}
