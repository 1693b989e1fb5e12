namespace Propwash.Engine.Input;

/// <summary>The keyboard: which keys are held right now, and which went down this frame.</summary>
public interface IKeyboardDevice
{
    bool IsHeld(Key key);

    bool WasPressed(Key key);

    void Poll();
}
