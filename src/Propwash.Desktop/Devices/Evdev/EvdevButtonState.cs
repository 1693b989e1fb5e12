namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The buttons of one device (its BTN_* codes in ascending order, the first 64), held and pressed. A press is
/// remembered until <see cref="BeginFrame"/>, so one shorter than a frame still counts.
/// </summary>
public sealed class EvdevButtonState
{
    public const int MaxButtons = 64;

    private readonly int[] _codes;
    private readonly sbyte[] _indexOfCode = new sbyte[EvdevCodes.KeyCount];

    /// <param name="codes">Button codes in ascending order (at most the first <see cref="MaxButtons"/> are used).</param>
    public EvdevButtonState(ReadOnlySpan<int> codes)
    {
        _codes = codes[..Math.Min(codes.Length, MaxButtons)].ToArray();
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

    /// <summary>Starts a frame: presses of the previous frame are forgotten.</summary>
    public void BeginFrame() => Pressed = 0;
}
