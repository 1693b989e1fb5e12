using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;

namespace Propwash.Game.Settings;

// The Pilot mode in the window: its rows replace the record's tuning while it is chosen, and the curve
// preview draws its rate curves instead of the stick response, which the mode does not use.
public sealed partial class SettingsController
{
    /// <summary>Parts of the window shown only while Pilot is chosen, and parts shown only while it is not.</summary>
    public readonly List<SceneObject> ShownInPilot = [], HiddenInPilot = [];

    /// <summary>The line under the curve preview, and one read-out per axis (roll, pitch, yaw) under it in Pilot.</summary>
    public Text? CurveCaption;
    public Text?[] RateLegend = new Text?[3];

    private const string ResponseCaption = "Across: stick, full left to full right. Up: command.";

    /// <summary>What the flight mode's entry shows beyond its options: the rows and the curve of the chosen mode.</summary>
    internal void ShowFlightMode()
    {
        bool pilot = PilotSettings.Read(Runtime.Prefs).Enabled;
        foreach (var o in ShownInPilot) o.SetActive(pilot);
        foreach (var o in HiddenInPilot) o.SetActive(!pilot);
        ShowRateCurve();
    }

    /// <summary>Refreshes the preset and the nine rate rows from the store, then the curve.</summary>
    internal void ShowPilotRates()
    {
        foreach (var setting in Table.InSection(SettingsSection.PilotRates))
            if (setting.WindowIndex is int index) UpdateSettingsWindow(index);
        ShowRateCurve();
    }

    /// <summary>After a rate slider: the axis stored as its curve holds it (a centre above the maximum comes down), set by hand.</summary>
    internal void TakePilotAxis(PilotAxis axis)
    {
        PilotSettings.WriteAxis(Runtime.Prefs, axis, PilotSettings.Read(Runtime.Prefs).Rates[axis]);
        ShowPilotRates();
    }

    private void ShowRateCurve()
    {
        var settings = PilotSettings.Read(Runtime.Prefs);
        curveVisualizer?.ShowRates(settings.Enabled ? settings.Rates : null);
        if (CurveCaption is not null)
        {
            CurveCaption.Content = settings.Enabled && curveVisualizer is not null
                ? $"Across: stick, full left to right. Up: rate to {curveVisualizer.RateScale:0} °/s."
                : ResponseCaption;
        }
        for (int i = 0; i < RateLegend.Length; i++)
        {
            if (RateLegend[i] is not { } text) continue;
            var axis = (PilotAxis)i;
            text.Content = $"{axis} {settings.Rates[axis].MaxRate:0} °/s";
        }
    }
}
