/*
 * Pins how a raw axis value becomes a number from -1 to 1: the minimum gives -1, the maximum 1,
 * values outside are clamped, and a range whose maximum is not above its minimum gives 0.
 */
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevAxisRangeTests
{
    [Theory]
    // 11-bit USB joystick, 0..2047
    [InlineData(0, 2047, 0, -1f)]
    [InlineData(0, 2047, 2047, 1f)]
    [InlineData(0, 2047, 1024, 0.000489f)]
    [InlineData(0, 2047, 512, -0.499756f)]
    // signed 10-bit, -512..511
    [InlineData(-512, 511, -512, -1f)]
    [InlineData(-512, 511, 511, 1f)]
    [InlineData(-512, 511, 0, 0.000978f)]
    // RC channel range 172..1811 (CRSF/SBUS), centre 992
    [InlineData(172, 1811, 172, -1f)]
    [InlineData(172, 1811, 1811, 1f)]
    [InlineData(172, 1811, 992, 0.000610f)]
    [InlineData(172, 1811, 1401, 0.499695f)]
    // outside the reported range: clamped
    [InlineData(172, 1811, 0, -1f)]
    [InlineData(172, 1811, 2000, 1f)]
    [InlineData(-512, 511, int.MinValue, -1f)]
    [InlineData(-512, 511, int.MaxValue, 1f)]
    // the whole 32-bit range does not overflow
    [InlineData(int.MinValue, int.MaxValue, 0, 0f)]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue, 1f)]
    // degenerate ranges read 0, whatever the value
    [InlineData(0, 0, 0, 0f)]
    [InlineData(100, 100, 5000, 0f)]
    [InlineData(1811, 172, 992, 0f)]
    public void Raw_values_map_linearly_from_minimum_to_maximum(int minimum, int maximum, int raw, float expected)
    {
        var range = new EvdevAxisRange(minimum, maximum);
        // For 1024 in 0..2047 the result is 2 * 1024 / 2047 - 1 = 0.000489. The true middle,
        // 1023.5, lies between two raw values, so a resting stick does not read exactly 0.
        Assert.Equal(expected, range.Normalise(raw), 0.00001f);
    }

    [Fact]
    public void Throttle_at_the_bottom_reads_minus_one_not_zero()
    {
        // Even with a flat of 15, both ends must read exactly -1 and 1.
        var throttle = new EvdevAxisRange(0, 255, Fuzz: 0, Flat: 15);
        Assert.Equal(-1f, throttle.Normalise(0));
        Assert.Equal(1f, throttle.Normalise(255));
    }
}
