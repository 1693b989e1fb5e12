/*
 * Checks which widget receives queued pointer events, how hover follows the pointer, and in what
 * order widgets are drawn. The routing tests share a scene of two overlapping widgets whose
 * recorders write to one journal. A test queues events, runs a tick to have them delivered, then
 * compares the journal with the expected sequence. The window is 1280x720, so one reference pixel
 * equals one screen pixel and positions can be worked out directly from the widget sizes.
 */
using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class UiSystemTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>Two overlapping siblings A and B under a container, B drawn later; both record pointer events.</summary>
    private sealed class Overlap : IDisposable
    {
        public readonly UiFixture F = new();
        /// <summary>
        /// Both recorders append here, so the list shows the order of events across widgets. An
        /// entry reads name:event@x,y#pointer id.
        /// </summary>
        public readonly List<string> Journal = new();
        public readonly Widget Root, A, B;

        public Overlap()
        {
            // Root must exist before the other two, because Recorded falls back to it as the
            // parent. A then covers x 490..690 and B x 590..790, both with y 260..460: the window
            // centre lies in both, x 520 in A alone and x 740 in B alone.
            Root = F.Widget("root", size: new Vector2(600, 400));
            A = Recorded("A", new Vector2(-50, 0));
            B = Recorded("B", new Vector2(50, 0));
        }

        /// <summary>
        /// The image makes the widget catch the pointer and the recorder makes it a handler; the
        /// cases below take these apart.
        /// </summary>
        public Widget Recorded(string name, Vector2 position, Transform? parent = null)
        {
            var w = F.Widget(name, parent ?? Root.Transform, new Vector2(200, 200), position);
            w.SceneObject.AddComponent<Image>();
            w.SceneObject.AddComponent<PointerRecorder>().Journal = Journal;
            return w;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Pairs a way of changing B with the widget that should record a press at the centre. Null
    /// means the press is swallowed and neither widget records it.
    /// </summary>
    public static TheoryData<string, string?> TopWidgetCases => new()
    {
        { "on top", "B" },
        { "inactive", "A" },
        { "handler and image disabled", "A" },
        { "no raycast target", "A" },
        { "label only", "A" },
        { "image without handler", null },
    };

    [Theory]
    [MemberData(nameof(TopWidgetCases))]
    public void Press_goes_to_the_topmost_catching_widget(string bSetup, string? expected)
    {
        using var o = new Overlap();
        var b = o.B.SceneObject;
        switch (bSetup)
        {
            case "inactive":
                b.SetActive(false);
                break;
            case "handler and image disabled":
                // Both have to be switched off for A to be reached, since an image on its own
                // still blocks, as the last case shows.
                b.GetComponent<PointerRecorder>()!.Enabled = false;
                b.GetComponent<Image>()!.Enabled = false;
                break;
            case "no raycast target":
                // Image and handler stay enabled here, yet the press passes through to A.
                o.B.RaycastTarget = false;
                break;
            case "label only":
                b.GetComponent<PointerRecorder>()!.Destroy();
                b.GetComponent<Image>()!.Destroy();
                // Text does not catch the pointer by itself, so with the other two components gone
                // the press falls through to A.
                b.AddComponent<Text>().Content = "label";
                break;
            case "image without handler":
                // A plain panel blocks what lies beneath even though nothing on it takes the press.
                b.GetComponent<PointerRecorder>()!.Destroy();
                break;
        }

        o.F.Press(Centre);
        o.F.Tick();

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { $"{expected}:down@640,360#0" }, o.Journal);
    }

    [Fact]
    public void Children_are_on_top_of_their_parent_but_under_later_siblings()
    {
        using var o = new Overlap();
        var child = o.Recorded("A1", new Vector2(-60, 0), o.A.Transform);
        child.SizeDelta = new Vector2(40, 40);

        // A1 covers x 510..550, clear of B's left edge at 590, so only its parent competes for
        // this press.
        o.F.Tap(new Vector2(530, 360));     // the child over its parent
        // This puts A1's centre at x 640, inside B's area.
        child.AnchoredPosition = new Vector2(50, 0);
        o.F.Tap(Centre);                    // the child moved under B, which is drawn later
        var draw = new List<Widget>();
        o.F.Runtime.Ui.CollectDrawOrder(draw);

        Assert.Equal(new[] { "A1:down@530,360#0", "A1:up@530,360#0", "A1:click@530,360#0" }, o.Journal.Take(3));
        Assert.StartsWith("B:down", o.Journal[3]);
        // Drawing runs depth first, a parent before its children, and a widget's whole subtree
        // before its next sibling. The last one drawn is the first to be hit.
        Assert.Equal(new[] { "root", "A", "A1", "B" }, draw.Select(w => w.Name));
    }

    [Fact]
    public void Higher_canvas_sort_order_is_on_top_whatever_the_scene_order()
    {
        using var o = new Overlap();
        var dialog = o.F.Widget("dialog", size: new Vector2(100, 100));
        var popup = o.Recorded("popup", Vector2.Zero, dialog.Transform);
        // Dialog was created after root and would cover it by scene order; 5 against 1 reverses
        // that. The order applies to the whole subtree, so B beats popup for the press and is
        // drawn after it.
        o.Root.SceneObject.AddComponent<Canvas>().SortOrder = 5;
        dialog.SceneObject.AddComponent<Canvas>().SortOrder = 1;

        o.F.Press(Centre);
        o.F.Tick();
        var draw = new List<Widget>();
        o.F.Runtime.Ui.CollectDrawOrder(draw);

        Assert.Equal("B:down@640,360#0", Assert.Single(o.Journal));
        Assert.Equal(new[] { "dialog", "popup", "root", "A", "B" }, draw.Select(w => w.Name));
        Assert.Same(popup, draw[1]);
    }

    [Fact]
    public void Drags_and_release_go_to_the_pressed_widget_even_after_it_was_left()
    {
        using var o = new Overlap();
        var offA = new Vector2(520, 360);

        o.F.Press(offA);
        o.F.Drag(new Vector2(700, 360));     // now over B
        o.F.Drag(new Vector2(5, 5));         // over nothing
        // The pointer is over B here, yet A gets the release because it took the press. No click
        // follows, as the pointer is no longer on A.
        o.F.Release(new Vector2(700, 360));
        o.F.Tick();
        o.F.Drag(new Vector2(700, 360));     // a drag with no pointer held goes nowhere
        o.F.Tick();

        Assert.Equal(new[]
        {
            "A:down@520,360#0", "A:drag@700,360#0", "A:drag@5,5#0", "A:up@700,360#0",
        }, o.Journal);
    }

    [Fact]
    public void Each_pointer_id_keeps_its_own_target()
    {
        using var o = new Overlap();
        o.F.Press(new Vector2(520, 360), id: 1);
        o.F.Press(new Vector2(740, 360), id: 2);
        o.F.Drag(new Vector2(800, 300), id: 1);
        o.F.Drag(new Vector2(400, 300), id: 2);
        // Pointer 2 is deliberately left held, so its target can still be read below while that of
        // pointer 1 is already cleared.
        o.F.Release(new Vector2(800, 300), id: 1);
        o.F.Tick();

        Assert.Equal(new[]
        {
            "A:down@520,360#1", "B:down@740,360#2", "A:drag@800,300#1", "B:drag@400,300#2", "A:up@800,300#1",
        }, o.Journal);
        Assert.Equal("B", o.F.Runtime.Ui.GetPressTarget(2)!.Name);
        Assert.Null(o.F.Runtime.Ui.GetPressTarget(1));
    }

    [Fact]
    public void Press_on_a_child_without_handler_reaches_the_nearest_handler_above()
    {
        using var o = new Overlap();
        var icon = o.F.Widget("icon", o.B.Transform, new Vector2(20, 20));
        icon.SceneObject.AddComponent<Image>();

        // This is x 690, the centre of both B and the icon. The icon's image is hit first, and the
        // search for a handler then climbs to B.
        o.F.Tap(Centre + new Vector2(50, 0));

        Assert.Equal(new[] { "B:down@690,360#0", "B:up@690,360#0", "B:click@690,360#0" }, o.Journal);
    }

    [Fact]
    public void A_new_press_of_a_held_pointer_releases_the_old_target_without_a_click()
    {
        using var o = new Overlap();
        o.F.Press(new Vector2(520, 360));
        // No release came in between, so A is sent an up first. That up carries the position of
        // the new press, 740, not the place where A was pressed.
        o.F.Press(new Vector2(740, 360));
        o.F.Tick();

        Assert.Equal(new[] { "A:down@520,360#0", "A:up@740,360#0", "B:down@740,360#0" }, o.Journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_routing_goes_on()
    {
        using var o = new Overlap();
        // The recorder still writes its down entry when it throws. The failure does not cancel the
        // press, so the up and the click arrive as usual.
        o.B.SceneObject.GetComponent<PointerRecorder>()!.ThrowOnDown = true;

        o.F.Tap(Centre);

        Assert.Equal(new[] { "B:down@640,360#0", "B:up@640,360#0", "B:click@640,360#0" }, o.Journal);
        Assert.Contains(o.F.Runtime.Log.Lines, l => l.Contains("PointerRecorder on 'B' failed") && l.Contains("handler broke"));
    }

    [Fact]
    public void A_target_deactivated_mid_press_gets_nothing_more()
    {
        using var o = new Overlap();
        o.F.Press(Centre);
        o.F.Tick();
        // The press target is dropped once its object is inactive. The drag and release are not
        // passed on to A either, although A lies under the same point.
        o.B.SceneObject.SetActive(false);
        o.F.Drag(Centre);
        o.F.Release(Centre);
        o.F.Tick();

        Assert.Equal(new[] { "B:down@640,360#0" }, o.Journal);
        Assert.Null(o.F.Runtime.Ui.GetPressTarget(0));
    }

    [Fact]
    public void Hover_follows_the_host_pointer_and_is_covered_by_widgets_on_top()
    {
        using var f = new UiFixture();
        var button = f.With<Button>("button", size: new Vector2(200, 80));
        button.SceneObject.AddComponent<Image>();
        var ui = f.Runtime.Ui;

        Assert.False(button.IsHovered);
        // Hover is checked straight after the assignment, with no tick in between.
        ui.PointerPosition = Centre;
        Assert.True(button.IsHovered);
        Assert.Equal(SelectionState.Hovered, button.State);

        // Created later, so it lies over the button at x 615..665. It has an image but no handler,
        // which is enough to take the hover away.
        var cover = f.Widget("cover", size: new Vector2(50, 50));
        cover.SceneObject.AddComponent<Image>();
        f.Tick();
        Assert.False(button.IsHovered);
        Assert.True(ui.IsPointerOverUi(Centre));

        // x 720 is past the cover but still within the button, which spans 540..740.
        ui.PointerPosition = Centre + new Vector2(80, 0);
        Assert.True(button.IsHovered);
        ui.PointerPosition = null;
        Assert.False(button.IsHovered);
        Assert.False(ui.IsPointerOverUi(new Vector2(10, 10)));
    }

    [Fact]
    public void Widgets_kept_across_loads_stay_in_the_draw_order_after_a_load()
    {
        using var f = new UiFixture();
        f.Runtime.Scenes.Register("Level", rt =>
        {
            var hud = rt.CreateObject("hud").AddComponent<Widget>();
            hud.StretchToParent();
        });
        // Created before the load, yet listed after the level's own widget once the load is done.
        var overlay = f.Widget("overlay");
        overlay.SceneObject.KeepAcrossLoads();

        f.Runtime.Scenes.LoadSceneNow("Level");
        var draw = new List<Widget>();
        f.Runtime.Ui.CollectDrawOrder(draw);

        Assert.Equal(new[] { "hud", "overlay" }, draw.Select(w => w.Name));
    }
}
