namespace Propwash.Engine.UI;

/// <summary>
/// Marks a component that takes pointer events. An object holding a running component of this kind catches
/// the pointer (see <see cref="UiSystem"/>) even without an <see cref="Image"/>. Implement one of
/// <see cref="IPointerDownHandler"/>, <see cref="IDragHandler"/>, <see cref="IPointerUpHandler"/> or
/// <see cref="IPointerClickHandler"/> rather than this alone.
/// </summary>
public interface IPointerHandler
{
}
