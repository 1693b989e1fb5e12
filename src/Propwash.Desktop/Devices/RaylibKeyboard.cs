using Propwash.Engine.Input;
using Raylib_cs;

namespace Propwash.Desktop.Devices;

/// <summary>
/// The keyboard through raylib. Presses come from raylib's press queue, drained once a frame in the input
/// phase, so a key pressed and released within one frame still counts, once; such a key also reads as held
/// for that frame. While the window is not focused no key is held or pressed, and a key held when the focus
/// went (an alt-tab mid-climb) stays released until it is let go or pressed again: it must not stay on.
/// </summary>
internal sealed class RaylibKeyboard(IKeyBackend backend) : IKeyboardDevice
{
    // More than a frame's queue can hold (raylib keeps 16); stops a backend that never runs dry.
    private const int MaxPressesPerFrame = 64;

    private static readonly KeyboardKey[] ToRaylibMap = BuildMap();
    private static readonly Key[] FromRaylibMap = BuildReverseMap();

    private readonly bool[] _pressed = new bool[ToRaylibMap.Length];
    private readonly bool[] _releasedByFocusLoss = new bool[ToRaylibMap.Length];
    private bool _focused = true;

    public RaylibKeyboard() : this(new RaylibKeys())
    {
    }

    public bool IsHeld(Key key)
    {
        var k = ToRaylib(key);
        if (k == KeyboardKey.Null || !_focused) return false;
        if (_pressed[(int)key]) return true;
        bool down = backend.IsDown(k);
        if (!_releasedByFocusLoss[(int)key]) return down;
        if (!down) _releasedByFocusLoss[(int)key] = false;
        return false;
    }

    public bool WasPressed(Key key) => ToRaylib(key) != KeyboardKey.Null && _pressed[(int)key];

    public void Poll()
    {
        Array.Clear(_pressed);
        bool focused = backend.IsWindowFocused;
        if (_focused && !focused) Array.Fill(_releasedByFocusLoss, true);
        _focused = focused;
        for (int i = 0; i < MaxPressesPerFrame; i++)
        {
            var k = backend.NextPressed();
            if (k == KeyboardKey.Null) break;
            // Drained even without focus, so no stale press is left for later.
            var key = FromRaylib(k);
            if (!_focused || key == Key.None) continue;
            _pressed[(int)key] = true;
            _releasedByFocusLoss[(int)key] = false;
        }
    }

    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)ToRaylibMap.Length ? ToRaylibMap[(int)key] : KeyboardKey.Null;

    public static Key FromRaylib(KeyboardKey key) => (uint)key < (uint)FromRaylibMap.Length ? FromRaylibMap[(int)key] : Key.None;

    private static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var key in keys) map[(int)key] = Translate(key);
        return map;
    }

    private static Key[] BuildReverseMap()
    {
        var map = new Key[Enum.GetValues<KeyboardKey>().Max(k => (int)k) + 1];
        foreach (var key in Enum.GetValues<Key>())
            if (Translate(key) is var k && k != KeyboardKey.Null) map[(int)k] = key;
        return map;
    }

    private static KeyboardKey Translate(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        _ => KeyboardKey.Null,
    };
}
