/*
 * Checks the ioctl request numbers that are computed for evdev queries. A theory compares them
 * with known kernel values, one fact splits a request back into its fields, and another confirms
 * that arguments too large for a field throw instead of spilling into the neighbouring one.
 */
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevIoctlTests
{
    /// <summary>
    /// In 0x81004506, the top two bits are the read direction, 0x100 is the buffer size, 0x45 is
    /// 'E' and 0x06 the number. Axis queries add the axis code to 0x40, so ABS_RZ (5) gives 0x45.
    /// </summary>
    public static TheoryData<string, uint, uint> KnownRequests => new()
    {
        { "EVIOCGNAME(256)", EvdevIoctl.GetName(256), 0x81004506 },
        { "EVIOCGABS(ABS_X)", EvdevIoctl.GetAbsInfo(EvdevCodes.AbsX), 0x80184540 },
        { "EVIOCGABS(ABS_RZ)", EvdevIoctl.GetAbsInfo(EvdevCodes.AbsRz), 0x80184545 },
        { "EVIOCGABS(ABS_MAX)", EvdevIoctl.GetAbsInfo(0x3f), 0x8018457f },
        { "EVIOCGBIT(EV_ABS, 8)", EvdevIoctl.GetBits(EvdevCodes.EvAbs, 8), 0x80084523 },
        { "EVIOCGBIT(EV_KEY, KEY_CNT/8)", EvdevIoctl.GetBits(EvdevCodes.EvKey, 0x300 / 8), 0x80604521 },
        { "EVIOCGBIT(0, 8)", EvdevIoctl.GetBits(0, 8), 0x80084520 },
        { "EVIOCGPROP(8)", EvdevIoctl.GetProperties(8), 0x80084509 },
        { "EVIOCGID", EvdevIoctl.GetId(), 0x80084502 },
    };

    [Theory]
    [MemberData(nameof(KnownRequests))]
    public void Requests_match_the_kernel_header_values(string request, uint computed, uint expected)
    {
        Assert.True(expected == computed, $"{request}: 0x{computed:x8}, expected 0x{expected:x8}");
    }

    [Fact]
    public void Fields_decode_back_from_a_request()
    {
        uint request = EvdevIoctl.GetName(256);
        Assert.Equal(0x06, EvdevIoctl.NumberOf(request));
        Assert.Equal('E', EvdevIoctl.TypeOf(request));
        Assert.Equal(256, EvdevIoctl.SizeOf(request));
        Assert.Equal(EvdevIoctl.DirectionRead, EvdevIoctl.DirectionOf(request));
    }

    [Fact]
    public void Values_that_do_not_fit_their_fields_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EvdevIoctl.GetAbsInfo(0x40));
        // Type 0x20 would give number 0x40, which is already the query for ABS_X.
        Assert.Throws<ArgumentOutOfRangeException>(() => EvdevIoctl.GetBits(0x20, 8));
        // The size field has 14 bits, so 16383 is the largest size that fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => EvdevIoctl.GetName(1 << 14));
    }
}
