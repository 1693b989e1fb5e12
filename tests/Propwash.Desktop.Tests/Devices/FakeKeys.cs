using Propwash.Desktop.Devices;
using Raylib_cs;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>A keyboard as the window library would report it between two frames, driven by the test.</summary>
internal sealed class FakeKeys : IKeyBackend
{
    private readonly Queue<KeyboardKey> _presses = new();
    private readonly HashSet<KeyboardKey> _down = new();

    public bool IsWindowFocused { get; set; } = true;

    /// <summary>The key went down (and stays down).</summary>
    public void Press(KeyboardKey key)
    {
        _presses.Enqueue(key);
        _down.Add(key);
    }

    public void Release(KeyboardKey key) => _down.Remove(key);

    /// <summary>Pressed and let go before the frame saw it held.</summary>
    public void Tap(KeyboardKey key) => _presses.Enqueue(key);

    /// <summary>What the library does at the end of a frame: the press queue starts empty again.</summary>
    public void EndFrame() => _presses.Clear();

    public KeyboardKey NextPressed() => _presses.TryDequeue(out var key) ? key : KeyboardKey.Null;

    public bool IsDown(KeyboardKey key) => _down.Contains(key);
}
