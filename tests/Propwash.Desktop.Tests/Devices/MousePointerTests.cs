using System.Numerics;
using Propwash.Desktop.Devices;
using Propwash.Engine.Input;

namespace Propwash.Desktop.Tests.Devices;

public class MousePointerTests
{
    private sealed class Recorder : IPointerRouter
    {
        public List<PointerEvent> Events { get; } = new();

        public void Route(in PointerEvent e) => Events.Add(e);
    }

    [Fact]
    public void The_left_button_sends_press_drag_and_release_from_the_lower_left_corner()
    {
        using var runtime = new Propwash.Engine.Runtime();
        var recorder = new Recorder();
        runtime.Input.PointerRouter = recorder;
        var mouse = new MousePointer();

        mouse.Update(runtime.Input, new Vector2(100f, 20f), 720, buttonDown: false);
        mouse.Update(runtime.Input, new Vector2(100f, 20f), 720, buttonDown: true);
        mouse.Update(runtime.Input, new Vector2(100f, 20f), 720, buttonDown: true);
        mouse.Update(runtime.Input, new Vector2(130f, 60f), 720, buttonDown: true);
        mouse.Update(runtime.Input, new Vector2(140f, 70f), 720, buttonDown: false);
        runtime.Tick(1f / 60f);

        Assert.Equal(
        [
            new PointerEvent(PointerPhase.Pressed, new Vector2(100f, 700f), 0),
            new PointerEvent(PointerPhase.Dragged, new Vector2(130f, 660f), 0),
            new PointerEvent(PointerPhase.Released, new Vector2(140f, 650f), 0),
        ], recorder.Events);
        Assert.Equal(new Vector2(140f, 650f), mouse.Position);
    }
}
