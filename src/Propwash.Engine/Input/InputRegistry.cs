using System.Globalization;

namespace Propwash.Engine.Input;

/// <summary>
/// Named analogue axes, virtual axes, keys and pointer events of one runtime. Controllers are read at the
/// start of each frame, before the physics steps; keys and pointer events in the frame's input phase. "Joystick 1" … "Joystick 28" read the axes of connected controllers: each device gets a block of
/// numbers (its axes in its own order) when it first connects and keeps it for the whole run, away or not, so an
/// unplugged radio's numbers read 0 instead of passing to the next device. A device that returns (the same
/// vendor, product, name and serial, in any port) gets its own block back; a new device takes the lowest free
/// numbers; when they run out, the block of the device away longest is given up. A registered virtual axis of a
/// name wins over a device axis; any other name reads 0. An axis with a learned travel
/// (<see cref="SetCalibration"/>) reads through it. Reading allocates nothing.
/// </summary>
public sealed class InputRegistry
{
    /// <summary>Highest "Joystick N" number.</summary>
    public const int MaxJoystickAxes = 28;

    private static readonly Dictionary<string, int> JoystickAxisIndex = BuildJoystickNames();

    private readonly List<IControllerDevice> _controllers = new();
    private readonly List<Block> _blocks = new();
    private readonly Block?[] _owner = new Block?[MaxJoystickAxes];
    private readonly AxisCalibration?[] _calibration = new AxisCalibration?[MaxJoystickAxes];
    private readonly List<(Key Key, ControllerIdentity Device, int Button)> _keyButtons = new();
    private readonly bool[] _keyHeldByButton = new bool[KeyCount];
    private readonly bool[] _keyPressedByButton = new bool[KeyCount];
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Queue<PointerEvent> _pointerEvents = new();
    private long _departures;

    /// <summary>Controllers added and not removed, in the order they were added.</summary>
    public IReadOnlyList<IControllerDevice> Controllers => _controllers;

    public IKeyboardDevice? Keyboard { get; set; }

    /// <summary>Receives pointer events in the input phase (the UI system).</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>The device's language as a two-letter code ("en", "ru", …).</summary>
    public string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The axis name of a joystick axis number (1-based), e.g. "Joystick 3".</summary>
    public static string JoystickAxisName(int number) => "Joystick " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of a "Joystick N" name, or 0 for any other name.</summary>
    public static int JoystickNumber(string? name) =>
        !string.IsNullOrEmpty(name) && JoystickAxisIndex.TryGetValue(name, out int index) ? index + 1 : 0;

    /// <summary>
    /// Adds a controller and gives it its numbers: its own block if it was here before (or was reserved), else
    /// the lowest free numbers. Adding a device already added does nothing.
    /// </summary>
    public void AddController(IControllerDevice device)
    {
        if (_controllers.Contains(device)) return;
        _controllers.Add(device);
        Place(device);
    }

    /// <summary>Removes a controller; its numbers stay its own, reading 0 until it returns.</summary>
    public void RemoveController(IControllerDevice device)
    {
        if (!_controllers.Remove(device)) return;
        foreach (var block in _blocks)
        {
            if (!ReferenceEquals(block.Device, device)) continue;
            block.Device = null;
            block.AwaySince = ++_departures;
        }
    }

    /// <summary>
    /// Removes a controller and gives its numbers up at once, as if it had never been here: for a stand-in that
    /// ends for good (the autopilot once its race is over), whose numbers no device should wait for. It may be
    /// called from the device's own <see cref="IControllerDevice.Poll"/>.
    /// </summary>
    public void Forget(IControllerDevice device)
    {
        var held = _blocks.FindAll(b => ReferenceEquals(b.Device, device));
        RemoveController(device);
        foreach (var block in held) Release(block);
    }

