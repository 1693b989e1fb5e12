using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>
/// Told of a click: a pointer went down and came up on this same object. Runs right after
/// <see cref="IPointerUpHandler.OnPointerUp"/>; a pointer dragged off before it comes up clicks nothing.
/// </summary>
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(PointerEvent e);
}
