using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The settings window's three-way graphics quality choice: a press picks that quality (stored and drawn at once);
/// the current one is lit. It shows only where the host draws (a <see cref="GraphicsQualityChoice"/> in the services).
/// </summary>
public sealed class GraphicsQualityRow : Behaviour
{
    /// <summary>The Low, Medium and High buttons, their panels and labels, in that order.</summary>
    public readonly Button[] buttons = new Button[3];
    public readonly Image?[] panels = new Image?[3];
    public readonly Text?[] labels = new Text?[3];

    /// <summary>What the row holds: hidden while there is no choice to make.</summary>
    public SceneObject? content;

    // As the window's other choices: dark segments, the chosen one lit.
    public Color chosenColour = new(0.16f, 0.52f, 0.86f);
    public Color otherColour = new(0.17f, 0.21f, 0.28f);
    public Color hoverColour = new(0.22f, 0.27f, 0.35f);

    /// <summary>Wires the buttons; the builder calls it once they are made.</summary>
    public void Bind()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var quality = (GraphicsQuality)i;
            buttons[i].OnClick += () => Runtime.Services.Get<GraphicsQualityChoice>()?.Choose(quality);
        }
    }

    public override void OnEnable() => Show();

    public override void LateUpdate() => Show();

    private void Show()
    {
        var choice = Runtime.Services.Get<GraphicsQualityChoice>();
        if (content is not null && content.ActiveSelf != choice is not null) content.SetActive(choice is not null);
        if (choice is null) return;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool chosen = (int)choice.Current == i;
            var fill = chosen ? chosenColour : buttons[i].IsHovered ? hoverColour : otherColour;
            if (panels[i] is { } panel && panel.Color != fill) panel.Color = fill;
            if (labels[i] is { } label && label.Bold != chosen) label.Bold = chosen;
        }
    }
}
