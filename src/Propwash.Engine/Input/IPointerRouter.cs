namespace Propwash.Engine.Input;

/// <summary>Delivers pointer events to widgets (the UI system), in the frame's input phase.</summary>
public interface IPointerRouter
{
    void Route(in PointerEvent e);
}
