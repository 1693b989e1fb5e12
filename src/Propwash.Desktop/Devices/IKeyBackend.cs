using Raylib_cs;

namespace Propwash.Desktop.Devices;

/// <summary>The window library's keyboard state (raylib's, or a test's stand-in).</summary>
internal interface IKeyBackend
{
    /// <summary>The next key from the queue of presses since the last frame, or <see cref="KeyboardKey.Null"/> when it is empty.</summary>
    KeyboardKey NextPressed();

    bool IsDown(KeyboardKey key);

    bool IsWindowFocused { get; }
}
