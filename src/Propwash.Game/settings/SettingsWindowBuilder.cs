/*
 * Builds the settings window once as a tree of scene objects, handing widgets to the controller
 * and the main parts back in a SettingsWindow. Build makes the title line, then three columns
 * whose setting rows come from the controller's table, then the calibration page, which occupies
 * the same area as the main page and swaps with it. The setting rows are registered through
 * AddWindowRow as they are made. Order matters: BindWindowWidgets runs after the last
 * registration, and AddMenu walks the finished tree to find what the keys can reach. The class
 * keeps no state between calls, only constants and colours.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// Builds the settings window: a dark translucent panel over a dimmed, paused game, with flight tuning
/// sliders, the two-way switches, presets and the curve preview, and a calibration page for transmitters.
/// Every widget is set on the <see cref="SettingsController"/> and bound to its window entry. Laid out for
/// 1280 × 720 reference pixels; it scales with the window and narrows on narrow screens. Starts hidden.
/// </summary>
public static class SettingsWindowBuilder
{
    /// <summary>Draw order of the window above the flight HUD and the sticks.</summary>
    public const int SortOrder = 100;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.45f);
    private static readonly Color PanelColour = new(0.075f, 0.09f, 0.12f, 0.97f);
    private static readonly Color Divider = new(1f, 1f, 1f, 0.08f);
    private static readonly Color TextPrimary = new(0.93f, 0.95f, 0.98f);
    private static readonly Color TextSecondary = new(0.62f, 0.68f, 0.76f);
    /// <summary>
    /// Marks what is live or set: slider fills, ticks, lit switches, read-outs and bound names, as
    /// well as headings and the preview's material.
    /// </summary>
    private static readonly Color Accent = new(0.25f, 0.72f, 1f);
    /// <summary>
    /// Shared by the slider track, the switch in its off state and the empty checkbox, so a change
    /// here shows on all three.
    /// </summary>
    private static readonly Color TrackColour = new(1f, 1f, 1f, 0.13f);
    private static readonly Color ButtonColour = new(0.17f, 0.21f, 0.28f);
    private static readonly Color PrimaryButtonColour = new(0.16f, 0.52f, 0.86f);
    private static readonly Color KnobColour = new(0.96f, 0.97f, 1f);
    private static readonly Color FocusColour = new(0.22f, 0.34f, 0.5f);
    /// <summary>
    /// The same red, green and blue as Accent at 0.4 opacity; change the two together to keep them
    /// matched.
    /// </summary>
    private static readonly Color FocusRingColour = new(0.25f, 0.72f, 1f, 0.4f);

    private const float RowSpacing = 8f;
    /// <summary>
    /// SliderIn uses 24 units at the top for the title and 26 at the bottom for the slider, which
    /// leaves 4 between them. A smaller height makes the two overlap.
    /// </summary>
    private const float SliderRowHeight = 54f;
    /// <summary>
    /// TitledRow takes the top 22 units for the title. The widgets below reach at most 36 units up
    /// from the bottom (ChoiceRow's segments), so 4 units stay free.
    /// </summary>
    private const float SwitchRowHeight = 62f;
    private const float HeadingHeight = 24f;
    private const float ButtonHeight = 42f;

    /// <summary>
    /// Builds the window under <paramref name="parent"/> (null: the scene root), fills every widget field of
    /// <paramref name="controller"/> and binds the widgets to their entries. <paramref name="onControlButton"/>
    /// runs when the control-mode button is pressed (the coordinator advances the mode).
    /// </summary>
    public static SettingsWindow Build(Runtime runtime, SettingsController controller, Transform? parent = null, Action? onControlButton = null)
    {
        // The window's root carries the canvas, the backdrop, SettingsUI and the menu navigator,
        // so switching this one object off hides the whole window.
        var rootWidget = WidgetFactory.Stretched(runtime, "Settings Window", parent);
        var root = rootWidget.SceneObject;
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // The dim backdrop catches every press, so nothing behind the window reacts while it is open.
        WidgetFactory.Panel(rootWidget, Backdrop);

        // Centred in the window. Positions inside are measured from the panel's edges with y
        // pointing up, so distances down from the top are negative.
        var panel = WidgetFactory.Widget(runtime, "Settings Panel", root.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1200f, 664f));
        WidgetFactory.Panel(panel, PanelColour, cornerRadius: 18f);
        panel.SceneObject.AddComponent<FitWidthToScreen>();

        // The title line is stacked by hand: the title runs from 18 to 56 units below the top, the
        // subtitle from 56 to 78, and the divider follows at 88.
        var title = TopLeft(runtime, "Title", panel.Transform, new Vector2(28f, -18f), new Vector2(600f, 38f));
        WidgetFactory.Label(title, "Flight settings", 30f, TextPrimary, bold: true);
        var subtitle = TopLeft(runtime, "Subtitle", panel.Transform, new Vector2(28f, -56f), new Vector2(760f, 22f));
        WidgetFactory.Label(subtitle, "The game is paused. Changes are saved and applied when you close this window.", 15f, TextSecondary);

        var closeWidget = WidgetFactory.Widget(runtime, "Close Button", panel.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(140f, 44f));
        var close = MakeButton(closeWidget, "Close", primary: true);
        // The close button covers 24 to 164 units from the right edge, so an inset of 184 leaves
        // 20 units between it and the quality choice. Widening the button means raising this inset
        // too.
        var quality = GraphicsQualityRowBuilder.Build(runtime, panel.Transform, rightInset: 184f);

        // Anchored to the top edge at both ends, so it follows the panel's width. The offsets −89
        // and −88 make it one unit thick, with 24 units free at each side.
        var divider = WidgetFactory.Stretched(runtime, "Divider", panel.Transform);
        divider.AnchorMin = new Vector2(0f, 1f);
        divider.AnchorMax = new Vector2(1f, 1f);
        divider.Pivot = new Vector2(0.5f, 1f);
        divider.OffsetMin = new Vector2(24f, -89f);
        divider.OffsetMax = new Vector2(-24f, -88f);
        WidgetFactory.Panel(divider, Divider, catchesPointer: false);

        // Starts 104 units below the panel's top, under the divider, and ends 22 above its bottom,
        // so the columns have 664 − 104 − 22 = 538 units of height. BuildCalibration repeats the
        // two insets, since its page takes this one's place.
        var page = WidgetFactory.Stretched(runtime, "Main Page", panel.Transform);
        page.OffsetMax = new Vector2(0f, -104f);
        page.OffsetMin = new Vector2(0f, 22f);

        // At the full width of 1200 each third is 400 units. The outer columns lose 28 and 16 to
        // insets and are 356 wide, the middle one loses 16 twice and is 368, and neighbours stand
        // 32 apart.
        var flight = Column(runtime, page.Transform, "Flight Column", 0f, 1f / 3f, 28f, 16f);
        // The Pilot mode's tuning takes the first column's place while it is chosen.
        var pilot = Column(runtime, page.Transform, "Pilot Column", 0f, 1f / 3f, 28f, 16f);
        var modes = Column(runtime, page.Transform, "Modes Column", 1f / 3f, 2f / 3f, 16f, 16f);
        var response = Column(runtime, page.Transform, "Response Column", 2f / 3f, 1f, 16f, 28f);
        // Flight and pilot columns have identical anchors and insets, so they lie exactly on top
        // of each other. Entering them in opposite lists lets the controller show one in place of
        // the other.
        controller.HiddenInPilot.Add(flight.SceneObject);
        controller.ShownInPilot.Add(pilot.SceneObject);

        var table = controller.Table;
        Heading(runtime, flight, "Tuning");
        foreach (var setting in table.InSection(SettingsSection.Tuning)) AddRow(runtime, flight, setting, controller);

        Heading(runtime, pilot, "Pilot rates");
        // These go through AddRows, not AddRow, because it puts consecutive settings of one group
        // into a shared row. AddRow alone takes no notice of a setting's group.
        AddRows(runtime, pilot, table.InSection(SettingsSection.PilotRates), controller);
        Heading(runtime, pilot, "FPV camera");
        foreach (var setting in table.InSection(SettingsSection.PilotCamera)) AddRow(runtime, pilot, setting, controller);

        Heading(runtime, modes, "Modes");
        foreach (var setting in table.InSection(SettingsSection.Modes)) AddRow(runtime, modes, setting, controller);

        // The heading and the button row are separate children of the column, so both must be
        // listed or one would stay behind in Pilot.
        controller.HiddenInPilot.Add(Heading(runtime, modes, "Presets"));
        var presets = Row(runtime, modes, "Presets", ButtonHeight);
        controller.HiddenInPilot.Add(presets.SceneObject);
        var presetGroup = presets.SceneObject.AddComponent<LayoutGroup>();
        presetGroup.Direction = LayoutDirection.Horizontal;
        presetGroup.Spacing = 10f;
        presetGroup.StretchCrossAxis = true;
        // The three buttons need 3 × 112 + 2 × 10 = 356 units, which fits the 368 of the middle
        // column at full width.
        var beginner = PresetButton(runtime, presets, "Beginner", controller.BeginnerValues);
        var amateur = PresetButton(runtime, presets, "Amateur", controller.AmateurValues);
        var pro = PresetButton(runtime, presets, "Pro", controller.ProValues);

        var inputRow = Row(runtime, modes, "Input Buttons", ButtonHeight);
        // This button and the transmitter button below are both stretched over the whole of this
        // row, so they share one spot. Which of them shows is not decided here; the controller
        // receives both.
        var controlWidget = WidgetFactory.Stretched(runtime, "Control Mode Button", inputRow.Transform);
        controller.ControlButton = MakeButton(controlWidget, "Stick mode", primary: false);
        // Has to come after MakeButton, which creates the Text child that this search finds.
        controlWidget.SceneObject.AddComponent<ControlModeLabel>().label = controlWidget.SceneObject.GetComponentInChildren<Text>();
        if (onControlButton is not null) controller.ControlButton.OnClick += onControlButton;
        var calibrateWidget = WidgetFactory.Stretched(runtime, "Calibrate Button", inputRow.Transform);
        controller.CalibrateJoystickButton = MakeButton(calibrateWidget, "Set up transmitter", primary: false);

        // Response curve, or the rate curves in Pilot.
        controller.HiddenInPilot.Add(Heading(runtime, response, "Stick response"));
        // Two complete headings stand in opposite lists, so the title changes with the mode
        // without any text being rewritten.
        controller.ShownInPilot.Add(Heading(runtime, response, "Rate curves"));
        var previewRow = Row(runtime, response, "Curve Preview", CurveBackgroundArt.Height * 1.25f);
        // Fitted to the column, so a narrow screen shrinks the preview instead of cutting it.
        var previewWidget = WidgetFactory.Stretched(runtime, "Curve", previewRow.Transform);
        var previewImage = WidgetFactory.Panel(previewWidget, Color.White, catchesPointer: false);
        previewImage.PreserveAspect = true;
        // Made before the legend because the legend's labels take their colours from this
        // component's rateInks.
        var visualizer = previewWidget.SceneObject.AddComponent<CurveVisualizer>();
        visualizer.defaultImage = CurveBackgroundArt.Create();
        visualizer.accentUI = new Engine.Rendering.Material(Accent);
        controller.curveVisualizer = visualizer;
        var caption = Row(runtime, response, "Curve Caption", 20f);
        controller.CurveCaption = WidgetFactory.Label(caption, "Across: stick, full left to full right. Up: command.", 14f, TextSecondary, Alignment.MiddleCenter);
        var legend = Row(runtime, response, "Rate Legend", 22f);
        controller.ShownInPilot.Add(legend.SceneObject);
        // Three equal cells, one per rate curve. Entry i of RateLegend gets the colour
        // rateInks[i], so a name and its curve match by index. The text stays empty until
        // something else fills it.
        for (int i = 0; i < 3; i++)
        {
            var cell = WidgetFactory.Stretched(runtime, "Axis " + i, legend.Transform);
            cell.AnchorMin = new Vector2(i / 3f, 0f);
            cell.AnchorMax = new Vector2((i + 1) / 3f, 1f);
            controller.RateLegend[i] = WidgetFactory.Label(cell, "", 15f, visualizer.rateInks[i], Alignment.MiddleCenter, bold: true);
        }
        foreach (var setting in table.InSection(SettingsSection.Response)) AddRow(runtime, response, setting, controller);

        // Built before BindWindowWidgets because its four inversion checkboxes are registered as
        // window rows too.
        var (calibration, back, centred, axisButtons) = BuildCalibration(runtime, panel.Transform, controller);
        // The two handlers mirror each other, each hiding one page before showing the other, so
        // these presses never leave both visible. BuildCalibration returns its page hidden, which
        // makes the main page the first one seen.
        controller.CalibrateJoystickButton.OnClick += () =>
        {
            page.SceneObject.SetActive(false);
            calibration.SceneObject.SetActive(true);
        };
        back.OnClick += () =>
        {
            calibration.SceneObject.SetActive(false);
            page.SceneObject.SetActive(true);
        };

        // Created under the window's root and switched off at once. SettingsUI only holds a
        // reference to it.
        var setup = runtime.CreateObject("Joystick Setup", root.Transform);
        var setupScreen = setup.AddComponent<JoystickSetupUI>();
        setup.SetActive(false);

        // SettingsUI.Init returns without wiring anything while closeButton is null, so the button
        // must be set before Init is called. Build does not call Init itself; until that happens,
        // pressing Close raises no event.
        var ui = root.AddComponent<SettingsUI>();
        ui.closeButton = close;
        ui.joystickSetupUI = setupScreen;

        // Runs once all rows are registered and the controller's widget fields are set. A row
        // added after this line would miss the binding step.
        controller.BindWindowWidgets();
        // Follows the construction of both the page and the quality row, because it collects the
        // widgets that exist at this moment.
        AddMenu(runtime, root, page, quality);
        // Hidden as the last step. SettingsUI sits on this same object, so its Show and Hide
        // switch exactly what is switched off here.
        root.SetActive(false);

        return new SettingsWindow
        {
            Root = root,
            UI = ui,
            MainPage = page.SceneObject,
            Calibration = calibration,
            CloseButton = close,
            GraphicsQuality = quality,
            BeginnerButton = beginner,
            AmateurButton = amateur,
            ProButton = pro,
            BackButton = back,
            CenteredButton = centred,
            HorizontalLeftButton = axisButtons[0],
            VerticalLeftButton = axisButtons[1],
            HorizontalRightButton = axisButtons[2],
            VerticalRightButton = axisButtons[3],
            CurvePreview = previewImage,
        };
    }

    /// <summary>
    /// Makes the transmitter page: binding steps on the left, a live test on the right. The buttons
    /// only call the controller with a goal or action id, and the labels that show the outcome are
    /// stored on the CalibrationPanel. The four axis buttons come back in the order left
    /// horizontal, left vertical, right horizontal, right vertical, and Build picks them out by
    /// index.
    /// </summary>
    private static (CalibrationPanel, Button Back, Button Centred, Button[] Axes) BuildCalibration(Runtime runtime, Transform panel, SettingsController controller)
    {
        var pageWidget = WidgetFactory.Stretched(runtime, "Calibration Page", panel);
        pageWidget.OffsetMax = new Vector2(0f, -104f);
        pageWidget.OffsetMin = new Vector2(0f, 22f);
        var calibration = pageWidget.SceneObject.AddComponent<CalibrationPanel>();
        calibration.controller = controller;

        // The ten rows of this column need 462 units plus nine gaps of 8, so 534 of the 538
        // available. Another row, or a taller one, will not fit unless something else shrinks.
        var steps = Column(runtime, pageWidget.Transform, "Binding Column", 0f, 0.55f, 28f, 20f);
        Heading(runtime, steps, "Transmitter setup");
        var help = Row(runtime, steps, "Instructions", 100f);
        var helpText = WidgetFactory.Label(help,
            "1. Leave every stick at rest and press \"Centered\".\n2. Move every stick to all its ends: the bars learn each axis's travel.\n3. Hold one stick at the end of one axis and press that axis's button.\n4. Check the live test; tick Invert where a stick moves the wrong way.\nRadio buttons can reset, change camera, select (the next step here) and go back.",
            15f, TextSecondary, Alignment.UpperLeft);
        helpText.Wrap = true;

        var centredRow = Row(runtime, steps, "Centred Row", ButtonHeight);
        var centred = MakeButton(WidgetFactory.Stretched(runtime, "Centered Button", centredRow.Transform), "Centered: all sticks at rest", primary: true);
        centred.OnClick += () => controller.GetActiveJoystickAxis(SettingsController.GoalCentered);

        // The order of these calls sets both the index in the returned array and the position of
        // the row on the page.
        var axes = new Button[4];
        var table = controller.Table;
        // The out argument writes the label straight into the panel, which works because these
        // members are fields; C# does not accept a property there. The table key is the member's
        // own name, so renaming a member of SettingsFile changes the key that is looked up.
        axes[0] = AxisRow(runtime, steps, SettingsController.GoalHorizontalLeft, controller, out calibration.HorizontalLeftName, table[nameof(SettingsFile.horizontalLeftInverted)]);
        axes[1] = AxisRow(runtime, steps, SettingsController.GoalVerticalLeft, controller, out calibration.VerticalLeftName, table[nameof(SettingsFile.verticalLeftInverted)]);
        axes[2] = AxisRow(runtime, steps, SettingsController.GoalHorizontalRight, controller, out calibration.HorizontalRightName, table[nameof(SettingsFile.horizontalRightInverted)]);
        axes[3] = AxisRow(runtime, steps, SettingsController.GoalVerticalRight, controller, out calibration.VerticalRightName, table[nameof(SettingsFile.verticalRightInvered)]);
        ButtonActionsRow(runtime, steps, controller, calibration);
        // Empty at first. The row keeps its 44 units regardless, so the Back button does not move
        // when a message appears.
        var status = Row(runtime, steps, "Detection Status", 44f);
        calibration.DetectionStatus = WidgetFactory.Label(status, "", 15f, TextPrimary, Alignment.UpperLeft);

        var backRow = Row(runtime, steps, "Back Row", ButtonHeight);
        // A fixed 180 units at the left of its row, unlike the other buttons here, which stretch
        // with the row.
        var backWidget = WidgetFactory.Widget(runtime, "Back Button", backRow.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(180f, ButtonHeight));
        var back = MakeButton(backWidget, "Back", primary: false);

        var test = Column(runtime, pageWidget.Transform, "Test Column", 0.55f, 1f, 20f, 28f);
        Heading(runtime, test, "Live test");
        var testRow = Row(runtime, test, "Test Display", 250f);
        // At full width the column is 492 units, so centres at 0.27 and 0.73 lie about 226 apart
        // and the two 200-unit squares keep roughly 26 between them.
        var leftArea = TestArea(runtime, testRow.Transform, "Left", new Vector2(0.27f, 0.5f), out var leftKnob, out var anchor);
        TestArea(runtime, testRow.Transform, "Right", new Vector2(0.73f, 0.5f), out var rightKnob, out _);
        controller.TestJoystickLeft = leftKnob;
        controller.TestJoystickRight = rightKnob;
        // Only the left marker is handed on. Both areas are built from the same sizes, so the
        // right one has the same travel.
        controller.TestJoystickAnchorLeft = anchor;
        var note = Row(runtime, test, "Test Note", 22f);
        WidgetFactory.Label(note, "The knobs follow the bound axes with their inversion, before any curve or rate.", 14f, TextSecondary, Alignment.UpperCenter).Wrap = true;
        // C# evaluates arguments from left to right, so the Devices row is created first and
        // stands above the axis bars.
        AxisMonitor.Build(runtime, Row(runtime, test, "Devices", 22f), Row(runtime, test, "Axis Bars", 150f), controller, 15f);
        _ = leftArea;

        // The page starts hidden; the handler on the calibrate button in Build shows it.
        pageWidget.SceneObject.SetActive(false);
        return (calibration, back, centred, axes);
    }

    // Reset, camera, select and back: each button waits for a radio button to bind and shows the one bound.
    private static void ButtonActionsRow(Runtime runtime, Widget column, SettingsController controller, CalibrationPanel calibration)
    {
        var row = Row(runtime, column, "Button Actions", ButtonHeight);
        var group = row.SceneObject.AddComponent<LayoutGroup>();
        group.Direction = LayoutDirection.Horizontal;
        group.Spacing = 8f;
        group.StretchCrossAxis = true;
        // This array fixes the order of the buttons, and ButtonNames is filled with the same
        // index, so it needs at least as many places as there are actions.
        var actions = TransmitterMemory.ButtonActions;
        for (int i = 0; i < actions.Length; i++)
        {
            // A copy made inside the loop, so each handler keeps its own id. A for loop has one
            // shared i, and a handler that read actions[i] later would find i past the end of the
            // array.
            string id = actions[i].Id;
            // Four buttons of 147 with three gaps of 8 take 612 units, exactly the width of the
            // binding column at full size: 0.55 × 1200 − 28 − 20.
            var w = WidgetFactory.Widget(runtime, actions[i].Title + " Button", row.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(147f, ButtonHeight));
            WidgetFactory.Panel(w, ButtonColour, cornerRadius: 9f);
            w.SceneObject.AddComponent<Button>().OnClick += () => controller.ListenForButton(id);
            var title = WidgetFactory.Stretched(runtime, "Label", w.Transform, 6f);
            title.AnchorMax = new Vector2(0.5f, 1f);
            WidgetFactory.Label(title, actions[i].Title, 16f, TextPrimary, Alignment.MiddleLeft);
            var bound = WidgetFactory.Stretched(runtime, "Bound", w.Transform, 6f);
            bound.AnchorMin = new Vector2(0.45f, 0f);
            calibration.ButtonNames[i] = WidgetFactory.Label(bound, "not set", 14f, Accent, Alignment.MiddleRight, bold: true);
        }
    }

    /// <summary>
    /// Draws one stick's square with its cross lines, the marker at the end of the travel, the knob
    /// and a caption below. The knob and marker go out to the caller, since the controller moves
    /// the first and measures by the second. Children are created from back to front, so the knob
    /// comes after the lines and lies over them.
    /// </summary>
    private static Widget TestArea(Runtime runtime, Transform parent, string side, Vector2 anchor, out Widget knob, out Widget edgeMarker)
    {
        const float areaSize = 200f;
        const float knobSize = 30f;
        // Raised 14 units above the row's middle to make room for the caption. In a row of 250 the
        // square covers 39 to 239 from the bottom, and the caption 11 to 33.
        var area = WidgetFactory.Widget(runtime, side + " Test Area", parent, anchor, new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(areaSize));
        WidgetFactory.Panel(area, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 16f, catchesPointer: false);
        var h = WidgetFactory.Widget(runtime, "Line H", area.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(areaSize - 24f, 2f));
        WidgetFactory.Panel(h, Divider, catchesPointer: false);
        var v = WidgetFactory.Widget(runtime, "Line V", area.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2f, areaSize - 24f));
        WidgetFactory.Panel(v, Divider, catchesPointer: false);
        // The marker sits at the edge of the knob's travel; its distance from the centre is the test radius.
        float radius = areaSize / 2f - knobSize / 2f - 4f;
        // With the sizes above the radius is 100 − 15 − 4 = 81. A knob centred there reaches out
        // to 96, which leaves 4 units to the square's edge.
        edgeMarker = WidgetFactory.Widget(runtime, side + " Travel Edge", area.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(radius, 0f), new Vector2(3f, 16f));
        WidgetFactory.Panel(edgeMarker, new Color(1f, 1f, 1f, 0.35f), catchesPointer: false);
        knob = WidgetFactory.Widget(runtime, side + " Test Knob", area.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(knobSize));
        WidgetFactory.Panel(knob, Accent, cornerRadius: knobSize / 2f, catchesPointer: false);
        var label = WidgetFactory.Widget(runtime, side + " Test Label", area.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(areaSize, 22f));
        WidgetFactory.Label(label, side + " stick", 15f, TextSecondary, Alignment.MiddleCenter);
        return area;
    }

    /// <summary>
    /// Makes one axis line: a button that asks the controller to detect the axis for this goal, the
    /// name of the bound axis, and the invert checkbox, registered as the row of its setting. The
    /// label goes out through boundName and reads "not set" until it is changed.
    /// </summary>
    private static Button AxisRow(Runtime runtime, Widget column, string goal, SettingsController controller, out Text? boundName, Setting inversion)
    {
        // The goal must be one that StickTitle knows, because the null check is switched off here
        // and the title is used to name every object in the row.
        string title = SettingsController.StickTitle(goal)!;
        var row = Row(runtime, column, title, ButtonHeight);
        var buttonWidget = WidgetFactory.Stretched(runtime, title + " Button", row.Transform);
        buttonWidget.AnchorMax = new Vector2(0.56f, 1f);
        var button = MakeButton(buttonWidget, title, primary: false);
        button.OnClick += () => controller.GetActiveJoystickAxis(goal);

        var nameWidget = WidgetFactory.Stretched(runtime, title + " Axis", row.Transform);
        nameWidget.AnchorMin = new Vector2(0.58f, 0f);
        nameWidget.AnchorMax = new Vector2(0.80f, 1f);
        boundName = WidgetFactory.Label(nameWidget, "not set", 16f, Accent, bold: true);

        // At the full 612 units the name ends at about 490 and this box starts at 508, so the two
        // stay apart. On a narrow panel the shares shrink, but these 104 units do not.
        var invertWidget = WidgetFactory.Widget(runtime, title + " Invert", row.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(104f, 30f));
        controller.AddWindowRow(inversion, new SettingRow { Toggle = Checkbox(runtime, invertWidget, inversion.Label) });
        return button;
    }

    /// <summary>
    /// Fills the host with a 26-unit box at its left and a text starting at 34, so 8 units lie
    /// between them. The Toggle sits on the box, and its tick ignores the pointer so that a press
    /// reaches the box.
    /// </summary>
    private static Toggle Checkbox(Runtime runtime, Widget host, string text)
    {
        var box = WidgetFactory.Widget(runtime, "Box", host.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f));
        WidgetFactory.Panel(box, TrackColour, cornerRadius: 6f);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        var tick = WidgetFactory.Widget(runtime, "Tick", box.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16f));
        WidgetFactory.Panel(tick, Accent, cornerRadius: 3f, catchesPointer: false);
        toggle.Checkmark = tick;
        var label = WidgetFactory.Stretched(runtime, "Label", host.Transform);
        label.OffsetMin = new Vector2(34f, 0f);
        WidgetFactory.Label(label, text, 16f, TextPrimary);
        return toggle;
    }

    /// <summary>
    /// The handler is attached directly, so a press runs the controller's preset method with
    /// nothing in between. Position and height come from the row's horizontal layout group; only
    /// the width given here counts.
    /// </summary>
    private static Button PresetButton(Runtime runtime, Widget row, string text, Action apply)
    {
        var w = WidgetFactory.Widget(runtime, text + " Preset", row.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(112f, ButtonHeight));
        var button = MakeButton(w, text, primary: false);
        button.OnClick += apply;
        return button;
    }

    /// <summary>
    /// Turns an existing widget into a button, so the caller decides place and size first. The
    /// label becomes a child of the widget, which the control-mode button relies on to find its
    /// text.
    /// </summary>
    private static Button MakeButton(Widget widget, string text, bool primary)
    {
        WidgetFactory.Panel(widget, primary ? PrimaryButtonColour : ButtonColour, cornerRadius: 9f);
        var button = widget.SceneObject.AddComponent<Button>();
        var label = WidgetFactory.Stretched(widget.Runtime, "Label", widget.Transform, 6f);
        WidgetFactory.Label(label, text, 17f, TextPrimary, Alignment.MiddleCenter, bold: primary);
        return button;
    }

    /// <summary>The rows of <paramref name="settings"/>: one each, but sliders of one group side by side in a shared row.</summary>
    private static void AddRows(Runtime runtime, Widget column, IEnumerable<Setting> settings, SettingsController controller)
    {
        // Copied to a list because the grouping needs to look ahead by index.
        var list = settings.ToList();
        for (int i = 0; i < list.Count;)
        {
            // Settings without a group get a row of their own. For the groups A, A, none, A the
            // result is a shared row of two, a single row, and then another row named A, because
            // only neighbours are joined.
            if (list[i].Group is not { } group)
            {
                AddRow(runtime, column, list[i++], controller);
                continue;
            }
            // The setting at i matches its own group, so end moves on by at least one and the
            // outer loop cannot stall.
            int end = i;
            while (end < list.Count && list[end].Group == group) end++;
            // GetRange takes a start and a count, not an end, hence end − i.
            GroupRow(runtime, column, group, list.GetRange(i, end - i), controller);
            i = end;
        }
    }

    // The group's name at the left, then each slider with its label and read-out over it.
    private static void GroupRow(Runtime runtime, Widget column, string group, List<Setting> settings, SettingsController controller)
    {
        const float nameWidth = 50f, gap = 12f;
        var row = Row(runtime, column, group, SliderRowHeight);
        var name = WidgetFactory.Stretched(runtime, "Name", row.Transform);
        // With both anchors on the left edge, the offset is a plain width: 50 units. The −20 keeps
        // the name out of the top strip where the cells have their titles.
        name.AnchorMax = new Vector2(0f, 1f);
        name.OffsetMax = new Vector2(nameWidth, -20f);
        WidgetFactory.Label(name, group, 17f, TextPrimary, bold: true);
        for (int i = 0; i < settings.Count; i++)
        {
            var cell = WidgetFactory.Stretched(runtime, settings[i].Label, row.Transform);
            // The cast comes before the division; two integers would divide to 0 for every cell.
            cell.AnchorMin = new Vector2((float)i / settings.Count, 0f);
            cell.AnchorMax = new Vector2((float)(i + 1) / settings.Count, 1f);
            // The name column comes off the cells in equal shares.
            cell.OffsetMin = new Vector2(nameWidth * (settings.Count - i) / settings.Count + (i == 0 ? 0f : gap / 2f), 0f);
            // Example with three sliders in a row of 356: the cells run from 50 to 146, from 158
            // to 248 and from 260 to 356. Each gap is 12 and the name's 50 units stay free. The
            // middle cell is 6 narrower than the outer ones, as it gives up half a gap on both
            // sides.
            cell.OffsetMax = new Vector2(nameWidth * (settings.Count - i - 1) / settings.Count - (i == settings.Count - 1 ? 0f : gap / 2f), 0f);
            var slider = SliderIn(runtime, cell, settings[i].Label, settings[i].SliderRange, 15f, 0.5f, out var readout);
            slider.WholeNumbers = settings[i].WholeNumbers;
            // The read-out label always exists, but the controller gets it only if the setting has
            // a read-out; otherwise it stays empty.
            controller.AddWindowRow(settings[i], new SettingRow { Slider = slider, ReadOut = settings[i].ReadOut is null ? null : readout });
        }
    }

    /// <summary>The row of one setting in its column: a switch, a slider or a choice, by the setting's widget.</summary>
    private static void AddRow(Runtime runtime, Widget column, Setting setting, SettingsController controller)
    {
        // Every case adds exactly one child to the column, and the last step of this method
        // depends on that. A new kind of widget must do the same and register its row.
        switch (setting.Widget)
        {
            case SettingWidget.Choice:
                var (options, labels) = ChoiceRow(runtime, column, setting.Label, setting.Options);
                controller.AddWindowRow(setting, new SettingRow { Options = options, OptionLabels = labels });
                break;
            case SettingWidget.Switch:
                var toggle = SwitchRow(runtime, column, setting.Label, setting.OffLabel, setting.OnLabel, out var off, out var on);
                controller.AddWindowRow(setting, new SettingRow { Toggle = toggle, OnLabel = on, OffLabel = off });
                break;
            case SettingWidget.Slider:
                var slider = SliderRow(runtime, column, setting.Label, setting.SliderRange, out var readout);
                // An entry stored as an integer moves in whole steps even if the setting itself
                // does not ask for it.
                slider.WholeNumbers = setting.Kind == Engine.Storage.PreferenceKind.Int || setting.WholeNumbers;
                controller.AddWindowRow(setting, new SettingRow { Slider = slider, ReadOut = setting.ReadOut is null ? null : readout });
                break;
            case SettingWidget.Inversion:
                var host = Row(runtime, column, setting.Label, ButtonHeight);
                controller.AddWindowRow(setting, new SettingRow { Toggle = Checkbox(runtime, host, setting.Label) });
                break;
        }
        // The row just added is the column's last child.
        if (setting.PilotHides) controller.HiddenInPilot.Add(column.Transform.GetChild(column.Transform.ChildCount - 1).SceneObject);
    }

    /// <summary>
    /// A slider on a line of its own: larger text than in a group, with the title given 78% of the
    /// width and the read-out the rest.
    /// </summary>
    private static Slider SliderRow(Runtime runtime, Widget column, string title, (float Min, float Max) range, out Text? readout) =>
        SliderIn(runtime, Row(runtime, column, title, SliderRowHeight), title, range, 17f, 0.78f, out readout);

    // Title at the top left, read-out at the top right from <paramref name="split"/> of the width, the slider under them.
    private static Slider SliderIn(Runtime runtime, Widget row, string title, (float Min, float Max) range, float textSize, float split, out Text? readout)
    {
        var titleWidget = WidgetFactory.Stretched(runtime, "Title", row.Transform);
        titleWidget.AnchorMin = new Vector2(0f, 1f);
        titleWidget.AnchorMax = new Vector2(split, 1f);
        titleWidget.Pivot = new Vector2(0f, 1f);
        titleWidget.OffsetMin = new Vector2(0f, -24f);
        titleWidget.OffsetMax = Vector2.Zero;
        // The split also tells the two uses apart: 0.5 from a group row gives the quieter colour,
        // since the group's name leads there, and 0.78 from a full row gives the primary one.
        WidgetFactory.Label(titleWidget, title, textSize, split < 0.7f ? TextSecondary : TextPrimary);

        var valueWidget = WidgetFactory.Stretched(runtime, "Value", row.Transform);
        valueWidget.AnchorMin = new Vector2(split, 1f);
        valueWidget.AnchorMax = new Vector2(1f, 1f);
        valueWidget.OffsetMin = new Vector2(0f, -24f);
        valueWidget.OffsetMax = Vector2.Zero;
        readout = WidgetFactory.Label(valueWidget, "", textSize, Accent, Alignment.MiddleRight, bold: true);

        var sliderWidget = WidgetFactory.Stretched(runtime, "Slider", row.Transform);
        sliderWidget.AnchorMin = Vector2.Zero;
        sliderWidget.AnchorMax = new Vector2(1f, 0f);
        // The inset of 11 is half the handle's 22 units, so the handle stays within the row at
        // both ends of the range.
        sliderWidget.OffsetMin = new Vector2(11f, 0f);
        sliderWidget.OffsetMax = new Vector2(-11f, 26f);
        // Invisible, but it catches the pointer, which makes the whole 26-unit strip respond and
        // not just the thin track. The parts drawn on top therefore let presses through.
        WidgetFactory.Panel(sliderWidget, Color.Clear);
        var slider = sliderWidget.SceneObject.AddComponent<Slider>();
        slider.Min = range.Min;
        slider.Max = range.Max;

        var track = WidgetFactory.Stretched(runtime, "Track", sliderWidget.Transform);
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.OffsetMin = new Vector2(0f, -3f);
        track.OffsetMax = new Vector2(0f, 3f);
        WidgetFactory.Panel(track, TrackColour, cornerRadius: 3f, catchesPointer: false);
        var fill = WidgetFactory.Stretched(runtime, "Fill", track.Transform);
        WidgetFactory.Panel(fill, Accent, cornerRadius: 3f, catchesPointer: false);
        slider.FillRect = fill;

        var handle = WidgetFactory.Stretched(runtime, "Handle", sliderWidget.Transform);
        // The height is relative to the stretched strip: 26 − 4 = 22 units, which the corner
        // radius of 11 rounds off completely.
        handle.SizeDelta = new Vector2(22f, -4f);
        WidgetFactory.Panel(handle, KnobColour, cornerRadius: 11f, catchesPointer: false);
        slider.HandleRect = handle;
        return slider;
    }

    // A switch's or a choice's row: the title along the top, the widget under it.
    private static Widget TitledRow(Runtime runtime, Widget column, string title)
    {
        var row = Row(runtime, column, title, SwitchRowHeight);
        var titleWidget = WidgetFactory.Stretched(runtime, "Title", row.Transform);
        titleWidget.AnchorMin = new Vector2(0f, 1f);
        titleWidget.OffsetMin = new Vector2(0f, -22f);
        titleWidget.OffsetMax = Vector2.Zero;
        WidgetFactory.Label(titleWidget, title, 15f, TextSecondary);
        return row;
    }

    // A segmented bar: one toggle per option, lit while chosen, under the row's title.
    private static (Toggle[] Options, Text[] Labels) ChoiceRow(Runtime runtime, Widget column, string title, IReadOnlyList<string> options)
    {
        const float gap = 6f;
        var row = TitledRow(runtime, column, title);

        var toggles = new Toggle[options.Count];
        var labels = new Text[options.Count];
        for (int i = 0; i < options.Count; i++)
        {
            var segment = WidgetFactory.Stretched(runtime, options[i] + " Option", row.Transform);
            // Each option gets an equal share of the width, less half a gap on its inner sides.
            // With three options the insets are 0 and 3, then 3 and 3, then 3 and 0, so the bar
            // ends flush with the row.
            segment.AnchorMin = new Vector2((float)i / options.Count, 0f);
            segment.AnchorMax = new Vector2((float)(i + 1) / options.Count, 0f);
            segment.OffsetMin = new Vector2(i == 0 ? 0f : gap / 2f, 2f);
            segment.OffsetMax = new Vector2(i == options.Count - 1 ? 0f : -gap / 2f, 36f);
            WidgetFactory.Panel(segment, ButtonColour, cornerRadius: 9f);
            toggles[i] = segment.SceneObject.AddComponent<Toggle>();
            // Created before the label so that the text is drawn over the highlight. The Toggle
            // shows it as its check mark while the option is chosen.
            var lit = WidgetFactory.Stretched(runtime, "Chosen", segment.Transform);
            WidgetFactory.Panel(lit, PrimaryButtonColour, cornerRadius: 9f, catchesPointer: false);
            toggles[i].Checkmark = lit;
            var label = WidgetFactory.Stretched(runtime, "Label", segment.Transform, 4f);
            labels[i] = WidgetFactory.Label(label, options[i], 16f, TextPrimary, Alignment.MiddleCenter);
        }
        // Both arrays follow the order of the options. Nothing here makes the toggles exclude each
        // other; the controller gets them as one row and has to keep the choice single.
        return (toggles, labels);
    }

    /// <summary>
    /// Builds a switch in the middle of the row with a caption on either side, and returns both
    /// captions so that the controller can reach them. The switch is two pictures: the grey track
    /// with its knob at the left is always there, and the lit one with its knob at the right is the
    /// check mark that covers it when on.
    /// </summary>
    private static Toggle SwitchRow(Runtime runtime, Widget column, string title, string offText, string onText, out Text? offLabel, out Text? onLabel)
    {
        var row = TitledRow(runtime, column, title);

        var off = WidgetFactory.Stretched(runtime, "Off Label", row.Transform);
        off.AnchorMax = new Vector2(0.5f, 0f);
        off.OffsetMin = Vector2.Zero;
        // The switch is 56 wide and so reaches 28 from the middle; captions ending at 38 leave 10
        // units free on both sides.
        off.OffsetMax = new Vector2(-38f, 34f);
        offLabel = WidgetFactory.Label(off, offText, 17f, TextPrimary, Alignment.MiddleRight);

        var on = WidgetFactory.Stretched(runtime, "On Label", row.Transform);
        on.AnchorMin = new Vector2(0.5f, 0f);
        on.AnchorMax = new Vector2(1f, 0f);
        on.OffsetMin = new Vector2(38f, 0f);
        on.OffsetMax = new Vector2(0f, 34f);
        onLabel = WidgetFactory.Label(on, onText, 17f, TextPrimary, Alignment.MiddleLeft);

        var track = WidgetFactory.Widget(runtime, "Switch", row.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(56f, 30f));
        WidgetFactory.Panel(track, TrackColour, cornerRadius: 15f);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        // The knob is 24 in a track 30 high, so the inset of 3 is the same above, below and at the
        // end.
        var offKnob = WidgetFactory.Widget(runtime, "Knob", track.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(3f, 0f), new Vector2(24f));
        WidgetFactory.Panel(offKnob, KnobColour, cornerRadius: 12f, catchesPointer: false);
        // Must come after the off knob, as later children are drawn on top and this one has to
        // hide it. The on knob is its child and so appears and disappears with it.
        var lit = WidgetFactory.Stretched(runtime, "On", track.Transform);
        WidgetFactory.Panel(lit, Accent, cornerRadius: 15f, catchesPointer: false);
        var onKnob = WidgetFactory.Widget(runtime, "Knob", lit.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(24f));
        WidgetFactory.Panel(onKnob, KnobColour, cornerRadius: 12f, catchesPointer: false);
        toggle.Checkmark = lit;
        return toggle;
    }

    // Every widget of the main page a player works with, in the order the page draws them (column by column,
    // top to bottom), walked with the arrow keys and a gamepad's d-pad; buttons take the focus colour, the rest
    // show a ring behind them. The close button stays out: Escape closes, and Enter belongs to the set-up page there.
    // The graphics choice in the title line comes last, so up from the first row reaches it; its cells light
    // themselves, so they take a ring too.
    private static void AddMenu(Runtime runtime, SceneObject root, Widget page, GraphicsQualityRow quality)
    {
        // Uses the window's draw order as its priority, so the two change together.
        var menu = root.AddComponent(new MenuNavigator { Priority = SortOrder, focusColour = FocusColour });
        var found = new List<Selectable>();
        Collect(page.Transform, found);
        // Remembers where the page's widgets end; from this index on, items belong to the title
        // line and get a ring even if they are buttons.
        int onPage = found.Count;
        Collect(quality.Transform, found);
        for (int i = 0; i < found.Count; i++)
        {
            var item = found[i];
            // Rings are inserted only after both walks are finished, so the child lists do not
            // change while Collect is going through them.
            menu.items.Add(item);
            if (item is not Button || i >= onPage) menu.markers[item] = FocusRing(runtime, item.Widget);
        }
    }

    /// <summary>
    /// Walks depth first, adding a widget before anything inside it, and leaves out the starting
    /// object itself. The key order is therefore the order in which Build creates things, and
    /// moving a row there moves it here. Hidden columns are not filtered out, so both the flight
    /// and the pilot widgets are in the list.
    /// </summary>
    private static void Collect(Transform at, List<Selectable> found)
    {
        foreach (var child in at.Children)
        {
            if (child.SceneObject.GetComponent<Selectable>() is { } item) found.Add(item);
            Collect(child, found);
        }
    }

    /// <summary>
    /// Makes a hidden frame 5 units larger than the target on every side; around a 56 × 30 switch
    /// it measures 66 × 40. Anchors and offsets are copied once, when the ring is made.
    /// </summary>
    private static SceneObject FocusRing(Runtime runtime, Widget target)
    {
        const float margin = 5f;
        var ring = WidgetFactory.Stretched(runtime, target.SceneObject.Name + " Focus", target.Transform.Parent);
        // The ring is a sibling of the target, so a layout group on their parent would otherwise
        // give it a place in the line and push the real widgets aside.
        ring.IgnoreLayout = true;
        ring.AnchorMin = target.AnchorMin;
        ring.AnchorMax = target.AnchorMax;
        ring.Pivot = target.Pivot;
        ring.OffsetMin = target.OffsetMin - new Vector2(margin);
        ring.OffsetMax = target.OffsetMax + new Vector2(margin);
        // Just under the target, so it frames it from behind.
        ring.Transform.SetSiblingIndex(target.Transform.SiblingIndex);
        WidgetFactory.Panel(ring, FocusRingColour, cornerRadius: 12f, catchesPointer: false);
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }

    /// <summary>
    /// Covers the share of the page between from and to, less the insets, and stacks its children
    /// from top to bottom in the order they are added. Insets are given as positive distances,
    /// hence the minus sign on the right.
    /// </summary>
    private static Widget Column(Runtime runtime, Transform page, string name, float from, float to, float leftInset, float rightInset)
    {
        var column = WidgetFactory.Stretched(runtime, name, page);
        column.AnchorMin = new Vector2(from, 0f);
        column.AnchorMax = new Vector2(to, 1f);
        column.OffsetMin = new Vector2(leftInset, 0f);
        column.OffsetMax = new Vector2(-rightInset, 0f);
        var stack = column.SceneObject.AddComponent<LayoutGroup>();
        stack.Direction = LayoutDirection.Vertical;
        stack.Spacing = RowSpacing;
        stack.StretchCrossAxis = true;
        return column;
    }

    /// <summary>
    /// Returns the row's object, not the label, so callers can hide the heading together with the
    /// space it takes. The invariant upper case keeps the text the same whatever the system's
    /// language.
    /// </summary>
    private static SceneObject Heading(Runtime runtime, Widget column, string text)
    {
        var row = Row(runtime, column, text + " Heading", HeadingHeight);
        WidgetFactory.Label(row, text.ToUpperInvariant(), 15f, Accent, bold: true);
        return row.SceneObject;
    }

    /// <summary>
    /// The width of 0 is on purpose: the column's layout group stretches rows across and places
    /// them, so only the height matters. A parent without such a group would leave the row with no
    /// width.
    /// </summary>
    private static Widget Row(Runtime runtime, Widget column, string name, float height) =>
        WidgetFactory.Widget(runtime, name, column.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));

    /// <summary>
    /// Anchor and pivot are both the top left corner, so position is where the widget's own top
    /// left corner lands; a negative y moves it down.
    /// </summary>
    private static Widget TopLeft(Runtime runtime, string name, Transform parent, Vector2 position, Vector2 size) =>
        WidgetFactory.Widget(runtime, name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
}