    /// <summary>
    /// Keeps numbers <paramref name="firstNumber"/> … for a device that is not here yet (one bound in an earlier
    /// run), so it gets them whenever it arrives, in whatever order devices are found. False, changing nothing,
    /// when the numbers are out of range or a connected device of another identity holds one of them.
    /// </summary>
    public bool Reserve(ControllerIdentity identity, int firstNumber, int count)
    {
        int first = firstNumber - 1;
        if (count <= 0 || first < 0 || first + count > MaxJoystickAxes) return false;
        for (int i = first; i < first + count; i++)
            if (_owner[i] is { } held && !held.Identity.IsSameDevice(identity) && held.Device is not null) return false;
        var own = _blocks.Find(b => b.Identity.IsSameDevice(identity));
        if (own is not null && own.First == first && own.Count >= count) return true;
        if (own is not null && own.Device is not null) return false;
        if (own is not null) Release(own);
        for (int i = first; i < first + count; i++)
            if (_owner[i] is { } away) Release(away);
        Claim(new Block(identity, first, count) { AwaySince = 0 });
        return true;
    }

    /// <summary>The block that holds a "Joystick N" name, or null when the name is no device's.</summary>
    public JoystickBlock? BlockOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || !JoystickAxisIndex.TryGetValue(name, out int index) || _owner[index] is not { } b) return null;
        return b.Public;
    }

    /// <summary>The block of a device added to this registry, or null.</summary>
    public JoystickBlock? BlockOf(IControllerDevice device)
    {
        foreach (var b in _blocks)
            if (ReferenceEquals(b.Device, device)) return b.Public;
        return null;
    }

    /// <summary>Every block, present or away, in number order.</summary>
    public IEnumerable<JoystickBlock> Blocks => _blocks.OrderBy(b => b.First).Select(b => b.Public);

    /// <summary>Current value of a named axis; 0 for an unknown or empty name.</summary>
    public float GetAxis(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0f;
        if (_virtualAxes.Count > 0 && _virtualAxes.TryGetValue(name, out float v)) return v;
        if (!JoystickAxisIndex.TryGetValue(name, out int index)) return 0f;
        float raw = ReadJoystickAxis(index);
        return _calibration[index] is { } c ? c.Apply(raw) : raw;
    }

    /// <summary>A "Joystick N" axis as the device reads it over the range it announces, without its learned travel.</summary>
    public float GetRawAxis(string? name) =>
        !string.IsNullOrEmpty(name) && JoystickAxisIndex.TryGetValue(name, out int index) ? ReadJoystickAxis(index) : 0f;

    /// <summary>Sets (or, with null, clears) the learned travel of a "Joystick N" axis; an unusable one clears it.</summary>
    public void SetCalibration(string? name, AxisCalibration? calibration)
    {
        if (string.IsNullOrEmpty(name) || !JoystickAxisIndex.TryGetValue(name, out int index)) return;
        _calibration[index] = calibration is { IsUsable: true } ? calibration : null;
    }

    /// <summary>The learned travel of a "Joystick N" axis, or null.</summary>
    public AxisCalibration? CalibrationOf(string? name) =>
        !string.IsNullOrEmpty(name) && JoystickAxisIndex.TryGetValue(name, out int index) ? _calibration[index] : null;

    /// <summary>
    /// The connected controller whose axis the name reads, or null when no connected device provides it (an
    /// unknown or empty name, a number no device holds, or the numbers of a device that is away). Virtual axes
    /// are not devices.
    /// </summary>
    public IControllerDevice? DeviceProviding(string? name)
    {
        if (string.IsNullOrEmpty(name) || !JoystickAxisIndex.TryGetValue(name, out int index)) return null;
        return Provider(index);
    }

    /// <summary>How many "Joystick N" axes the connected controllers provide (at most 28).</summary>
    public int JoystickAxisCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < MaxJoystickAxes; i++)
                if (Provider(i) is not null) total++;
            return total;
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

    /// <summary>True while the key, or a controller button standing for it (<see cref="BindKey"/>, or a gamepad's own: <see cref="IControllerDevice.MenuKeyOf"/>), is held.</summary>
    public bool IsKeyHeld(Key key) => (Keyboard?.IsHeld(key) ?? false) || (InKeyRange(key) && _keyHeldByButton[(int)key]);

    /// <summary>True in the frame the key, or a controller button standing for it, went down; once per press.</summary>
    public bool WasKeyPressed(Key key) => (Keyboard?.WasPressed(key) ?? false) || (InKeyRange(key) && _keyPressedByButton[(int)key]);

    /// <summary>
    /// Lets button <paramref name="button"/> of a device stand for <paramref name="key"/> whenever that device is
    /// connected, so a pilot can reach the game's keys without letting go of the radio. A key may have several.
    /// A bound button stands for its bound key only, not for the one it gives by default (<see cref="IControllerDevice.MenuKeyOf"/>).
    /// </summary>
    public void BindKey(Key key, ControllerIdentity device, int button)
    {
        if (InKeyRange(key) && button is >= 0 and < 64) _keyButtons.Add((key, device, button));
    }

    /// <summary>Forgets every button bound to a key.</summary>
    public void ClearKeyBindings()
    {
        _keyButtons.Clear();
        Array.Clear(_keyHeldByButton);
        Array.Clear(_keyPressedByButton);
    }

    /// <summary>The first connected device with a button that went down this frame, and that button; false when none did.</summary>
    public bool FirstButtonPressed(out IControllerDevice? device, out int button)
    {
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            ulong pressed = c.IsConnected ? c.ButtonsPressed : 0;
            if (pressed == 0) continue;
            device = c;
            button = System.Numerics.BitOperations.TrailingZeroCount(pressed);
            return true;
        }
        device = null;
        button = -1;
        return false;
    }

    /// <summary>Queues a pointer event for the next input phase (devices and keyboard fingers call this).</summary>
    public void EnqueuePointerEvent(in PointerEvent e) => _pointerEvents.Enqueue(e);

    /// <summary>Reads every controller once; the frame's first step, so the physics steps fly on this frame's sticks.</summary>
    internal void PollControllers()
    {
        for (int i = 0; i < _controllers.Count; i++)
        {
            var device = _controllers[i];
            device.Poll();
            // A device that left from its own poll: the next one has moved into its place.
            if (i < _controllers.Count && !ReferenceEquals(_controllers[i], device)) i--;
        }
    }

    /// <summary>The input phase: keyboard, buttons standing for keys (as the controllers read this frame), pointer events.</summary>
    internal void Poll()
    {
        Keyboard?.Poll();
        PollKeyButtons();
        while (_pointerEvents.TryDequeue(out var e)) PointerRouter?.Route(e);
    }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private static bool InKeyRange(Key key) => (uint)key < (uint)KeyCount;

    private void PollKeyButtons()
    {
        Array.Clear(_keyHeldByButton);
        Array.Clear(_keyPressedByButton);
        foreach (var (key, identity, button) in _keyButtons)
        {
            for (int i = 0; i < _controllers.Count; i++)
            {
                var c = _controllers[i];
                if (!c.IsConnected || !c.Identity.IsSameDevice(identity)) continue;
                ulong bit = 1UL << button;
                if ((c.ButtonsHeld & bit) != 0) _keyHeldByButton[(int)key] = true;
                if ((c.ButtonsPressed & bit) != 0) _keyPressedByButton[(int)key] = true;
            }
        }
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsConnected) continue;
            ulong held = c.ButtonsHeld, pressed = c.ButtonsPressed;
            for (ulong down = held | pressed; down != 0; down &= down - 1)
            {
                int button = System.Numerics.BitOperations.TrailingZeroCount(down);
                var key = c.MenuKeyOf(button);
                if (key == Key.None || !InKeyRange(key) || IsBound(c, button)) continue;
                if ((held & (1UL << button)) != 0) _keyHeldByButton[(int)key] = true;
                if ((pressed & (1UL << button)) != 0) _keyPressedByButton[(int)key] = true;
            }
        }
    }

    private bool IsBound(IControllerDevice device, int button)
    {
        foreach (var (_, identity, bound) in _keyButtons)
            if (bound == button && device.Identity.IsSameDevice(identity)) return true;
        return false;
    }

    private IControllerDevice? Provider(int index)
    {
        if (_owner[index] is not { Device: { IsConnected: true } device } block) return null;
        return index - block.First < device.AxisCount ? device : null;
    }

    private float ReadJoystickAxis(int index)
    {
        if (Provider(index) is not { } device) return 0f;
        float value = device.ReadAxis(index - _owner[index]!.First);
        // A broken axis must not push NaN into the flight model.
        return float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    private void Place(IControllerDevice device)
    {
        var identity = device.Identity;
        int count = Math.Min(device.AxisCount, MaxJoystickAxes);
        // Its own block: the same device away (or reserved); of identical devices without a serial, the one last in this port.
        Block? own = null;
        foreach (var b in _blocks)
        {
            if (!b.Identity.IsSameDevice(identity) || b.Device is { IsConnected: true }) continue;
            if (own is null || (b.Identity.Location == identity.Location && own.Identity.Location != identity.Location)) own = b;
        }
        if (own is not null)
        {
            own.Device = device;
            own.Identity = identity;
            Grow(own, count);
            return;
        }
        if (count == 0) return;
        int first;
        while ((first = FindGap(count)) < 0)
        {
            Block? oldest = null;
            foreach (var b in _blocks)
                if (b.Device is null && b.Count > 0 && (oldest is null || b.AwaySince < oldest.AwaySince)) oldest = b;
            if (oldest is null) break;
            Release(oldest);
        }
        if (first < 0)
        {
            // Every number is held by a device that is here: the newcomer gets what is left, perhaps nothing.
            (first, count) = LargestGap();
            if (count == 0) return;
        }
        Claim(new Block(identity, first, count) { Device = device });
    }

    // A returning device with more axes than before takes the numbers after its block while they are free.
    private void Grow(Block block, int count)
    {
        while (block.Count < count && block.First + block.Count < MaxJoystickAxes && _owner[block.First + block.Count] is null)
        {
            _owner[block.First + block.Count] = block;
            block.Count++;
        }
    }

    private int FindGap(int count)
    {
        int run = 0;
        for (int i = 0; i < MaxJoystickAxes; i++)
        {
            run = _owner[i] is null ? run + 1 : 0;
            if (run == count) return i - count + 1;
        }
        return -1;
    }

    private (int First, int Count) LargestGap()
    {
        int bestFirst = 0, best = 0, run = 0;
        for (int i = 0; i < MaxJoystickAxes; i++)
        {
            run = _owner[i] is null ? run + 1 : 0;
            if (run > best) (best, bestFirst) = (run, i - run + 1);
        }
        return (bestFirst, best);
    }

    private void Claim(Block block)
    {
        _blocks.Add(block);
        for (int i = block.First; i < block.First + block.Count; i++) _owner[i] = block;
    }

    private void Release(Block block)
    {
        _blocks.Remove(block);
        for (int i = 0; i < MaxJoystickAxes; i++)
            if (ReferenceEquals(_owner[i], block))
            {
                _owner[i] = null;
                _calibration[i] = null;
            }
    }

    private sealed class Block(ControllerIdentity identity, int first, int count)
    {
        public ControllerIdentity Identity = identity;
        public readonly int First = first;
        public int Count = count;
        public IControllerDevice? Device;
        public long AwaySince;

        public JoystickBlock Public => new(Identity, First + 1, Count, Device);
    }

    private static Dictionary<string, int> BuildJoystickNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int n = 1; n <= MaxJoystickAxes; n++) names[JoystickAxisName(n)] = n - 1;
        return names;
    }
}
