/*
 * Shows the raw joystick axes as a row of vertical bars, with a line naming the devices behind
 * them. Build creates the component and one hidden bar for each possible axis number; after that
 * Update does the work each frame. It asks the input registry which device provides each number,
 * moves the bar's anchors to the reading and takes the tag from the controller's bindings. The
 * owners seen last are remembered in _shownOwners, and only a difference there leads on to
 * rewriting the device line and resizing the bars. Axis numbers start at 1 and array indexes at 0,
 * hence the n - 1 throughout.
 */
using System.Numerics;
using System.Text;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The live view of the set-up page: which devices it reads, with their "Joystick N" numbers, and a bar per axis
/// they provide, filled from the centre to the axis's reading as the device reports it, over the travel learned
/// since "Centered", and tagged with the stick axis bound to it (T throttle, Y yaw, R roll, P pitch). The per-frame
/// path allocates nothing; the device line is rebuilt only when the devices change.
/// </summary>
public sealed class AxisMonitor : Behaviour
{
    /// <summary>
    /// May be null: the bars still follow the readings, but no learned travel and no tags are
    /// shown.
    /// </summary>
    public SettingsController? controller;

    /// <summary>Names the devices read, e.g. "Reading: Radio (Joystick 1–8)".</summary>
    public Text? DevicesText;

    /// <summary>One bar per number, hidden while no connected device provides it.</summary>
    public readonly Bar[] Bars = new Bar[InputRegistry.MaxJoystickAxes];

    public const string NothingText = "Reading: no controller connected";

    /// <summary>
    /// The order matches the checks in TagOf: left horizontal, left vertical, right horizontal,
    /// right vertical.
    /// </summary>
    private static readonly string[] Tags = ["Y", "T", "R", "P"];
    private static readonly Color Bound = new(0.25f, 0.72f, 1f);
    private static readonly Color Unbound = new(0.62f, 0.68f, 0.76f);

    /// <summary>
    /// The device that provided each axis at the last update, at index number - 1. It starts all
    /// null, which agrees with the hidden bars and the NothingText that Build sets, so nothing is
    /// rebuilt until a device appears.
    /// </summary>
    private readonly IControllerDevice?[] _shownOwners = new IControllerDevice?[InputRegistry.MaxJoystickAxes];

    /// <summary>The widgets of one bar.</summary>
    public sealed class Bar
    {
        public required Widget Slot, Travel, Fill;
        public required Image FillImage;
        public required Text Tag, Number;
    }

    public override void Update()
    {
        var input = Runtime.Input;
        bool changed = false;
        for (int n = 1; n <= Bars.Length; n++)
        {
            var owner = input.DeviceProviding(NameOf(n));
            // Devices are compared by reference, so a different device object taking over the same
            // number also counts as a change.
            if (!ReferenceEquals(owner, _shownOwners[n - 1])) changed = true;
            _shownOwners[n - 1] = owner;
            var bar = Bars[n - 1];
            if (bar is null) continue;
            // The pattern test binds tighter than the inequality, so this compares the active
            // state with "has an owner" and calls SetActive only when they differ.
            if (bar.Slot.SceneObject.ActiveSelf != owner is not null) bar.Slot.SceneObject.SetActive(owner is not null);
            if (owner is null) continue;
            float v = input.GetRawAxis(NameOf(n));
            // One end of the fill stays at the centre, 0.5, and the other moves by half the
            // reading. A reading of 0.5 fills from 0.5 to 0.75, -0.5 fills from 0.25 to 0.5, and 0
            // leaves no height.
            bar.Fill.AnchorMin = new Vector2(0f, 0.5f + MathF.Min(v, 0f) / 2f);
            bar.Fill.AnchorMax = new Vector2(1f, 0.5f + MathF.Max(v, 0f) / 2f);
            if (controller is { IsLearningTravel: true })
            {
                var (min, max) = controller.LearnedTravel(n);
                // The same mapping applied to both ends: a learned travel of -0.8 to 0.6 spans 0.1
                // to 0.8 of the track.
                bar.Travel.AnchorMin = new Vector2(0f, 0.5f + min / 2f);
                bar.Travel.AnchorMax = new Vector2(1f, 0.5f + max / 2f);
            }
            else
            {
                // Equal anchors collapse the band, so no old travel stays visible once learning
                // has ended.
                bar.Travel.AnchorMin = bar.Travel.AnchorMax = new Vector2(0f, 0.5f);
            }
            string tag = TagOf(n);
            // TagOf returns shared string instances, so a reference check is enough to skip
            // assigning an unchanged tag.
            if (!ReferenceEquals(bar.Tag.Content, tag)) bar.Tag.Content = tag;
            var colour = tag.Length > 0 ? Bound : Unbound;
            bar.Number.Color = colour;
            bar.FillImage.Color = colour;
        }
        if (!changed) return;
        if (DevicesText is not null) DevicesText.Content = DescribeDevices(input);
        // Few axes get wide bars; all 28 still fit the row.
        int shown = 0;
        foreach (var owner in _shownOwners) if (owner is not null) shown++;
        // Each bar gets an equal share of the row less the gap, held between 12 and 34. With 28
        // axes that is 16 - 4 = 12, with 13 it is 36 - 4 = 32, and with 8 the 54 is cut to 34. The
        // lower bound of 1 covers the case where the last device has gone.
        float width = Math.Clamp(MathF.Floor(RowWidth / Math.Max(shown, 1)) - Gap, 12f, 34f);
        foreach (var bar in Bars) if (bar is not null) bar.Slot.SizeDelta = new Vector2(width, 0f);
    }

