using Propwash.Desktop.Devices.Evdev;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;

namespace Propwash.Desktop.Devices;

/// <summary>
/// Keeps the runtime's controller list in device order as devices come and go: a scripted controller first
/// (so a script's axes keep their numbers whatever is plugged in), then the window library's gamepads, then
/// evdev joysticks and transmitters. A device both see is counted once: a gamepad layout stays with the
/// gamepad library, which maps it; anything else is read through evdev, since the gamepad library has no
/// mapping for it and would report dead axes.
/// </summary>
internal sealed class ControllerHub : IDisposable
{
    private readonly InputRegistry _input;
    private readonly IGamepadBackend? _gamepads;
    private readonly EvdevControllerSource? _evdev;
    private readonly IControllerDevice? _scripted;
    private readonly Log _log;
    private readonly GamepadController?[] _slots;
    private readonly Dictionary<EvdevDevice, EvdevController> _evdevControllers = new(ReferenceEqualityComparer.Instance);
    private readonly List<IControllerDevice> _order = new();
    private bool _dirty = true;

    public ControllerHub(InputRegistry input, Log log, IGamepadBackend? gamepads, EvdevControllerSource? evdev, IControllerDevice? scripted)
    {
        _input = input;
        _log = log;
        _gamepads = gamepads;
        _evdev = evdev;
        _scripted = scripted;
        _slots = new GamepadController?[gamepads?.SlotCount ?? 0];
        if (evdev is not null) evdev.DevicesChanged += () => _dirty = true;
    }

    /// <summary>The controllers in the order their axes are numbered.</summary>
    public IReadOnlyList<IControllerDevice> Order => _order;

    /// <summary>Once a frame, before the runtime's tick: reads evdev events, notices plugs and unplugs.</summary>
    public void Update()
    {
        _evdev?.Poll();
        if (_gamepads is not null)
        {
            for (int slot = 0; slot < _slots.Length; slot++)
            {
                bool available = _gamepads.IsAvailable(slot);
                if (available == _slots[slot] is not null) continue;
                if (available)
                {
                    _slots[slot] = new GamepadController(_gamepads, slot, _gamepads.Name(slot).Trim());
                    _log.Info($"Gamepad connected: {_slots[slot]!.Name} (slot {slot + 1})");
                }
                else
                {
                    _log.Info($"Gamepad disconnected: {_slots[slot]!.Name} (slot {slot + 1})");
                    _slots[slot] = null;
                }
                _dirty = true;
            }
        }
        if (_dirty) Rebuild();
    }

    public void Dispose() => _evdev?.Dispose();

    private void Rebuild()
    {
        _dirty = false;
        foreach (var device in _order) _input.RemoveController(device);
        _order.Clear();
        if (_scripted is not null) _order.Add(_scripted);

        foreach (var pad in _slots)
            if (pad is not null && !EvdevReadsIt(pad.Name)) _order.Add(pad);

        if (_evdev is not null)
        {
            var devices = _evdev.Devices;
            for (int i = 0; i < devices.Count; i++)
            {
                var device = devices[i];
                if (device.LooksLikeGamepad && GamepadLibraryHas(device.Name)) continue;
                if (!_evdevControllers.TryGetValue(device, out var controller))
                {
                    controller = new EvdevController(device);
                    _evdevControllers.Add(device, controller);
                }
                _order.Add(controller);
            }
            // Forget wrappers of devices that went away.
            if (_evdevControllers.Count > devices.Count)
            {
                foreach (var gone in _evdevControllers.Keys.Where(d => !d.IsConnected || !Contains(devices, d)).ToList())
                    _evdevControllers.Remove(gone);
            }
        }
        foreach (var device in _order) _input.AddController(device);
    }

    /// <summary>An evdev device of this name that is not a gamepad: evdev reads it, not the gamepad library.</summary>
    private bool EvdevReadsIt(string name)
    {
        if (_evdev is null) return false;
        var devices = _evdev.Devices;
        for (int i = 0; i < devices.Count; i++)
            if (!devices[i].LooksLikeGamepad && SameName(devices[i].Name, name)) return true;
        return false;
    }

    private bool GamepadLibraryHas(string name)
    {
        foreach (var pad in _slots)
            if (pad is not null && SameName(pad.Name, name)) return true;
        return false;
    }

    private static bool Contains(IReadOnlyList<EvdevDevice> devices, EvdevDevice device)
    {
        for (int i = 0; i < devices.Count; i++)
            if (ReferenceEquals(devices[i], device)) return true;
        return false;
    }

    private static bool SameName(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.Ordinal);
}
