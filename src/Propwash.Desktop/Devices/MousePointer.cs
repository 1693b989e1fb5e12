using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.UI;

namespace Propwash.Desktop.Devices;

/// <summary>
/// Turns the mouse's left button into pointer events for the engine: pressed, dragged (only when it moved) and
/// released, in pixels from the lower-left corner. Pointer id 0 is the mouse. A press acts on its edge as the
/// window library reports it: a button already held when it came into the window (a drag from outside, a
/// press before the focus came) presses nothing. Losing the window's focus lets a held press go without a click.
/// </summary>
internal sealed class MousePointer
{
    public const int PointerId = 0;

    private bool _down;
    private Vector2 _last;

    /// <summary>Where the pointer is now, from the lower-left (for hover looks).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// Feeds one frame's mouse state: <paramref name="topLeftPixels"/> as the window reports it (from the top-left),
    /// the window's height, whether the left button went down since the last frame and whether it is held now,
    /// and whether the window has the focus.
    /// </summary>
    public void Update(InputRegistry input, UiSystem ui, Vector2 topLeftPixels, int screenHeight, bool pressedEdge, bool buttonDown,
        bool focused = true)
    {
        var p = new Vector2(topLeftPixels.X, screenHeight - topLeftPixels.Y);
        Position = p;
        if (!focused)
        {
            if (_down) ui.CancelPointer(PointerId, p);
            _down = false;
        }
        else if (pressedEdge)
        {
            // A release we never saw (both edges fell between two frames) ends the old press first.
            if (_down) input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, _last, PointerId));
            input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, p, PointerId));
            // A library that reports a press already let go gets its click now.
            if (!buttonDown) input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, p, PointerId));
            _down = buttonDown;
        }
        else if (_down && buttonDown)
        {
            if (p != _last) input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Dragged, p, PointerId));
        }
        else if (_down)
        {
            input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, p, PointerId));
            _down = false;
        }
        _last = p;
    }
}
