/*
 * Assembles the track chooser's widget tree and returns the screen component that runs it. Build
 * lays a dimming canvas over the view, stacks the title, the entry holder and the back button in a
 * card, then calls Entry twice for the templates, which hang under the root and not under the
 * card. MapConfigurationScreen receives these parts by reference, so they are built before it is
 * added. The root is switched off last, so the caller gets a screen that is still inactive.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the track chooser: a card in the middle of a dimmed view with its title, the entry holder (the
/// entries are copied into it from the two templates built here) and the back button (Escape). The arrow keys
/// walk the entries and Enter presses one. The chooser starts hidden.
/// </summary>
public static class TrackChooserBuilder
{
    public const int SortOrder = 50;

    /// <summary>
    /// The card, title and holder take their widths from this and Entry its whole size, so a change
    /// here resizes them together.
    /// </summary>
    public static readonly Vector2 EntrySize = new(60f * OsdStyle.Grid, 7f * OsdStyle.Grid);

    public static MapConfigurationScreen Build(Runtime runtime, ScreenKeys keys)
    {
        float g = OsdStyle.Grid;
        var root = WidgetFactory.Stretched(runtime, "Track Chooser", null);
        WidgetFactory.Panel(root, new Color(0f, 0f, 0f, 0.4f));
        root.SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var centre = new Vector2(0.5f, 0.5f);

        // Zero height is only a starting value, since the layout group resizes the card to its
        // content. The width is one entry plus 6 grid units, which the padding of 3 on each side
        // uses up.
        var card = OsdStyle.Card(runtime, "Panel", root.Transform, centre, centre, Vector2.Zero, new Vector2(EntrySize.X + 6f * g, 0f), OsdStyle.CardColour);
        card.SceneObject.AddComponent(new LayoutGroup
        {
            Direction = LayoutDirection.Vertical, Spacing = 2f * g, ResizeToContent = true,
            Padding = Padding.All(3f * g), ChildAlignment = Alignment.UpperCenter,
        });
        var top = new Vector2(0.5f, 1f);
        var title = OsdStyle.Label(runtime, "Title", card.Transform, top, top, Vector2.Zero, new Vector2(EntrySize.X, 5f * g), "WHAT DO YOU WANT TO FLY?", 26f, OsdStyle.Ink, Alignment.MiddleCenter);
        title.OutlineColor = title.OutlineColor.WithAlpha(0f);

        var holderWidget = WidgetFactory.Widget(runtime, "Buttons", card.Transform, top, top, Vector2.Zero, new Vector2(EntrySize.X, 0f));
        holderWidget.RaycastTarget = false;
        var holder = holderWidget.SceneObject.AddComponent(new LayoutGroup { Direction = LayoutDirection.Vertical, Spacing = g, ResizeToContent = true });

        var back = OsdStyle.KeyButton(runtime, keys, "Back Button", card.Transform, top, top, Vector2.Zero, new Vector2(24f * g, 6f * g), "Back", Key.Escape, "Esc", priority: 10, panel: OsdStyle.OnCard);

        // The caption is discarded because the text Entry gives it, "Free flight", is already the
        // right one.
        var freeFlight = Entry(runtime, root.Transform, "Free flight template", out var freeButton, out _);
        var freeTemplate = freeFlight.AddComponent(new MapConfigurationButtonFreeFlight { button = freeButton });
        var trackObj = Entry(runtime, root.Transform, "Track template", out var trackButton, out var name);
        // The time is 22 units wide and ends 2 from the right edge, so it begins at 60 - 2 - 22 =
        // 36 units. The caption made in Entry ends there too (2 + 34), so neither width can grow
        // alone without an overlap.
        var best = OsdStyle.Label(runtime, "Best time", trackObj.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-2f * g, 0f), new Vector2(22f * g, 5f * g), "", 19f, new Color(1f, 0.85f, 0.4f), Alignment.MiddleRight);
        best.OutlineColor = best.OutlineColor.WithAlpha(0f);
        var trackTemplate = trackObj.AddComponent(new MapConfigurationButtonTrack { button = trackButton, bestTimeValueText = best, nameText = name });
        // Entry captions both templates "Free flight", so the track template's text is cleared
        // here.
        name.Content = "";

        // One navigator is shared: the screen keys list it among their menus and the screen holds
        // it as its own.
        var menu = root.SceneObject.AddComponent(new MenuNavigator { Priority = 20 });
        keys.menus.Add(menu);
        var screen = root.SceneObject.AddComponent(new MapConfigurationScreen
        {
            mapConfigurationButtonFreeFlight = freeTemplate,
            mapConfigurationButtonTrack = trackTemplate,
            buttonHolder = holder,
            backButton = back,
            navigator = menu,
        });
        root.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>An entry template: a wide button with its caption on the left; inactive, outside every layout.</summary>
    private static SceneObject Entry(Runtime runtime, Transform parent, string name, out Button button, out Text caption)
    {
        float g = OsdStyle.Grid;
        var top = new Vector2(0.5f, 1f);
        var widget = WidgetFactory.Widget(runtime, name, parent, top, top, Vector2.Zero, EntrySize);
        WidgetFactory.Panel(widget, OsdStyle.OnCard, cornerRadius: g);
        button = widget.SceneObject.AddComponent<Button>();
        var label = WidgetFactory.Widget(runtime, "Name", widget.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f * g, 0f), new Vector2(EntrySize.X - 26f * g, 5f * g));
        caption = WidgetFactory.Label(label, "Free flight", 20f, OsdStyle.Ink, Alignment.MiddleLeft, bold: true);
        caption.Wrap = false;
        widget.SceneObject.SetActive(false);
        return widget.SceneObject;
    }
}
