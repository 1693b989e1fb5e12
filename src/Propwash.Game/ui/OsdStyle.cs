using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// The look of the flight screens, an FPV pilot's OSD: white letters with a dark rim that read over sky and
/// grass, on an 8-pixel grid (reference pixels, scaled with the window height), and dark rounded buttons that
/// carry their desktop key on a light key cap.
/// </summary>
internal static class OsdStyle
{
    public const float Grid = 8f;
    public const float Margin = 3f * Grid;

    public static readonly Color Ink = new(0.98f, 0.98f, 0.98f);
    public static readonly Color Dim = new(0.85f, 0.88f, 0.92f);
    public static readonly Color Rim = new(0f, 0f, 0f, 0.85f);
    public static readonly Color ButtonPanel = new(0.07f, 0.09f, 0.12f, 0.8f);
    public static readonly Color CardColour = new(0.05f, 0.07f, 0.1f, 0.9f);

    /// <summary>A button's panel on a card: lighter than the card so its edges show.</summary>
    public static readonly Color OnCard = new(0.16f, 0.19f, 0.25f, 0.97f);
    public static readonly Color KeyCap = new(0.93f, 0.94f, 0.96f, 0.95f);
    public static readonly Color KeyInk = new(0.1f, 0.11f, 0.13f);

    /// <summary>An OSD label: outlined letters, no wrapping (read-outs keep their place), shrinking only if the window is very narrow.</summary>
    public static Text Label(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        string content, float fontSize, Color colour, Alignment alignment, bool bold = true)
    {
        var widget = WidgetFactory.Widget(runtime, name, parent, anchor, pivot, position, size);
        var text = WidgetFactory.Label(widget, content, fontSize, colour, alignment, bold);
        text.Wrap = false;
        text.OutlineColor = Rim;
        text.OutlineWidth = fontSize >= 24f ? 2f : 1.5f;
        return text;
    }

    /// <summary>A label stretched over <paramref name="parent"/>, <paramref name="inset"/> inside it.</summary>
    public static Text Fill(Runtime runtime, string name, Transform parent, string content, float fontSize, Color colour, Alignment alignment, float inset = 0f, bool outline = true)
    {
        var widget = WidgetFactory.Stretched(runtime, name, parent, inset);
        var text = WidgetFactory.Label(widget, content, fontSize, colour, alignment, bold: true);
        text.Wrap = false;
        if (outline) text.OutlineColor = Rim;
        return text;
    }

    /// <summary>
    /// A button with its caption on the left and its key on a key cap at the right; the key presses it through
    /// <paramref name="keys"/> while it is shown. <paramref name="priority"/> decides between shown buttons of one key.
    /// </summary>
    public static Button KeyButton(Runtime runtime, ScreenKeys keys, string name, Transform? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        string caption, Key key, string keyCaption, int priority = 0, Color? panel = null)
    {
        var widget = WidgetFactory.Widget(runtime, name, parent, anchor, pivot, position, size);
        WidgetFactory.Panel(widget, panel ?? ButtonPanel, cornerRadius: Grid);
        var button = widget.SceneObject.AddComponent<Button>();
        float cap = MathF.Max(size.Y - 2f * Grid, 2f * Grid);
        float capWidth = MathF.Max(cap, 9f * keyCaption.Length + 2f * Grid);
        var text = WidgetFactory.Widget(runtime, "Label", widget.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f * Grid, 0f),
            new Vector2(size.X - capWidth - 4f * Grid, size.Y));
        WidgetFactory.Label(text, caption, 17f, Ink, Alignment.MiddleLeft, bold: true).Wrap = false;
        var capWidget = WidgetFactory.Widget(runtime, "Key", widget.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-Grid, 0f), new Vector2(capWidth, cap));
        WidgetFactory.Panel(capWidget, KeyCap, cornerRadius: 5f, catchesPointer: false);
        var capText = WidgetFactory.Stretched(runtime, "Key caption", capWidget.Transform, 2f);
        WidgetFactory.Label(capText, keyCaption, 13f, KeyInk, Alignment.MiddleCenter, bold: true).Wrap = false;
        var shortcut = widget.SceneObject.AddComponent(new KeyShortcut { key = key, Priority = priority, button = button });
        keys.shortcuts.Add(shortcut);
        return button;
    }

    /// <summary>A rounded card (catching the pointer, so presses on it do not reach the view or the sticks).</summary>
    public static Widget Card(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color colour)
    {
        var widget = WidgetFactory.Widget(runtime, name, parent, anchor, pivot, position, size);
        WidgetFactory.Panel(widget, colour, cornerRadius: 1.5f * Grid);
        return widget;
    }
}
