using Propwash.Engine;
using Propwash.Engine.Curves;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Input;

namespace Propwash.Game.Settings;

/// <summary>
/// Draws the stick response curve over a background picture: deflection from full left to full right across,
/// command from full negative to full positive up. It builds the curve exactly as the input pipeline gets it,
/// so the preview shows what the sticks will do. Given the Pilot mode's rates it draws their three curves on
/// the same grid instead, up to <see cref="RateScale"/>. Redraws only on request (a curve or rate slider moved
/// or the window was refreshed), never per frame.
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

    /// <summary>The inks of the roll, pitch and yaw rate curves.</summary>
    public Color[] rateInks = [new(0.25f, 0.78f, 1f), new(0.45f, 0.9f, 0.45f), new(1f, 0.66f, 0.25f)];

    /// <summary>The picture shown now.</summary>
    public Picture? Current { get; private set; }

    /// <summary>The rate curves drawn instead of the response curve, or none.</summary>
    public PilotRates? Rates { get; private set; }

    /// <summary>The rate at the picture's full height while rates are drawn: the highest maximum, up to whole 200 °/s.</summary>
    public float RateScale { get; private set; } = 200f;

    /// <summary>Draws <paramref name="rates"/> from now on (none: the response curve again), then redraws.</summary>
    public void ShowRates(PilotRates? rates)
    {
        Rates = rates;
        UpdateCurve();
    }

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
        var picture = background.Clone(Rates is null ? "Response curve" : "Rate curves");
        if (Rates is { } rates) DrawRates(picture, rates);
        else DrawHalves(picture, c.Evaluate, accentUI.Color, tall: true);
        picture.Apply();
        Current = picture;
        var image = GetComponent<Image>();
        if (image is not null) image.Picture = picture;
    }

    // Same columns and rows as the response curve, full height at the scale. Pitch is drawn thin over roll,
    // so equal roll and pitch curves still show both.
    private void DrawRates(Picture picture, PilotRates rates)
    {
        float top = MathF.Max(rates.Roll.MaxRate, MathF.Max(rates.Pitch.MaxRate, rates.Yaw.MaxRate));
        RateScale = MathF.Max(200f, MathF.Ceiling(top / 200f) * 200f);
        float scale = RateScale;
        DrawHalves(picture, t => rates.Yaw.RateAt(t) / scale, rateInks[2], tall: true);
        DrawHalves(picture, t => rates.Roll.RateAt(t) / scale, rateInks[0], tall: true);
        DrawHalves(picture, t => rates.Pitch.RateAt(t) / scale, rateInks[1], tall: false);
    }

    // The positive half rises from the centre column to the right; the negative half is its mirror image.
    private static void DrawHalves(Picture picture, Func<float, float> curve, Color ink, bool tall)
    {
        for (int x = 125; x <= 243; x++)
        {
            float t = (x - 125) / 119f;
            int y = Math.Clamp(86 + MathX.RoundToInt(curve(t) * 81f), 86, 167);
            Plot(picture, x, y, ink, tall);
        }
        for (int x = 6; x <= 124; x++)
        {
            float t = 1f - (x - 6) / 119f;
            int y = Math.Clamp(85 - MathX.RoundToInt(curve(t) * 80f), 5, 85);
            Plot(picture, x, y, ink, tall);
        }
    }

    private static void Plot(Picture p, int x, int y, Color ink, bool tall)
    {
        p.SetPixel(x, y, ink);
        if (!tall) return;
        p.SetPixel(x, y - 1, ink);
        p.SetPixel(x, y + 1, ink);
    }
}
