using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>Small helpers the control and settings builders share to make widget objects. Sizes in reference pixels.</summary>
internal static class WidgetFactory
{
    /// <summary>An object with a widget placed by one anchor point and a pivot.</summary>
    public static Widget Widget(Runtime runtime, string name, Transform? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = runtime.CreateObject(name, parent);
        var w = obj.AddComponent<Widget>();
        w.SetAnchor(anchor);
        w.Pivot = pivot;
        w.AnchoredPosition = position;
        w.SizeDelta = size;
        return w;
    }

    /// <summary>A widget stretched over its parent, <paramref name="inset"/> inside each edge.</summary>
    public static Widget Stretched(Runtime runtime, string name, Transform? parent, float inset = 0f)
    {
        var obj = runtime.CreateObject(name, parent);
        var w = obj.AddComponent<Widget>();
        w.StretchToParent(inset);
        return w;
    }

    /// <summary>A solid (optionally rounded) panel.</summary>
    public static Image Panel(Widget widget, Color colour, float cornerRadius = 0f, bool catchesPointer = true)
    {
        var image = widget.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = cornerRadius;
        widget.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A label.</summary>
    public static Text Label(Widget widget, string content, float fontSize, Color colour, Alignment alignment = Alignment.MiddleLeft, bool bold = false)
    {
        var text = widget.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.MinFontSize = Math.Min(fontSize, 11f);
        text.Color = colour;
        text.Alignment = alignment;
        text.Bold = bold;
        widget.RaycastTarget = false;
        return text;
    }

    /// <summary>A picture from pixels laid out bottom row first.</summary>
    public static Picture Picture(int width, int height, ReadOnlySpan<Color> pixels, string name)
    {
        var picture = new Picture(width, height, name);
        picture.SetPixels(pixels);
        picture.Apply();
        return picture;
    }
}
