namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The range an absolute axis reports through EVIOCGABS, and the mapping of its raw values to [-1, 1].
/// </summary>
/// <remarks>
/// The mapping is linear from <see cref="Minimum"/> (-1) to <see cref="Maximum"/> (+1) and ignores
/// <see cref="Flat"/>: dead zones belong to the game's own input settings. No axis is special: a
/// transmitter's throttle at the bottom reads -1 like any stick at its end stop.
/// </remarks>
public readonly record struct EvdevAxisRange(int Minimum, int Maximum, int Fuzz = 0, int Flat = 0, int Resolution = 0)
{
    /// <summary>True when the range has no extent (maximum not above minimum); such an axis reads 0.</summary>
    public bool IsDegenerate => Maximum <= Minimum;

    /// <summary>
    /// Maps a raw axis value to [-1, 1]: minimum to -1, maximum to +1, linear between, clamped outside.
    /// A degenerate range reads 0.
    /// </summary>
    public float Normalise(int raw)
    {
        if (IsDegenerate)
            return 0f;
        if (raw <= Minimum)
            return -1f;
        if (raw >= Maximum)
            return 1f;
        // In long/double arithmetic: a full 32-bit range (int.MinValue..int.MaxValue) must not overflow.
        double span = (double)((long)Maximum - Minimum);
        double t = ((long)raw - Minimum) / span;
        return (float)(t * 2.0 - 1.0);
    }
}
