using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Input;

namespace Propwash.Game.Tests.Input;

/// <summary>A runtime with a window of a given size and both on-screen sticks built as the game builds them.</summary>
internal sealed class StickScene : IDisposable
{
    public StickScene(int width = 720, int height = 720, float movementRange = 100f, string language = "en")
    {
        Runtime = new Runtime();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.Input.SystemLanguage = language;
        Sticks = OnScreenSticksBuilder.Build(Runtime, movementRange: movementRange);
        Tick();
    }

    public Runtime Runtime { get; }
    public OnScreenSticks Sticks { get; }
    public Joystick Left => Sticks.Left;
    public Joystick Right => Sticks.Right;

    public float Axis(string name) => Runtime.Input.GetAxis(name);

    public void ChangeMode(int mode, bool throttleReturn)
    {
        Left.ChangeMode(mode, throttleReturn);
        Right.ChangeMode(mode, throttleReturn);
    }

    public static Vector2 At(Joystick stick) => new(stick.Position.X, stick.Position.Y);

    public void Press(Vector2 at, int id = 0) => Send(PointerPhase.Pressed, at, id);
    public void Drag(Vector2 at, int id = 0) => Send(PointerPhase.Dragged, at, id);
    public void Release(Vector2 at, int id = 0) => Send(PointerPhase.Released, at, id);

    /// <summary>Touches the stick's surface at the knob, drags the finger by <paramref name="by"/> and, if asked, lets go.</summary>
    public void Swipe(Joystick stick, Vector2 by, bool release = true)
    {
        var from = At(stick);
        Press(from);
        Drag(from + by);
        if (release) Release(from + by);
    }

    public void Tick() => Runtime.Tick(1f / 60f);

    private void Send(PointerPhase phase, Vector2 at, int id)
    {
        Runtime.Input.EnqueuePointerEvent(new PointerEvent(phase, at, id));
        Tick();
    }

    public void Dispose() => Runtime.Dispose();
}