    private const float RowWidth = 470f;
    /// <summary>
    /// Used both as the layout's spacing and in the width calculation, which would no longer fit
    /// the row if the two differed.
    /// </summary>
    private const float Gap = 4f;

    /// <summary>
    /// Finds the stick axis bound to a joystick number by turning each binding back into its
    /// number. The first match wins, so a number bound twice shows one tag; an empty string means
    /// unbound and also selects the unbound colour.
    /// </summary>
    private string TagOf(int number)
    {
        var r = controller?.settingsFile;
        if (r is null) return "";
        if (InputRegistry.JoystickNumber(r.horizontalLeft) == number) return Tags[0];
        if (InputRegistry.JoystickNumber(r.verticalLeft) == number) return Tags[1];
        if (InputRegistry.JoystickNumber(r.horizontalRight) == number) return Tags[2];
        if (InputRegistry.JoystickNumber(r.verticalRight) == number) return Tags[3];
        return "";
    }

    /// <summary>
    /// Lists each block that has a connected device, or returns NothingText when there is none.
    /// </summary>
    private string DescribeDevices(InputRegistry input)
    {
        var text = new StringBuilder();
        foreach (var block in input.Blocks)
        {
            if (block.Device is not { IsConnected: true } device) continue;
            // A device may have fewer axes than its block has numbers, so the smaller count sets
            // the end. A block starting at 9 with 8 numbers and a 4-axis device reads 9 to 12; a
            // single axis shows just its number.
            int last = block.FirstNumber + Math.Min(block.Count, device.AxisCount) - 1;
            text.Append(text.Length == 0 ? "Reading: " : ", ");
            text.Append(device.Name).Append(" (Joystick ").Append(block.FirstNumber);
            if (last > block.FirstNumber) text.Append('\u2013').Append(last);
            text.Append(')');
        }
        return text.Length == 0 ? NothingText : text.ToString();
    }

    private static string NameOf(int number) => BarNames[number - 1];

    /// <summary>
    /// Built once so that the lookups in Update do not create name strings every frame.
    /// </summary>
    private static readonly string[] BarNames = Enumerable.Range(1, InputRegistry.MaxJoystickAxes).Select(InputRegistry.JoystickAxisName).ToArray();

    /// <summary>
    /// Builds the view in <paramref name="devicesRow"/> (the device line) and <paramref name="barsRow"/> (the bars,
    /// left to right). Sizes in reference pixels.
    /// </summary>
    public static AxisMonitor Build(Runtime runtime, Widget devicesRow, Widget barsRow, SettingsController controller, float fontSize)
    {
        var monitor = barsRow.SceneObject.AddComponent<AxisMonitor>();
        monitor.controller = controller;
        monitor.DevicesText = WidgetFactory.Label(devicesRow, NothingText, fontSize, new Color(0.93f, 0.95f, 0.98f));
        monitor.DevicesText.Wrap = false;
        var stack = barsRow.SceneObject.AddComponent<LayoutGroup>();
        stack.Direction = LayoutDirection.Horizontal;
        stack.Spacing = Gap;
        stack.StretchCrossAxis = true;
        for (int n = 1; n <= monitor.Bars.Length; n++)
        {
            // The width of 15 is provisional, as Update replaces it when the first device appears.
            // The height comes from the layout group's cross-axis stretch.
            var slot = WidgetFactory.Widget(runtime, "Axis " + n, barsRow.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(15f, 0f));
            var tag = WidgetFactory.Stretched(runtime, "Tag", slot.Transform);
            // Pins the tag to the slot's top edge, 16 high and 4 wider on each side, so the letter
            // has room above a narrow bar. The number below mirrors this at the bottom edge.
            tag.AnchorMin = new Vector2(0f, 1f);
            tag.OffsetMin = new Vector2(-4f, -16f);
            tag.OffsetMax = new Vector2(4f, 0f);
            var tagText = WidgetFactory.Label(tag, "", 13f, Bound, Alignment.MiddleCenter, bold: true);
            var number = WidgetFactory.Stretched(runtime, "Number", slot.Transform);
            number.AnchorMax = new Vector2(1f, 0f);
            number.OffsetMin = new Vector2(-4f, 0f);
            number.OffsetMax = new Vector2(4f, 16f);
            var numberText = WidgetFactory.Label(number, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 11f, Unbound, Alignment.MiddleCenter);
            var track = WidgetFactory.Stretched(runtime, "Track", slot.Transform);
            // The inset of 18 at top and bottom clears the 16-high tag and number. Travel and fill
            // are children of this track, so their anchors from 0 to 1 cover its height and not
            // the slot's.
            track.OffsetMin = new Vector2(2f, 18f);
            track.OffsetMax = new Vector2(-2f, -18f);
            WidgetFactory.Panel(track, new Color(1f, 1f, 1f, 0.1f), cornerRadius: 2f, catchesPointer: false);
            var travel = WidgetFactory.Stretched(runtime, "Travel", track.Transform);
            WidgetFactory.Panel(travel, new Color(1f, 1f, 1f, 0.18f), catchesPointer: false);
            var centre = WidgetFactory.Widget(runtime, "Centre", track.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(15f, 1f));
            WidgetFactory.Panel(centre, new Color(1f, 1f, 1f, 0.3f), catchesPointer: false);
            var fill = WidgetFactory.Stretched(runtime, "Fill", track.Transform);
            var fillImage = WidgetFactory.Panel(fill, Unbound, catchesPointer: false);
            monitor.Bars[n - 1] = new Bar { Slot = slot, Travel = travel, Fill = fill, FillImage = fillImage, Tag = tagText, Number = numberText };
            slot.SceneObject.SetActive(false);
        }
        return monitor;
    }
}
