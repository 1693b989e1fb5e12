/*
 * Creates the HUD's object tree in code and hands back the LabHud that runs it. Build makes the
 * canvas root, adds the LabHud, then lays out four cards in the corners and along the bottom,
 * storing each widget that LabHud reads or listens to in its properties. The private helpers each
 * create one kind of element under a given parent and set its anchors and offsets. Y grows upwards
 * throughout, so an offset down from a top edge is negative.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Scenes.Lab;

/// <summary>Lays out the Lab's HUD: a title card, a drone gauge, scene controls and a key hint line.</summary>
internal static class LabHudBuilder
{
    /// <summary>
    /// The alpha of 0.78 lets the scene show through the cards; the hint strip replaces it with a
    /// fainter 0.55.
    /// </summary>
    public static readonly Color CardColour = new(0.05f, 0.07f, 0.1f, 0.78f);
    public static readonly Color Accent = new(1f, 0.55f, 0.18f);
    public static readonly Color Cyan = new(0.35f, 0.92f, 1f);
    public static readonly Color Muted = new(0.7f, 0.78f, 0.86f);

    /// <summary>The title's text, the one a window test looks for.</summary>
    public const string Title = "PROPWASH LAB";

    public static LabHud Build(Runtime runtime, LabCameraRig rig, LabDrone drone)
    {
        var root = runtime.CreateObject("HUD");
        root.AddComponent<Canvas>();
        root.AddComponent<Widget>().StretchToParent();
        // The LabHud is added before its widgets exist. That works because its Awake only builds
        // text tables; Start and Update read the properties, so everything below must be assigned
        // before they run.
        var hud = root.AddComponent(new LabHud { Rig = rig, Drone = drone });

        // Title card, top left.
        var title = Card(runtime, "Title card", root.Transform, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(380f, 96f));
        // The strip runs from 18 to 23 units off the card's left edge and is 60 tall, the 96 of
        // the card less 18 at each end. The labels start at 38 to clear it.
        Panel(runtime, "Accent", title.Transform, Accent, 3f).StretchLeft(18f, 5f, 18f);
        hud.TitleText = Label(runtime, "Title", title.Transform, Title, 31f, Color.White, bold: true, Alignment.UpperLeft, left: 38f, right: 16f, top: 14f, bottom: 44f);
        Label(runtime, "Subtitle", title.Transform, "Sun, sky and fog · shadows · lines · particles", 16f, Muted, bold: false,
            Alignment.LowerLeft, left: 38f, right: 16f, top: 56f, bottom: 16f);

        // Drone gauge, top right.
        var gauge = Card(runtime, "Drone card", root.Transform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(262f, 120f));
        // The 92-unit dial is centred on the card's 120 height, which leaves 14 above and below,
        // the same as its gap on the left.
        var dial = runtime.CreateObject("Dial", gauge.Transform).AddComponent<Widget>();
        dial.SetAnchor(new Vector2(0f, 0.5f));
        dial.Pivot = new Vector2(0f, 0.5f);
        dial.AnchoredPosition = new Vector2(14f, 0f);
        dial.SizeDelta = new Vector2(92f, 92f);
        // The faint track and the bright lap progress share this one picture and the same area, so
        // the progress covers the track exactly as it fills clockwise from the top.
        var ring = LabPictures.Ring(128, 0.72f, 0.98f);
        var track = dial.SceneObject.AddComponent(new Image { Picture = ring, Color = new Color(1f, 1f, 1f, 0.14f) });
        track.Widget.RaycastTarget = false;
        var progress = runtime.CreateObject("Lap", dial.Transform);
        progress.AddComponent<Widget>().StretchToParent();
        hud.LapRing = progress.AddComponent(new Image
        {
            Picture = ring, Color = Cyan, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillClockwise = true,
        });
        // The arrow picture points up, so an unturned widget means heading 0. At 34 units it fits
        // well inside the ring, whose hole is about 66 across (0.72 of 92).
        var arrow = runtime.CreateObject("Heading", dial.Transform);
        hud.HeadingArrow = arrow.AddComponent<Widget>();
        hud.HeadingArrow.SizeDelta = new Vector2(34f, 34f);
        arrow.AddComponent(new Image { Picture = LabPictures.Arrow(64), Color = Color.White });
        // The three texts start at 122, which is the dial's 14 margin plus its 92 width plus a 16
        // gap. Top and bottom margins split the 120 height into bands of 20, 42 and 20.
        Label(runtime, "Caption", gauge.Transform, "DISPLAY DRONE", 14f, Muted, bold: true, Alignment.UpperLeft, left: 122f, right: 12f, top: 18f, bottom: 82f);
        // Speed and lap start empty; LabHud.Refresh fills them from its tables.
        hud.SpeedText = Label(runtime, "Speed", gauge.Transform, "", 30f, Color.White, bold: true, Alignment.MiddleLeft, left: 122f, right: 12f, top: 38f, bottom: 40f);
        hud.LapText = Label(runtime, "Lap", gauge.Transform, "", 16f, Cyan, bold: false, Alignment.LowerLeft, left: 122f, right: 12f, top: 82f, bottom: 18f);

        // Scene controls, bottom left, stacked by a layout group.
        var controls = Card(runtime, "Controls card", root.Transform, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(320f, 0f));
        controls.AddComponent(new LayoutGroup
        {
            Direction = LayoutDirection.Vertical, Padding = new Padding(18f, 18f, 16f, 18f), Spacing = 10f, StretchCrossAxis = true, ResizeToContent = true,
        });
        Row(runtime, controls.Transform, "Heading", 26f).AddComponent(new Text
        {
            Content = "SCENE", FontSize = 15f, Bold = true, Color = Muted, Alignment = Alignment.MiddleLeft,
        });
        var sunRow = Row(runtime, controls.Transform, "Sun row", 30f);
        // The right margin of 150 keeps the label off the slider, which takes 132 plus an 8 margin
        // from the row's right end and so leaves a gap of 10.
        Label(runtime, "Sun label", sunRow.Transform, "Sun height", 18f, Color.White, bold: false, Alignment.MiddleLeft, left: 0f, right: 150f, top: 0f, bottom: 0f);
        hud.SunSlider = Slider(runtime, sunRow.Transform);
        var fogRow = Row(runtime, controls.Transform, "Fog row", 30f);
        hud.FogToggle = Toggle(runtime, fogRow.Transform, "Distance fog");
        var shadowRow = Row(runtime, controls.Transform, "Shadow row", 30f);
        hud.ShadowToggle = Toggle(runtime, shadowRow.Transform, "Sun shadows");
        var buttonRow = Row(runtime, controls.Transform, "Reset", 42f);
        buttonRow.AddComponent(new Image { Color = Accent, CornerRadius = 8f });
        hud.ResetButton = buttonRow.AddComponent<Button>();
        Label(runtime, "Reset label", buttonRow.Transform, "Reset view", 19f, new Color(0.1f, 0.07f, 0.04f), bold: true, Alignment.MiddleCenter,
            left: 0f, right: 0f, top: 0f, bottom: 0f);

        // Key hints along the bottom, between the controls and the right edge; the text shrinks on narrow windows.
        var hints = Card(runtime, "Hints", root.Transform, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(610f, 36f));
        var hintsRect = hints.GetComponent<Widget>()!;
        // Card pinned this strip to one corner, so the anchors are reset to span the bottom edge,
        // and the offsets then replace the fixed size. The left offset is the controls card's 24
        // margin and 320 width plus a 16 gap; on a canvas 1280 wide the strip is 1280 - 360 - 24 =
        // 896 wide. Widening the controls card means changing this sum too.
        hintsRect.AnchorMin = new Vector2(0f, 0f);
        hintsRect.AnchorMax = new Vector2(1f, 0f);
        hintsRect.OffsetMin = new Vector2(24f + 320f + 16f, 24f);
        hintsRect.OffsetMax = new Vector2(-24f, 60f);
        hints.GetComponent<Image>()!.Color = new Color(0.05f, 0.07f, 0.1f, 0.55f);
        var hint = Label(runtime, "Hint text", hints.Transform, "←/→ orbit    ↑/↓ zoom    F3 frame time    F11 full screen    F12 screenshot", 15f,
            new Color(0.86f, 0.9f, 0.94f), bold: false, Alignment.MiddleCenter, left: 12f, right: 12f, top: 0f, bottom: 0f);
        // With wrapping off the hint stays on one line, and the minimum size sets how far it may
        // shrink from 15.
        hint.Wrap = false;
        hint.MinFontSize = 9f;
        return hud;
    }

    /// <summary>
    /// Anchor and pivot both take the given corner, so the offset runs from the canvas corner to
    /// the same corner of the card and must point inwards: (1, 1) goes with (-24, -24), and (0, 0)
    /// with (24, 24).
    /// </summary>
    private static SceneObject Card(Runtime runtime, string name, Transform parent, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var card = runtime.CreateObject(name, parent);
        var w = card.AddComponent<Widget>();
        w.SetAnchor(corner);
        w.Pivot = corner;
        w.AnchoredPosition = offset;
        w.SizeDelta = size;
        card.AddComponent(new Image { Color = CardColour, CornerRadius = 12f });
        return card;
    }

    /// <summary>
    /// Gives the panel no position or size, so the caller must place it, as StretchLeft does. It is
    /// decoration, so it is kept out of pointer hits.
    /// </summary>
    private static Widget Panel(Runtime runtime, string name, Transform parent, Color colour, float radius)
    {
        var obj = runtime.CreateObject(name, parent);
        var w = obj.AddComponent<Widget>();
        obj.AddComponent(new Image { Color = colour, CornerRadius = radius });
        w.RaycastTarget = false;
        return w;
    }

    /// <summary>A strip along the parent's left edge: <paramref name="inset"/> from the left, <paramref name="vertical"/> from top and bottom.</summary>
    private static void StretchLeft(this Widget w, float inset, float width, float vertical)
    {
        w.AnchorMin = new Vector2(0f, 0f);
        w.AnchorMax = new Vector2(0f, 1f);
        w.Pivot = new Vector2(0f, 0.5f);
        // With both anchors on the left edge, the X offsets are plain distances from that edge,
        // while the Y offsets cut the same amount from bottom and top.
        w.OffsetMin = new Vector2(inset, vertical);
        w.OffsetMax = new Vector2(inset + width, -vertical);
    }

    /// <summary>
    /// Fills the parent less the four margins, each given as a positive distance inwards from its
    /// own edge; the right and top ones are negated because OffsetMax is measured from the upper
    /// right corner. Top plus bottom must stay below the parent's height or no room is left for the
    /// text.
    /// </summary>
    private static Text Label(Runtime runtime, string name, Transform parent, string content, float size, Color colour, bool bold,
        Alignment alignment, float left, float right, float top, float bottom)
    {
        var obj = runtime.CreateObject(name, parent);
        var w = obj.AddComponent<Widget>();
        w.AnchorMin = Vector2.Zero;
        w.AnchorMax = Vector2.One;
        w.OffsetMin = new Vector2(left, bottom);
        w.OffsetMax = new Vector2(-right, -top);
        return obj.AddComponent(new Text { Content = content, FontSize = size, Color = colour, Bold = bold, Alignment = alignment });
    }

    private static SceneObject Row(Runtime runtime, Transform parent, string name, float height)
    {
        var row = runtime.CreateObject(name, parent);
        // Only the height matters here: the controls card's layout group stretches rows across its
        // width, replacing the 100.
        row.AddComponent<Widget>().SizeDelta = new Vector2(100f, height);
        return row;
    }

    private static Slider Slider(Runtime runtime, Transform row)
    {
        var obj = runtime.CreateObject("Sun slider", row);
        var w = obj.AddComponent<Widget>();
        w.AnchorMin = new Vector2(1f, 0.5f);
        w.AnchorMax = new Vector2(1f, 0.5f);
        w.Pivot = new Vector2(1f, 0.5f);
        w.AnchoredPosition = new Vector2(-8f, 0f);
        w.SizeDelta = new Vector2(132f, 8f);
        obj.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 4f });
        // The range is the sun's height in degrees. It keeps the sun above the horizon and short
        // of straight overhead.
        var slider = obj.AddComponent(new Slider { Min = 5f, Max = 85f });
        slider.HoveredTint = new Color(1.1f, 1.1f, 1.1f);

        var fill = runtime.CreateObject("Fill", obj.Transform);
        var fw = fill.AddComponent<Widget>();
        fw.SizeDelta = Vector2.Zero;
        fill.AddComponent(new Image { Color = Accent, CornerRadius = 4f });
        fw.RaycastTarget = false;

        var handle = runtime.CreateObject("Handle", obj.Transform);
        var hw = handle.AddComponent<Widget>();
        hw.SizeDelta = new Vector2(20f, 12f);
        handle.AddComponent(new Image { Color = Color.White, CornerRadius = 10f });
        slider.FillRect = fw;
        slider.HandleRect = hw;
        return slider;
    }

    /// <summary>
    /// Builds a 24-unit box at the row's left end with a caption beside it. The caption belongs to
    /// the row rather than the box, and its left margin of 38 is the box plus a 14 gap.
    /// </summary>
    private static Toggle Toggle(Runtime runtime, Transform row, string caption)
    {
        var obj = runtime.CreateObject("Toggle", row);
        var w = obj.AddComponent<Widget>();
        w.SetAnchor(new Vector2(0f, 0.5f));
        w.Pivot = new Vector2(0f, 0.5f);
        w.SizeDelta = new Vector2(24f, 24f);
        obj.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 6f });
        var toggle = obj.AddComponent<Toggle>();

        var check = runtime.CreateObject("Check", obj.Transform);
        var cw = check.AddComponent<Widget>();
        // The inset of 5 on each side leaves a 14-unit mark inside the box.
        cw.StretchToParent(5f);
        check.AddComponent(new Image { Color = Accent, CornerRadius = 3f });
        cw.RaycastTarget = false;
        toggle.Checkmark = cw;
        // Shown as on until LabHud.Start copies the real setting, which it does only if the scene
        // has a SceneLighting.
        toggle.SetIsOnWithoutNotify(true);

        Label(runtime, "Caption", row, caption, 18f, Color.White, bold: false, Alignment.MiddleLeft, left: 38f, right: 0f, top: 0f, bottom: 0f);
        return toggle;
    }
}
