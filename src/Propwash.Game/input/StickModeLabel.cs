using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Input;

/// <summary>
/// Shows the name of the mode picture a stick has chosen as text in the UI font, like every other label:
/// the picture itself carries no lettering, only its name.
/// </summary>
public sealed class StickModeLabel : Behaviour
{
    /// <summary>The stick's mode picture holder (its JText).</summary>
    public Image? Picture;

    /// <summary>The labels that show the caption: the lettering and its shadow.</summary>
    public Text[] Labels = [];

    public override void LateUpdate()
    {
        string caption = Picture?.Picture?.Name ?? "";
        foreach (var label in Labels)
            if (!ReferenceEquals(label.Content, caption)) label.Content = caption;
    }
}
