using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>Keeps a centred panel at its preferred width, narrowed on a screen too narrow for it (4:3, 5:4) so nothing is cut off.</summary>
public sealed class FitWidthToScreen : Behaviour
{
    /// <summary>Width wanted, reference pixels.</summary>
    public float PreferredWidth = 1200f;

    /// <summary>Kept free on each side, reference pixels.</summary>
    public float Margin = 20f;

    public override void OnEnable() => Fit();

    public override void Update() => Fit();

    private void Fit()
    {
        var widget = GetComponent<Widget>();
        if (widget is null) return;
        float screenWidth = Runtime.Ui.ReferenceScreenSize.X;
        if (screenWidth <= 0f) return;
        float width = MathF.Min(PreferredWidth, screenWidth - 2f * Margin);
        if (widget.SizeDelta.X != width) widget.SizeDelta = new Vector2(width, widget.SizeDelta.Y);
    }
}
