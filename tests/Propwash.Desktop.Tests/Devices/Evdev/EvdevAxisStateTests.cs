/*
 * Checks the table behind a device's axes, where codes, ranges and raw values are matched by
 * position and an axis is read by its index, not its code.
 */
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevAxisStateTests
{
    [Fact]
    public void Axes_read_from_their_initial_values_and_unknown_indices_read_zero()
    {
        var state = new EvdevAxisState(
            [EvdevCodes.AbsX, EvdevCodes.AbsThrottle],
            [new EvdevAxisRange(-512, 511), new EvdevAxisRange(0, 255)],
            [511, 0]);

        Assert.Equal(1f, state.Read(0));
        Assert.Equal(-1f, state.Read(1));
        // Only indices 0 and 1 exist. Others read 0 instead of throwing, so the -1 that IndexOf
        // gives for a missing code can go straight to Read.
        Assert.Equal(0f, state.Read(2));
        Assert.Equal(0f, state.Read(-1));
        Assert.Equal(1, state.IndexOf(EvdevCodes.AbsThrottle));
        Assert.Equal(-1, state.IndexOf(EvdevCodes.AbsY));
    }

    [Fact]
    public void Codes_must_be_ascending_axis_codes()
    {
        EvdevAxisRange[] two = [new(0, 1), new(0, 1)];
        // Refused in turn are descending codes, a repeated code, a code past the last axis code
        // 0x3f, and one code for two ranges.
        Assert.Throws<ArgumentException>(() => new EvdevAxisState([1, 0], two, [0, 0]));
        Assert.Throws<ArgumentException>(() => new EvdevAxisState([1, 1], two, [0, 0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new EvdevAxisState([0, 0x40], two, [0, 0]));
        Assert.Throws<ArgumentException>(() => new EvdevAxisState([0], two, [0]));
    }
}
