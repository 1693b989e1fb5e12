namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The raw values of one device's absolute axes, in the device's own order (ascending axis code),
/// updated frame by frame as the event stream arrives.
/// </summary>
/// <remarks>
/// Values written by <see cref="Stage"/> become visible at the next <see cref="Commit"/> (the driver's
/// SYN_REPORT), so a reader never sees half of a report. After the driver dropped events
/// (SYN_DROPPED) everything up to the next report is discarded and <see cref="NeedsResync"/> is raised
/// so the owner can fetch the current values again.
/// </remarks>
public sealed class EvdevAxisState
{
    private readonly int[] _codes;
    private readonly EvdevAxisRange[] _ranges;
    private readonly sbyte[] _indexOfCode = new sbyte[EvdevCodes.AbsCount];
    private readonly int[] _committed;
    private readonly int[] _pending;
    private bool _hasPending;
    private bool _dropping;

    /// <param name="codes">Axis codes in ascending order, each below <see cref="EvdevCodes.AbsCount"/>.</param>
    /// <param name="ranges">The range of each axis, same order.</param>
    /// <param name="initialValues">The raw value of each axis now, same order.</param>
    public EvdevAxisState(ReadOnlySpan<int> codes, ReadOnlySpan<EvdevAxisRange> ranges, ReadOnlySpan<int> initialValues)
    {
        if (ranges.Length != codes.Length || initialValues.Length != codes.Length)
            throw new ArgumentException("codes, ranges and values must have the same length");
        Array.Fill(_indexOfCode, (sbyte)-1);
        for (int i = 0; i < codes.Length; i++)
        {
            int code = codes[i];
            if (code is < 0 or >= EvdevCodes.AbsCount)
                throw new ArgumentOutOfRangeException(nameof(codes), code, "not an absolute axis code");
            if (i > 0 && code <= codes[i - 1])
                throw new ArgumentException("axis codes must be strictly ascending", nameof(codes));
            _indexOfCode[code] = (sbyte)i;
        }
        _codes = codes.ToArray();
        _ranges = ranges.ToArray();
        _committed = initialValues.ToArray();
        _pending = initialValues.ToArray();
    }

    public int AxisCount => _codes.Length;

    /// <summary>True after a SYN_DROPPED has been followed by its SYN_REPORT; cleared by <see cref="Resync"/>.</summary>
    public bool NeedsResync { get; private set; }

    /// <summary>The axis code of axis <paramref name="index"/>.</summary>
    public int CodeAt(int index) => _codes[index];

    public EvdevAxisRange RangeAt(int index) => _ranges[index];

    /// <summary>The index of the axis with this code, or -1 when the device has no such axis.</summary>
    public int IndexOf(int code) => code is >= 0 and < EvdevCodes.AbsCount ? _indexOfCode[code] : -1;

    /// <summary>The last reported raw value of axis <paramref name="index"/>.</summary>
    public int RawAt(int index) => _committed[index];

    /// <summary>Axis <paramref name="index"/> in [-1, 1]; an index outside the device reads 0.</summary>
    public float Read(int index)
    {
        if ((uint)index >= (uint)_codes.Length)
            return 0f;
        return _ranges[index].Normalise(_committed[index]);
    }

    /// <summary>An EV_ABS event: remembered until the report ends. Unknown codes are ignored.</summary>
    public void Stage(int code, int value)
    {
        if (_dropping)
            return;
        int index = IndexOf(code);
        if (index < 0)
            return;
        _pending[index] = value;
        _hasPending = true;
    }

    /// <summary>SYN_REPORT: the staged values become current, or a drop ends.</summary>
    public void Commit()
    {
        if (_dropping)
        {
            _dropping = false;
            NeedsResync = true;
            return;
        }
        if (!_hasPending)
            return;
        _pending.AsSpan().CopyTo(_committed);
        _hasPending = false;
    }

    /// <summary>SYN_DROPPED: the driver lost events; discard everything up to the next SYN_REPORT.</summary>
    public void Drop()
    {
        _dropping = true;
        _hasPending = false;
        _committed.AsSpan().CopyTo(_pending);
    }

    /// <summary>Sets the current value of an axis from a fresh query (EVIOCGABS) after a drop.</summary>
    public void Resync(int index, int value)
    {
        _committed[index] = value;
        _pending[index] = value;
    }

    /// <summary>Marks the resync after a drop as done.</summary>
    public void EndResync() => NeedsResync = false;
}
