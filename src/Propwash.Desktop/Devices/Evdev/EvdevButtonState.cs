namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The buttons of one device (its BTN_* codes in ascending order, the first 64), held and pressed. A press is
/// remembered until <see cref="BeginFrame"/>, so one shorter than a frame still counts. A d-pad the driver reports
/// as a hat counts as four more buttons after them (up, down, left, right, with the BTN_DPAD_* codes), pressed
/// when the hat leaves the centre that way, so it can be bound and walk menus like any d-pad.
/// </summary>
public sealed class EvdevButtonState
{
    public const int MaxButtons = 64;

    private readonly int[] _codes;
    private readonly sbyte[] _indexOfCode = new sbyte[EvdevCodes.KeyCount];

    private static readonly int[] HatCodes = [EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadDown, EvdevCodes.BtnDpadLeft, EvdevCodes.BtnDpadRight];

    private readonly int _hatFirst = -1;

    /// <param name="codes">Button codes in ascending order (at most the first <see cref="MaxButtons"/> are used).</param>
    /// <param name="hatDpad">True when the device's d-pad is a hat (ABS_HAT0X and ABS_HAT0Y) and no BTN_DPAD_* buttons.</param>
    public EvdevButtonState(ReadOnlySpan<int> codes, bool hatDpad = false)
    {
        var own = codes[..Math.Min(codes.Length, MaxButtons)];
        // The hat's buttons come after the device's own, so those keep their numbers (and their bindings).
        bool hat = hatDpad && own.Length + HatCodes.Length <= MaxButtons;
        _codes = hat ? [.. own, .. HatCodes] : own.ToArray();
        if (hat) _hatFirst = own.Length;
        Array.Fill(_indexOfCode, (sbyte)-1);
        for (int i = 0; i < _codes.Length; i++) _indexOfCode[_codes[i]] = (sbyte)i;
    }

    public int Count => _codes.Length;

    /// <summary>The BTN_* code of button <paramref name="index"/>.</summary>
    public int CodeAt(int index) => _codes[index];

    public ulong Held { get; private set; }

    public ulong Pressed { get; private set; }

    /// <summary>An EV_KEY event: 1 down, 0 up, 2 auto-repeat (not a new press). Codes the device lacks are ignored.</summary>
    public void Set(int code, int value)
    {
        if ((uint)code >= EvdevCodes.KeyCount || _indexOfCode[code] < 0) return;
        ulong bit = 1UL << _indexOfCode[code];
        if (value == 0) Held &= ~bit;
        else
        {
            if (value == 1 && (Held & bit) == 0) Pressed |= bit;
            Held |= bit;
        }
    }

    /// <summary>Sets what is held from the driver's key state bitmap (EVIOCGKEY), without counting presses.</summary>
    public void Resync(ReadOnlySpan<byte> keyStateBits)
    {
        ulong held = 0;
        for (int i = 0; i < _codes.Length; i++)
        {
            int code = _codes[i];
            if (code >> 3 < keyStateBits.Length && (keyStateBits[code >> 3] & (1 << (code & 7))) != 0) held |= 1UL << i;
        }
        Held = held;
    }

    /// <summary>
    /// Follows the hat after a report (<paramref name="countPresses"/>), or after a fresh query without counting
    /// presses. A direction is held while its axis is past half way, so a hat of any announced range reads alike.
    /// </summary>
    public void FollowHat(EvdevAxisState axes, bool countPresses)
    {
        if (_hatFirst < 0) return;
        float x = axes.Read(axes.IndexOf(EvdevCodes.AbsHat0X)), y = axes.Read(axes.IndexOf(EvdevCodes.AbsHat0Y));
        SetHat(0, y < -0.5f, countPresses);
        SetHat(1, y > 0.5f, countPresses);
        SetHat(2, x < -0.5f, countPresses);
        SetHat(3, x > 0.5f, countPresses);
    }

    private void SetHat(int direction, bool down, bool countPresses)
    {
        ulong bit = 1UL << (_hatFirst + direction);
        if (!down) Held &= ~bit;
        else
        {
            if (countPresses && (Held & bit) == 0) Pressed |= bit;
            Held |= bit;
        }
    }

    /// <summary>Starts a frame: presses of the previous frame are forgotten.</summary>
    public void BeginFrame() => Pressed = 0;
}
