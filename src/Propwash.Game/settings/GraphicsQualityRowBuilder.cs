using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// Builds the graphics quality choice into the settings window's title line, left of the close button: the picture
/// is no flight setting, and the title line has room for it on every screen shape.
/// </summary>
internal static class GraphicsQualityRowBuilder
{
    private const float Width = 350f;
    private const float Height = 36f;
    private const float TitleWidth = 86f;

    private const float Gap = 6f;

    private static readonly Color Title = new(0.62f, 0.68f, 0.76f);
    private static readonly Color Text = new(0.93f, 0.95f, 0.98f);

    /// <param name="rightInset">Reference pixels kept free at the panel's right edge (the close button).</param>
    public static GraphicsQualityRow Build(Runtime runtime, Transform panel, float rightInset)
    {
        var rowWidget = WidgetFactory.Widget(runtime, "Graphics Quality", panel, new Vector2(1f, 1f), new Vector2(1f, 1f),
            new Vector2(-rightInset, -25f), new Vector2(Width, Height));
        var row = rowWidget.SceneObject.AddComponent<GraphicsQualityRow>();
        var content = WidgetFactory.Stretched(runtime, "Content", rowWidget.Transform);
        row.content = content.SceneObject;

        var title = WidgetFactory.Stretched(runtime, "Title", content.Transform);
        title.AnchorMax = new Vector2(0f, 1f);
        title.OffsetMax = new Vector2(TitleWidth, 0f);
        WidgetFactory.Label(title, "Graphics", 15f, Title);

        var choices = WidgetFactory.Stretched(runtime, "Choices", content.Transform);
        choices.OffsetMin = new Vector2(TitleWidth, 0f);
        string[] names = ["Low", "Medium", "High"];
        for (int i = 0; i < names.Length; i++)
        {
            var cell = WidgetFactory.Stretched(runtime, names[i], choices.Transform);
            cell.AnchorMin = new Vector2(i / 3f, 0f);
            cell.AnchorMax = new Vector2((i + 1) / 3f, 1f);
            cell.OffsetMin = new Vector2(i == 0 ? 0f : Gap / 2f, 0f);
            cell.OffsetMax = new Vector2(i == names.Length - 1 ? 0f : -Gap / 2f, 0f);
            row.panels[i] = WidgetFactory.Panel(cell, row.otherColour, cornerRadius: 9f);
            row.buttons[i] = cell.SceneObject.AddComponent<Button>();
            row.labels[i] = WidgetFactory.Label(WidgetFactory.Stretched(runtime, "Label", cell.Transform, 4f), names[i], 16f, Text, Alignment.MiddleCenter);
        }
        row.Bind();
        return row;
    }
}
