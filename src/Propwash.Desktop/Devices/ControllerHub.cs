using Propwash.Desktop.Devices.Evdev;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;

namespace Propwash.Desktop.Devices;

/// <summary>
/// Keeps the runtime's controllers current as devices come and go: a scripted controller first (so a script's
/// axes keep their numbers whatever is plugged in), then every joystick-like device evdev can open, then the
/// window library's gamepads that evdev does not read. Evdev reads every axis a device announces; the window
/// library knows only the pads it has a mapping for and reads every other one (radios with gamepad buttons
/// among them) as dead axes, with no way to ask which is which. So on Linux a pad goes to the window library
/// only when evdev cannot open its node (no read permission on /dev/input, say), and elsewhere always; never
/// when evdev found the node of that name to be no controller (a keyboard-and-mouse receiver that also reports
/// absolute X and Y, which the window library takes for a joystick).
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
    private readonly List<IControllerDevice> _wanted = new();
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

    /// <summary>What the plug-in notice adds for a pad the gamepad library reads in evdev's place.</summary>
    public const string PartialRemark = "no access to /dev/input: its sticks may not move; see the log";

    /// <summary>The controllers this hub has given the runtime, in the order they were found.</summary>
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
                    _slots[slot] = new GamepadController(_gamepads, slot, _gamepads.Name(slot).Trim())
                    {
                        // Read this way only when evdev cannot open the pad's node; then its axes may read dead.
                        Remark = _evdev is null ? "" : PartialRemark,
                    };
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

    // Only what changed is added or removed, so every device keeps the numbers the registry gave it.
    private void Rebuild()
    {
        _dirty = false;
        _wanted.Clear();
        if (_scripted is not null) _wanted.Add(_scripted);
        if (_evdev is not null)
        {
            var devices = _evdev.Devices;
            for (int i = 0; i < devices.Count; i++)
            {
                if (!_evdevControllers.TryGetValue(devices[i], out var controller))
                {
                    controller = new EvdevController(devices[i]);
                    _evdevControllers.Add(devices[i], controller);
                }
                _wanted.Add(controller);
            }
            foreach (var gone in _evdevControllers.Keys.Where(d => !Contains(devices, d)).ToList())
                _evdevControllers.Remove(gone);
        }
        foreach (var pad in _slots)
        {
            if (pad is null || EvdevReads(pad.Name) || _evdev?.FoundNotController(pad.Name) == true) continue;
            _wanted.Add(pad);
            if (_evdev is not null && !_order.Contains(pad))
                _log.Info($"{pad.Name}: evdev cannot read it, so the gamepad library does, which reads only the pads it has a mapping for.");
        }

        foreach (var device in _order)
            if (!_wanted.Contains(device)) _input.RemoveController(device);
        foreach (var device in _wanted) _input.AddController(device);
        _order.Clear();
        _order.AddRange(_wanted);
    }

    private bool EvdevReads(string name)
    {
        if (_evdev is null) return false;
        var devices = _evdev.Devices;
        for (int i = 0; i < devices.Count; i++)
            if (string.Equals(devices[i].Name.Trim(), name.Trim(), StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Contains(IReadOnlyList<EvdevDevice> devices, EvdevDevice device)
    {
        for (int i = 0; i < devices.Count; i++)
            if (ReferenceEquals(devices[i], device)) return true;
        return false;
    }
}
