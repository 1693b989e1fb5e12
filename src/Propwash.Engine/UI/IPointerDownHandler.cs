using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>Told when a pointer goes down on this object's widget, in the frame's input phase.</summary>
public interface IPointerDownHandler : IPointerHandler
{
    /// <summary>A pointer went down at <see cref="PointerEvent.Position"/> (screen pixels from the lower-left).</summary>
    void OnPointerDown(PointerEvent e);
}
