/*
 * Builds two separate, parentless HUD pieces in code, each a rounded panel with its texts plus the
 * component that is given references to the parts it drives. BuildBattery returns a read-out that
 * is visible at once with a full bar and no time text; BuildRangeWarning returns a control whose
 * panel starts hidden. Neither method needs the other to have run, and none of the panels catches
 * the pointer.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.Range;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight HUD's battery read-out (top left: label, bar and flight time left) and its out-of-range warning
/// (top centre, hidden until the drone leaves the range). Sizes in reference pixels.
/// </summary>
public static class RangeAndBatteryHudBuilder
{
    private static readonly Color PanelColour = new(0.07f, 0.08f, 0.1f, 0.62f);
    /// <summary>
    /// Faint white, so the opaque fill stands out against the empty part of the bar.
    /// </summary>
    private static readonly Color TrackColour = new(1f, 1f, 1f, 0.18f);
    private static readonly Color WarningPanel = new(0.55f, 0.06f, 0.04f, 0.85f);

    public static BatteryUI BuildBattery(Runtime runtime)
    {
        var panel = WidgetFactory.Widget(runtime, "Battery Read-out", null, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(210f, 58f));
        WidgetFactory.Panel(panel, PanelColour, cornerRadius: 10f, catchesPointer: false);

        var labelWidget = WidgetFactory.Widget(runtime, "Battery", panel.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -6f), new Vector2(110f, 26f));
        var label = WidgetFactory.Label(labelWidget, "BATTERY", 16f, Color.White, Alignment.MiddleLeft, bold: true);
        var battery = labelWidget.SceneObject.AddComponent<BatteryUI>();

        var timeWidget = WidgetFactory.Widget(runtime, "Time Left", panel.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, -6f), new Vector2(80f, 26f));
        battery.timeLeftText = WidgetFactory.Label(timeWidget, "", 16f, Color.White, Alignment.MiddleRight, bold: true);

        // Hangs from the label's bottom-left corner, so it moves with the label. The label starts
        // 14 in from the panel's left, and 14 + 182 = 196 leaves the same 14 at the right of the
        // 210 wide panel.
        var sliderWidget = WidgetFactory.Widget(runtime, "Charge", labelWidget.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(182f, 12f));
        var slider = sliderWidget.SceneObject.AddComponent<Slider>();
        // The slider only displays the charge; the player cannot drag it.
        slider.Interactable = false;
        var track = WidgetFactory.Stretched(runtime, "Track", sliderWidget.Transform);
        WidgetFactory.Panel(track, TrackColour, cornerRadius: 5f, catchesPointer: false);
        var fill = WidgetFactory.Stretched(runtime, "Fill", track.Transform);
        // The fill takes the label's colour, so the two match at the start.
        battery.sliderFill = WidgetFactory.Panel(fill, label.Color, cornerRadius: 5f, catchesPointer: false);
        slider.FillRect = fill;
        // Starts the bar full without raising the slider's change event.
        slider.SetValueWithoutNotify(1f);
        return battery;
    }

    public static GetBackInRangeWarning BuildRangeWarning(Runtime runtime)
    {
        var panel = WidgetFactory.Widget(runtime, "Range Warning", null, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(420f, 56f));
        WidgetFactory.Panel(panel, WarningPanel, cornerRadius: 12f, catchesPointer: false);
        var textWidget = WidgetFactory.Stretched(runtime, "Get Back In Range", panel.Transform, inset: 8f);
        // The control gets an object of its own, outside the panel, so that hiding the panel does
        // not deactivate the component that refers to it.
        var warning = runtime.CreateObject("Range Warning Control").AddComponent<GetBackInRangeWarning>();
        warning.getBackInRangeText = WidgetFactory.Label(textWidget, "", 24f, Color.White, Alignment.MiddleCenter, bold: true);
        warning.warningObject = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return warning;
    }
}
