using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Input;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the flight HUD as an FPV OSD over the view. Top left: ARMED or DISARMED, the throttle and the flight
/// mode, the control-mode label and the battery's place. Left and right of the middle: speed and height, where an OSD
/// keeps them. Top right, under the hub's settings button: tracks, maps (back to the location chooser), camera and reset,
/// each with its key (the keys card adds its button at the foot). Bottom
/// centre, between the on-screen sticks: pitch and roll. Upper centre, clear of the view's centre: the
/// lower-the-throttle request and, below it, the out-of-range count-down.
/// </summary>
public static class HudBuilder
{
    public const int SortOrder = 20;

    /// <summary>From the top of the screen to the top of the button column (under the settings button).</summary>
    public const float ButtonColumnTop = OsdStyle.Margin + 40f + OsdStyle.Grid;

    public static readonly Vector2 ButtonSize = new(176f, 40f);

    private static readonly Color WarningPanel = new(0.8f, 0.07f, 0.06f, 0.9f);
    private static readonly Color RangePanel = new(0.95f, 0.55f, 0.05f, 0.92f);

    /// <param name="maps">The maps button, for the hub to raise its event.</param>
    public static GameUI Build(Runtime runtime, ScreenKeys keys, DroneCommandInput pipeline, out Button maps)
    {
        var root = WidgetFactory.Stretched(runtime, "HUD", null);
        root.RaycastTarget = false;
        root.SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var t = root.Transform;
        float m = OsdStyle.Margin, g = OsdStyle.Grid;
        var topLeft = new Vector2(0f, 1f);

        var armed = OsdStyle.Label(runtime, "Armed", t, topLeft, topLeft, new Vector2(m, -m), new Vector2(240f, 32f), "DISARMED", 26f, new Color(1f, 0.36f, 0.3f), Alignment.MiddleLeft);
        var throttle = OsdStyle.Label(runtime, "Throttle", t, topLeft, topLeft, new Vector2(m, -m - 4f * g), new Vector2(240f, 28f), "THR 0%", 21f, OsdStyle.Ink, Alignment.MiddleLeft);
        // The flight mode beside the throttle, where an OSD keeps it.
        var flightMode = OsdStyle.Label(runtime, "Flight Mode", t, topLeft, topLeft, new Vector2(m + 132f, -m - 4f * g), new Vector2(150f, 28f), "", 21f, OsdStyle.Ink, Alignment.MiddleLeft);
        var control = OsdStyle.Label(runtime, "Control", t, topLeft, topLeft, new Vector2(m, -m - 7.5f * g), new Vector2(240f, 22f), "", 15f, OsdStyle.Dim, Alignment.MiddleLeft);
        var battery = BatteryHudBuilder.BuildBattery(runtime);
        var batteryPanel = battery.Transform.Parent!.SceneObject.GetComponent<Widget>()!;
        batteryPanel.Transform.SetParent(t, keepWorldPose: false);
        batteryPanel.AnchoredPosition = new Vector2(m - g, -m - 10.5f * g);

        // Speed on the left, height on the right, above the sticks' mode captions.
        var speed = ReadOutPair(runtime, t, "Speed", "SPD", left: true);
        var height = ReadOutPair(runtime, t, "Height", "ALT", left: false);

        var columnWidget = WidgetFactory.Widget(runtime, "Buttons", t, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-m, -ButtonColumnTop), new Vector2(ButtonSize.X, 0f));
        columnWidget.RaycastTarget = false;
        var column = columnWidget.SceneObject.AddComponent(new LayoutGroup { Direction = LayoutDirection.Vertical, Spacing = g, ResizeToContent = true });
        var anchor = new Vector2(0.5f, 1f);
        var tracks = OsdStyle.KeyButton(runtime, keys, "Tracks Button", column.Transform, anchor, anchor, Vector2.Zero, ButtonSize, "Tracks", Key.T, "T");
        maps = OsdStyle.KeyButton(runtime, keys, "Maps Button", column.Transform, anchor, anchor, Vector2.Zero, ButtonSize, "Maps", Key.M, "M");
        var rightTopWidget = WidgetFactory.Widget(runtime, "Right top", column.Transform, anchor, anchor, Vector2.Zero, new Vector2(ButtonSize.X, 0f));
        rightTopWidget.RaycastTarget = false;
        rightTopWidget.SceneObject.AddComponent(new LayoutGroup { Direction = LayoutDirection.Vertical, Spacing = g, ResizeToContent = true });
        var camera = OsdStyle.KeyButton(runtime, keys, "Camera Button", rightTopWidget.Transform, anchor, anchor, Vector2.Zero, ButtonSize, "Camera", Key.C, "C");
        var reset = OsdStyle.KeyButton(runtime, keys, "Reset Button", rightTopWidget.Transform, anchor, anchor, Vector2.Zero, ButtonSize, "Reset", Key.R, "R");
        // Shown once the location turns out to have tracks.
        tracks.SceneObject.SetActive(false);

        var tilt = BuildTilt(runtime, t);

