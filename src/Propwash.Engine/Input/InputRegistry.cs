using System.Globalization;

namespace Propwash.Engine.Input;

/// <summary>
/// Named analogue axes, virtual axes, keys and pointer events of one runtime. Polled in the frame's input
/// phase. "Joystick 1" … "Joystick 28" read the axes of connected controllers in device order; a
/// registered virtual axis of a name wins over a device axis; any other name reads 0. Reading allocates nothing.
/// </summary>
public sealed class InputRegistry
{
    /// <summary>Highest "Joystick N" number.</summary>
    public const int MaxJoystickAxes = 28;

    private static readonly Dictionary<string, int> JoystickAxisIndex = BuildJoystickNames();

    private readonly List<IControllerDevice> _controllers = new();
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Queue<PointerEvent> _pointerEvents = new();

    /// <summary>Connected controllers in device order.</summary>
    public IReadOnlyList<IControllerDevice> Controllers => _controllers;

    public IKeyboardDevice? Keyboard { get; set; }

    /// <summary>Receives pointer events in the input phase (the UI system).</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>The device's language as a two-letter code ("en", "ru", …).</summary>
    public string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The axis name of a joystick axis number (1-based), e.g. "Joystick 3".</summary>
    public static string JoystickAxisName(int number) => "Joystick " + number.ToString(CultureInfo.InvariantCulture);

    public void AddController(IControllerDevice device)
    {
        if (!_controllers.Contains(device)) _controllers.Add(device);
    }

    public void RemoveController(IControllerDevice device) => _controllers.Remove(device);

    /// <summary>Current value of a named axis; 0 for an unknown or empty name.</summary>
    public float GetAxis(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0f;
        if (_virtualAxes.Count > 0 && _virtualAxes.TryGetValue(name, out float v)) return v;
        return JoystickAxisIndex.TryGetValue(name, out int index) ? ReadJoystickAxis(index) : 0f;
    }

    /// <summary>
    /// The connected controller whose axis the name reads, or null when no connected device provides it (an
    /// unknown or empty name, or a number beyond the connected devices' axes). Virtual axes are not devices.
    /// </summary>
    public IControllerDevice? DeviceProviding(string? name)
    {
        if (string.IsNullOrEmpty(name) || !JoystickAxisIndex.TryGetValue(name, out int index)) return null;
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsConnected) continue;
            if (index < c.AxisCount) return c;
            index -= c.AxisCount;
        }
        return null;
    }

    /// <summary>How many "Joystick N" axes the connected controllers provide (at most 28).</summary>
    public int JoystickAxisCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _controllers.Count; i++)
                if (_controllers[i].IsConnected) total += _controllers[i].AxisCount;
            return Math.Min(total, MaxJoystickAxes);
        }
    }

    /// <summary>Registers a virtual axis (value 0). Registering an existing name keeps its value.</summary>
    public void RegisterVirtualAxis(string name) => _virtualAxes.TryAdd(name, 0f);

    public bool IsVirtualAxisRegistered(string name) => _virtualAxes.ContainsKey(name);

    /// <summary>Sets a registered virtual axis; an unregistered name is ignored.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (_virtualAxes.ContainsKey(name)) _virtualAxes[name] = value;
    }

    public void UnregisterVirtualAxis(string name) => _virtualAxes.Remove(name);

    public bool IsKeyHeld(Key key) => Keyboard?.IsHeld(key) ?? false;

    public bool WasKeyPressed(Key key) => Keyboard?.WasPressed(key) ?? false;

    /// <summary>Queues a pointer event for the next input phase (devices and keyboard fingers call this).</summary>
    public void EnqueuePointerEvent(in PointerEvent e) => _pointerEvents.Enqueue(e);

    internal void Poll()
    {
        for (int i = 0; i < _controllers.Count; i++) _controllers[i].Poll();
        Keyboard?.Poll();
        while (_pointerEvents.TryDequeue(out var e)) PointerRouter?.Route(e);
    }

    private float ReadJoystickAxis(int index)
    {
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsConnected) continue;
            if (index < c.AxisCount)
            {
                float value = c.ReadAxis(index);
                // A broken axis must not push NaN into the flight model.
                return float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            }
            index -= c.AxisCount;
        }
        return 0f;
    }

    private static Dictionary<string, int> BuildJoystickNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int n = 1; n <= MaxJoystickAxes; n++) names[JoystickAxisName(n)] = n - 1;
        return names;
    }
}
