using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>
/// Told when a pointer that went down on this object moves, in the frame's input phase; keeps coming while
/// the pointer is held, even after it has left the widget.
/// </summary>
public interface IDragHandler : IPointerHandler
{
    /// <summary>The pointer moved to <see cref="PointerEvent.Position"/> (screen pixels from the lower-left).</summary>
    void OnDrag(PointerEvent e);
}
