/*
 * Feeds MousePointer the mouse state of successive frames and checks what reaches the runtime.
 * Each Update takes a position measured from the top left, the window height, a press edge and the
 * current button state, and the runtime is ticked before results are read. Tests built on Rig
 * compare the recorded events in order; the one built on ScreenWithAButton counts clicks on a real
 * widget.
 */
using System.Numerics;
using Propwash.Desktop.Devices;
using Propwash.Engine.Input;
using Propwash.Engine.UI;

namespace Propwash.Desktop.Tests.Devices;

public class MousePointerTests
{
    private sealed class Recorder : IPointerRouter
    {
        public List<PointerEvent> Events { get; } = new();

        public void Route(in PointerEvent e) => Events.Add(e);
    }

    /// <summary>A runtime whose pointer events land in a recorder instead of the widgets.</summary>
    private static (Propwash.Engine.Runtime, Recorder, MousePointer) Rig()
    {
        var runtime = new Propwash.Engine.Runtime();
        var recorder = new Recorder();
        runtime.Input.PointerRouter = recorder;
        return (runtime, recorder, new MousePointer());
    }

    [Fact]
    public void The_left_button_sends_press_drag_and_release_from_the_lower_left_corner()
    {
        var (runtime, recorder, mouse) = Rig();
        using var _ = runtime;

        // Moving with the button up sends nothing, so this call leaves no event in the list below.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(100f, 20f), 720, pressedEdge: false, buttonDown: false);
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(100f, 20f), 720, pressedEdge: true, buttonDown: true);
        // Held but not moved: no drag is expected.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(100f, 20f), 720, pressedEdge: false, buttonDown: true);
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(130f, 60f), 720, pressedEdge: false, buttonDown: true);
        // This call both moves and lets go. It gives one release at the new place, with no drag
        // before it.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(140f, 70f), 720, pressedEdge: false, buttonDown: false);
        runtime.Tick(1f / 60f);

        // Heights are flipped against 720: 20 becomes 700, 60 becomes 660 and 70 becomes 650.
        Assert.Equal(
        [
            new PointerEvent(PointerPhase.Pressed, new Vector2(100f, 700f), 0),
            new PointerEvent(PointerPhase.Dragged, new Vector2(130f, 660f), 0),
            new PointerEvent(PointerPhase.Released, new Vector2(140f, 650f), 0),
        ], recorder.Events);
        Assert.Equal(new Vector2(140f, 650f), mouse.Position);
    }

    [Fact]
    public void A_button_held_without_a_press_edge_presses_nothing()
    {
        var (runtime, recorder, mouse) = Rig();
        using var _ = runtime;

        // Dragged in from outside the window with the button held, then let go.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(10f, 10f), 720, pressedEdge: false, buttonDown: true);
        // The pointer moves by 40 with the button down, yet no drag may come, because no press
        // edge began one.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(50f, 10f), 720, pressedEdge: false, buttonDown: true);
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(50f, 10f), 720, pressedEdge: false, buttonDown: false);
        runtime.Tick(1f / 60f);

        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void A_press_reported_already_let_go_is_a_whole_click()
    {
        var (runtime, recorder, mouse) = Rig();
        using var _ = runtime;

        // The button went down and up between two frames. Only the edge tells of it, so a single
        // Update has to send both events, press first, at the same point.
        mouse.Update(runtime.Input, runtime.Ui, new Vector2(10f, 20f), 720, pressedEdge: true, buttonDown: false);
        runtime.Tick(1f / 60f);

        Assert.Equal(
        [
            new PointerEvent(PointerPhase.Pressed, new Vector2(10f, 700f), 0),
            new PointerEvent(PointerPhase.Released, new Vector2(10f, 700f), 0),
        ], recorder.Events);
    }

    /// <summary>A full-screen button, as the game's widgets are built, counting its clicks.</summary>
    private static (Propwash.Engine.Runtime, Func<int>) ScreenWithAButton()
    {
        var runtime = new Propwash.Engine.Runtime();
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        var obj = runtime.CreateObject("Button");
        // Filling the 1280 by 720 screen puts the button under the point (640, 360) used for the
        // clicks.
        obj.AddComponent<Widget>().StretchToParent();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        // One frame passes before any input, so the new widgets have been through an update when
        // the first press comes.
        runtime.Tick(1f / 60f);
        // A function is returned because a plain int would be copied while still 0; the closure
        // reads the running count.
        return (runtime, () => clicks);
    }

    [Fact]
    public void A_click_is_a_press_edge_then_a_release_and_losing_the_focus_mid_press_clicks_nothing()
    {
        var (runtime, clicks) = ScreenWithAButton();
        using var _ = runtime;
        var mouse = new MousePointer();
        var at = new Vector2(640f, 360f);

        mouse.Update(runtime.Input, runtime.Ui, at, 720, pressedEdge: true, buttonDown: true);
        runtime.Tick(1f / 60f);
        mouse.Update(runtime.Input, runtime.Ui, at, 720, pressedEdge: false, buttonDown: false);
        runtime.Tick(1f / 60f);
        Assert.Equal(1, clicks());

        mouse.Update(runtime.Input, runtime.Ui, at, 720, pressedEdge: true, buttonDown: true);
        runtime.Tick(1f / 60f);
        // The button is still down but the window has lost the focus, which must cancel the press.
        // The release two lines on then has nothing to complete.
        mouse.Update(runtime.Input, runtime.Ui, at, 720, pressedEdge: false, buttonDown: true, focused: false);
        runtime.Tick(1f / 60f);
        mouse.Update(runtime.Input, runtime.Ui, at, 720, pressedEdge: false, buttonDown: false);
        runtime.Tick(1f / 60f);
        // Still the one click from the first half.
        Assert.Equal(1, clicks());
        // No widget may stay pressed, or a later release could act on it.
        Assert.Null(runtime.Ui.GetPressTarget(MousePointer.PointerId));
    }
}
