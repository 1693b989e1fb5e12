using Propwash.Engine.Input;

namespace Propwash.Testing;

/// <summary>A keyboard whose held keys a test sets; <see cref="Tap"/> makes a key read as pressed in the next frame.</summary>
public sealed class ManualKeyboard : IKeyboardDevice
{
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<Key> _pressed = new();

    public HashSet<Key> Held { get; } = new();

    public void Tap(Key key) => _tapped.Add(key);

    public bool IsHeld(Key key) => Held.Contains(key);

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public void Poll()
    {
        _pressed.Clear();
        _pressed.UnionWith(_tapped);
        _tapped.Clear();
    }
}
