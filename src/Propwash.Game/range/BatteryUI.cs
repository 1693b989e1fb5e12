using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;

namespace Propwash.Game.Range;

/// <summary>
/// The battery read-out of the flight HUD: a colour from red (empty) to green (full) on its label, bar and time
/// text, the bar at the charge, and the flight time left in minutes or seconds (or a percentage).
/// </summary>
public sealed class BatteryUI : Behaviour
{
    /// <summary>The label on this object; only its colour is set. Found at <see cref="Init"/>.</summary>
    public Text? text;

    public Color fullColor = new(0f, 1f, 0f, 1f);
    public Color emptyColor = new(1f, 0f, 0f, 1f);

    /// <summary>The first slider among this object's children; found at <see cref="Init"/>.</summary>
    public Slider? slider;

    /// <summary>The slider's fill (scene).</summary>
    public Image? sliderFill;

    /// <summary>The time-left label (scene); may be absent.</summary>
    public Text? timeLeftText;

    /// <summary>Shows the charge as a percentage instead of a time (scene).</summary>
    public bool showPercentageInstead;

    private DroneData? _droneData;
    private (float Fraction, float Seconds, bool Percentage, string Text) _lastShown = (float.NaN, float.NaN, false, "");

    /// <summary>Called by the HUD with the drone's telemetry record.</summary>
    public void Init(DroneData droneData)
    {
        text = GetComponent<Text>();
        slider = SceneObject.GetComponentInChildren<Slider>(includeInactive: true);
        _droneData = droneData;
    }

    /// <summary>
    /// Draws <paramref name="fraction"/> of a full charge; with <paramref name="secondsWithFullChange"/> (a full
    /// charge's seconds of flight) also the time left.
    /// </summary>
    public void SetPower(float fraction, float? secondsWithFullChange)
    {
        float f = MathX.Clamp(fraction, 0f, 1f);
        if (float.IsNaN(f)) f = 0f;
        var colour = Color.Lerp(emptyColor, fullColor, f);
        if (text is not null) text.Color = colour;
        if (sliderFill is not null) sliderFill.Color = text?.Color ?? colour;
        if (slider is not null) slider.SetValueWithoutNotify(f);
        if (secondsWithFullChange is not { } full || timeLeftText is null) return;

        timeLeftText.Color = text?.Color ?? colour;
        // Drawn every frame: the text is only built again when what it says can have changed.
        var shown = (f, full, showPercentageInstead, timeLeftText.Content);
        if (shown == _lastShown) return;
        var culture = CultureInfo.CurrentCulture;
        float s = f * full;
        if (showPercentageInstead) timeLeftText.Content = string.Format(culture, "{0:F0}%", f * 100f);
        else if (s >= 60f) timeLeftText.Content = string.Format(culture, "{0} min.", (int)(s / 60f));
        else timeLeftText.Content = string.Format(culture, "{0:F0} s.", s);
        _lastShown = (f, full, showPercentageInstead, timeLeftText.Content);
    }

    public override void LateUpdate()
    {
        if (_droneData?.batteryController is not { } battery) return;
        float? seconds = battery is BatteryController controller ? controller.BatteryMaxSeconds : null;
        SetPower(battery.Charge, seconds);
    }
}
