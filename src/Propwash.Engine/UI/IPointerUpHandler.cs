using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>Told when a pointer that went down on this object comes up, wherever it is then, in the input phase.</summary>
public interface IPointerUpHandler : IPointerHandler
{
    /// <summary>The pointer came up at <see cref="PointerEvent.Position"/> (screen pixels from the lower-left).</summary>
    void OnPointerUp(PointerEvent e);
}
