using Propwash.Engine;
using Propwash.Engine.Curves;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Input;

namespace Propwash.Game.Settings;

/// <summary>
/// Draws the stick response curve over a background picture: deflection from full left to full right across,
/// command from full negative to full positive up. It builds the curve exactly as the input pipeline gets it,
/// so the preview shows what the sticks will do. Redraws only on request (a curve slider moved or the window
/// was refreshed), never per frame.
/// </summary>
public sealed class CurveVisualizer : Behaviour
{
    /// <summary>The background (axes and grid); at least 244 × 169 pixels, since the plot reaches (243, 168).</summary>
    public Picture? defaultImage;

    /// <summary>The curve drawn last.</summary>
    public Curve c = ResponseCurve.Create(0f, 0f);

    public SettingsFileScene? settingsFileScene;

    /// <summary>Its colour is the drawing colour, alpha included.</summary>
    public Material accentUI = new(new Color(0.25f, 0.78f, 1f, 1f));

    /// <summary>The picture shown now.</summary>
    public Picture? Current { get; private set; }

    /// <summary>Finds the record holder and draws the curve of the current record.</summary>
    public void Init()
    {
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true);
        EditKeysAngle();
    }

    /// <summary>Rebuilds the curve from the record's two slopes, then redraws.</summary>
    public void EditKeysAngle()
    {
        var record = settingsFileScene?.settingsFile;
        c = record is null ? ResponseCurve.Create(0f, 0f) : ResponseCurve.Create(record.sliderCurveKey1, record.sliderCurveKey2);
        UpdateCurve();
    }

    /// <summary>Redraws the picture from the background and shows it in this object's image.</summary>
    public void UpdateCurve()
    {
        var background = defaultImage ??= CurveBackgroundArt.Create();
        var picture = background.Clone("Response curve");
        var ink = accentUI.Color;

        for (int x = 125; x <= 243; x++)
        {
            float t = (x - 125) / 119f;
            int y = Math.Clamp(86 + MathX.RoundToInt(c.Evaluate(t) * 81f), 86, 167);
            Plot(picture, x, y, ink);
        }
        for (int x = 6; x <= 124; x++)
        {
            float t = 1f - (x - 6) / 119f;
            int y = Math.Clamp(85 - MathX.RoundToInt(c.Evaluate(t) * 80f), 5, 85);
            Plot(picture, x, y, ink);
        }
        picture.Apply();
        Current = picture;
        var image = GetComponent<Image>();
        if (image is not null) image.Picture = picture;
    }

    private static void Plot(Picture p, int x, int y, Color ink)
    {
        p.SetPixel(x, y, ink);
        p.SetPixel(x, y - 1, ink);
        p.SetPixel(x, y + 1, ink);
    }
}
