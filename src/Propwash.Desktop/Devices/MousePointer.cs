using System.Numerics;
using Propwash.Engine.Input;

namespace Propwash.Desktop.Devices;

/// <summary>
/// Turns the mouse's left button into pointer events for the engine: pressed, dragged (only when it moved) and
/// released, in pixels from the lower-left corner. Pointer id 0 is the mouse.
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
    /// the window's height, and whether the left button is held.
    /// </summary>
    public void Update(InputRegistry input, Vector2 topLeftPixels, int screenHeight, bool buttonDown)
    {
        var p = new Vector2(topLeftPixels.X, screenHeight - topLeftPixels.Y);
        Position = p;
        if (buttonDown && !_down)
        {
            input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, p, PointerId));
        }
        else if (buttonDown && _down)
        {
            if (p != _last) input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Dragged, p, PointerId));
        }
        else if (!buttonDown && _down)
        {
            input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, p, PointerId));
        }
        _down = buttonDown;
        _last = p;
    }
}
