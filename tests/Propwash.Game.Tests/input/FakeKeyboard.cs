using Propwash.Engine.Input;

namespace Propwash.Game.Tests.Input;

/// <summary>A keyboard whose held keys a test sets.</summary>
internal sealed class FakeKeyboard : IKeyboardDevice
{
    public HashSet<Key> Held { get; } = new();

    public bool IsHeld(Key key) => Held.Contains(key);

    public bool WasPressed(Key key) => false;

    public void Poll()
    {
    }
}
