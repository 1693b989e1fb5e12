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
        var culture = CultureInfo.CurrentCulture;
        if (showPercentageInstead)
        {
            timeLeftText.Content = string.Format(culture, "{0:F0}%", f * 100f);
            return;
        }
        float s = f * full;
        timeLeftText.Content = s >= 60f
            ? string.Format(culture, "{0} min.", (int)(s / 60f))
            : string.Format(culture, "{0:F0} s.", s);
    }

    public override void LateUpdate()
    {
        if (_droneData?.batteryController is not { } battery) return;
        float? seconds = battery is BatteryController controller ? controller.BatteryMaxSeconds : null;
        SetPower(battery.Charge, seconds);
    }
}
