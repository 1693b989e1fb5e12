using Raylib_cs;

namespace Propwash.Desktop.Devices;

/// <summary>Raylib's keyboard: its queue of key presses (filled as the window's events arrive) and held keys.</summary>
internal sealed class RaylibKeys : IKeyBackend
{
    public KeyboardKey NextPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsWindowFocused => Raylib.IsWindowFocused();
}
