using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Range;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight HUD's battery read-out (label, bar and flight time left, placed by the HUD in its top-left column)
/// and its recharge window; the out-of-range warning is the HUD's own. Sizes in reference pixels.
/// </summary>
public static class BatteryHudBuilder
{
    private static readonly Color PanelColour = new(0.07f, 0.08f, 0.1f, 0.62f);
    private static readonly Color TrackColour = new(1f, 1f, 1f, 0.18f);

    public static BatteryUI BuildBattery(Runtime runtime)
    {
        var panel = WidgetFactory.Widget(runtime, "Battery Read-out", null, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(210f, 58f));
        WidgetFactory.Panel(panel, PanelColour, cornerRadius: 10f, catchesPointer: false);

        var labelWidget = WidgetFactory.Widget(runtime, "Battery", panel.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -6f), new Vector2(110f, 26f));
        var label = WidgetFactory.Label(labelWidget, "BATTERY", 16f, Color.White, Alignment.MiddleLeft, bold: true);
        var battery = labelWidget.SceneObject.AddComponent<BatteryUI>();

        var timeWidget = WidgetFactory.Widget(runtime, "Time Left", panel.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, -6f), new Vector2(80f, 26f));
        battery.timeLeftText = WidgetFactory.Label(timeWidget, "", 16f, Color.White, Alignment.MiddleRight, bold: true);

        var sliderWidget = WidgetFactory.Widget(runtime, "Charge", labelWidget.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(182f, 12f));
        var slider = sliderWidget.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        var track = WidgetFactory.Stretched(runtime, "Track", sliderWidget.Transform);
        WidgetFactory.Panel(track, TrackColour, cornerRadius: 5f, catchesPointer: false);
        var fill = WidgetFactory.Stretched(runtime, "Fill", track.Transform);
        battery.sliderFill = WidgetFactory.Panel(fill, label.Color, cornerRadius: 5f, catchesPointer: false);
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(1f);
        return battery;
    }

    /// <summary>
    /// The recharge window, hidden: a card over the middle of the view offering a recharge for a video. The battery
    /// never drains here, so the coordinator shows it only if a stored charge ever runs out.
    /// </summary>
    public static RechargeUI BuildRecharge(Runtime runtime, Transform parent, ScreenKeys keys)
    {
        float g = OsdStyle.Grid;
        var centre = new Vector2(0.5f, 0.5f);
        var card = OsdStyle.Card(runtime, "Recharge", parent, centre, centre, Vector2.Zero, new Vector2(460f, 25f * g), OsdStyle.CardColour);
        var top = new Vector2(0.5f, 1f);
        OsdStyle.Label(runtime, "Title", card.Transform, top, top, new Vector2(0f, -2f * g), new Vector2(420f, 5f * g),
            "BATTERY EMPTY", 26f, OsdStyle.Ink, Alignment.MiddleCenter);
        OsdStyle.Label(runtime, "Offer", card.Transform, top, top, new Vector2(0f, -8f * g), new Vector2(420f, 4f * g),
            "Watch a short video to fly on with a full battery.", 17f, OsdStyle.Dim, Alignment.MiddleCenter, bold: false);
        var bottom = new Vector2(0.5f, 0f);
        var watch = OsdStyle.KeyButton(runtime, keys, "Watch Video Button", card.Transform, bottom, bottom, new Vector2(0f, 3f * g),
            new Vector2(260f, 5f * g), "Watch video", Key.Enter, "Enter", panel: OsdStyle.OnCard);
        var recharge = card.SceneObject.AddComponent(new RechargeUI { AdButton = watch });
        card.SceneObject.SetActive(false);
        return recharge;
    }
}