        var zero = OsdStyle.Card(runtime, "Zero The Throttle", t, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -19f * g), new Vector2(600f, 8f * g), WarningPanel);
        zero.RaycastTarget = false;
        OsdStyle.Fill(runtime, "Text", zero.Transform, "LOWER THE THROTTLE TO ARM", 30f, OsdStyle.Ink, Alignment.MiddleCenter, inset: g).OutlineWidth = 2f;
        zero.SceneObject.SetActive(false);

        var range = OsdStyle.Card(runtime, "Get Back In Range", t, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f * g), new Vector2(520f, 6f * g), RangePanel);
        range.RaycastTarget = false;
        var rangeText = range.SceneObject.AddComponent<Text>();
        rangeText.FontSize = 26f;
        rangeText.Bold = true;
        rangeText.Wrap = false;
        rangeText.Color = OsdStyle.Ink;
        rangeText.OutlineColor = OsdStyle.Rim;
        rangeText.OutlineWidth = 2f;
        range.SceneObject.SetActive(false);

        var hud = root.SceneObject.AddComponent(new GameUI
        {
            tiltUI = tilt.Manager,
            batteryUI = battery,
            rechargeUI = BatteryHudBuilder.BuildRecharge(runtime, t, keys),
            ControlText = control,
            FlightModeText = flightMode,
            SpeedText = speed,
            HeightText = height,
            ZeroTheTrottle = zero.SceneObject,
            getBackInRangeText = rangeText,
            cameraButton = camera,
            showTracksButton = tracks,
            resetButton = reset,
            rightTopElements = rightTopWidget.SceneObject,
            widgets = tilt.Group,
            ArmedText = armed,
            ThrottleText = throttle,
            throttleSource = pipeline,
        });
        return hud;
    }

    /// <summary>
    /// A small caption over a big read-out, against one side of the screen just above the middle, clear of the foot
    /// of the button column.
    /// </summary>
    private static Text ReadOutPair(Runtime runtime, Transform parent, string name, string caption, bool left)
    {
        var anchor = new Vector2(left ? 0f : 1f, 0.5f);
        var align = left ? Alignment.MiddleLeft : Alignment.MiddleRight;
        float x = left ? OsdStyle.Margin : -OsdStyle.Margin;
        OsdStyle.Label(runtime, name + " caption", parent, anchor, anchor, new Vector2(x, 5f * OsdStyle.Grid), new Vector2(200f, 20f), caption, 15f, OsdStyle.Dim, align);
        return OsdStyle.Label(runtime, name, parent, anchor, anchor, new Vector2(x, 1f * OsdStyle.Grid), new Vector2(240f, 36f), "", 30f, OsdStyle.Ink, align);
    }

    private static (TiltManager Manager, SceneObject Group) BuildTilt(Runtime runtime, Transform parent)
    {
        float g = OsdStyle.Grid;
        var group = WidgetFactory.Widget(runtime, "Widgets", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, OsdStyle.Margin), new Vector2(40f * g, 9f * g));
        group.RaycastTarget = false;
        var (pitchText, pitchPicture) = TiltGauge(runtime, group.Transform, "Pitch", "PITCH", TiltPictures.Side(), 0f);
        var (rollText, rollPicture) = TiltGauge(runtime, group.Transform, "Roll", "ROLL", TiltPictures.Back(), 0.5f);
        var manager = group.SceneObject.AddComponent(new TiltManager
        {
            frontTilt = pitchText,
            sideTilt = rollText,
            frontTilt_visual = pitchPicture,
            sideTilt_visual = rollPicture,
        });
        return (manager, group.SceneObject);
    }

    /// <summary>One half of the tilt widget: its picture turning with the drone, the caption and the degrees beside it.</summary>
    private static (Text Degrees, Image Picture) TiltGauge(Runtime runtime, Transform parent, string name, string caption, Picture picture, float left)
    {
        float g = OsdStyle.Grid;
        var half = runtime.CreateObject(name, parent).AddComponent<Widget>();
        half.AnchorMin = new Vector2(left, 0f);
        half.AnchorMax = new Vector2(left + 0.5f, 1f);
        half.OffsetMin = Vector2.Zero;
        half.OffsetMax = Vector2.Zero;
        half.RaycastTarget = false;
        var pictureWidget = WidgetFactory.Widget(runtime, name + " picture", half.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(6.5f * g, 0f), new Vector2(12f * g, 4f * g));
        pictureWidget.RaycastTarget = false;
        var image = pictureWidget.SceneObject.AddComponent(new Image { Picture = picture, PreserveAspect = true });
        pictureWidget.RaycastTarget = false;
        OsdStyle.Label(runtime, name + " caption", half.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(14f * g, 0f), new Vector2(8f * g, 2.5f * g), caption, 14f, OsdStyle.Dim, Alignment.LowerLeft);
        var degrees = OsdStyle.Label(runtime, name + " degrees", half.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 1f), new Vector2(14f * g, 0f), new Vector2(8f * g, 4f * g), "0", 26f, OsdStyle.Ink, Alignment.UpperLeft);
        return (degrees, image);
    }
}
