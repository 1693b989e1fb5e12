/*
 * Feeds byte streams to the event parser and checks what reaches the axis state behind it. The
 * parser cuts the stream into 24-byte events, keeps an incomplete tail for the next Feed, and
 * holds axis values back until a SYN_REPORT publishes them together. When events were dropped it
 * discards the report and sets NeedsResync on the state, which the owner clears by calling Resync
 * for the axes and then EndResync. Each test creates its own state and parser, since both carry
 * data from one call to the next.
 */
using Propwash.Desktop.Devices.Evdev;
using static Propwash.Desktop.Tests.Devices.Evdev.EventBytes;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevEventParserTests
{
    // Two reports from a transmitter in USB joystick mode (x86-64): roll to the right end and pitch to
    // the bottom end, then a trigger press (with its MSC_SCAN) together with the throttle moving up.
    private const string RecordedTransmitter =
        "c01e676600000000cd4c0600000000000300000013070000" + // EV_ABS ABS_X 1811
        "c01e676600000000cd4c06000000000003000100ac000000" + // EV_ABS ABS_Y 172
        "c01e676600000000cd4c0600000000000000000000000000" + // EV_SYN SYN_REPORT
        "c01e6766000000002f6c0600000000000400040001000900" + // EV_MSC MSC_SCAN 0x90001
        "c01e6766000000002f6c0600000000000100200101000000" + // EV_KEY BTN_TRIGGER 1
        "c01e6766000000002f6c0600000000000300020079050000" + // EV_ABS ABS_Z 1401
        "c01e6766000000002f6c0600000000000000000000000000";  // EV_SYN SYN_REPORT

    /// <summary>
    /// Gives each axis the range 172 to 1811 and a starting value of 992, so a 992 in a later
    /// assert means the axis was not touched.
    /// </summary>
    private static EvdevAxisState RcAxes(params int[] codes)
    {
        var ranges = codes.Select(_ => new EvdevAxisRange(172, 1811)).ToArray();
        var values = codes.Select(_ => 992).ToArray();
        return new EvdevAxisState(codes, ranges, values);
    }

    private static int[] Raw(EvdevAxisState state) => Enumerable.Range(0, state.AxisCount).Select(state.RawAt).ToArray();

    [Fact]
    public void Recorded_reports_update_the_axes_they_name_and_ignore_other_event_types()
    {
        var state = RcAxes(EvdevCodes.AbsX, EvdevCodes.AbsY, EvdevCodes.AbsZ);
        var parser = new EvdevEventParser(state);

        parser.Feed(Convert.FromHexString(RecordedTransmitter));

        // The scan code and the trigger press share the second report with the throttle, and must
        // leave no trace in the axes.
        Assert.Equal([1811, 172, 1401], Raw(state));
        Assert.Equal(1f, state.Read(0));
        Assert.Equal(-1f, state.Read(1));
        // The recording is 168 bytes, exactly seven events, so nothing may be left over.
        Assert.Equal(0, parser.CarriedBytes);
    }

    [Fact]
    public void Values_become_visible_only_at_the_end_of_their_report()
    {
        var state = RcAxes(EvdevCodes.AbsX, EvdevCodes.AbsY);
        var parser = new EvdevEventParser(state);

        parser.Feed(Concat(Abs(EvdevCodes.AbsX, 1811), Abs(EvdevCodes.AbsY, 172)));
        // Both axes are still at rest because no report has ended; publishing early could show a
        // new X beside an old Y.
        Assert.Equal([992, 992], Raw(state));

        parser.Feed(Report());
        Assert.Equal([1811, 172], Raw(state));

        // A later value of the same axis in one report wins.
        parser.Feed(Concat(Abs(EvdevCodes.AbsX, 500), Abs(EvdevCodes.AbsX, 600), Report()));
        Assert.Equal([600, 172], Raw(state));
    }

    /// <summary>
    /// The sizes surround the 24-byte event: 1 spreads an event over 24 calls, 23 and 25 shift the
    /// cut a little each time, 24 never cuts an event, and 50 brings two whole events plus two
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(50)]
    public void A_stream_cut_anywhere_parses_as_a_whole(int chunk)
    {
        var state = RcAxes(EvdevCodes.AbsX, EvdevCodes.AbsY, EvdevCodes.AbsZ);
        var parser = new EvdevEventParser(state);
        byte[] stream = Convert.FromHexString(RecordedTransmitter);

        // The last chunk is usually shorter, so its length is capped at what remains of the
        // stream.
        for (int offset = 0; offset < stream.Length; offset += chunk)
            parser.Feed(stream.AsSpan(offset, Math.Min(chunk, stream.Length - offset)));

        Assert.Equal([1811, 172, 1401], Raw(state));
        Assert.Equal(0, parser.CarriedBytes);
    }

    [Fact]
    public void An_event_cut_in_two_waits_for_its_second_half()
    {
        var state = RcAxes(EvdevCodes.AbsX);
        var parser = new EvdevEventParser(state);
        byte[] stream = Concat(Abs(EvdevCodes.AbsX, 1500), Report());

        // 40 bytes hold the complete axis event and 16 of the 24 bytes of the report, so the value
        // is parsed but not yet visible.
        parser.Feed(stream.AsSpan(0, 40));
        Assert.Equal(992, state.RawAt(0));
        Assert.Equal(16, parser.CarriedBytes);

        parser.Feed(stream.AsSpan(40));
        Assert.Equal(1500, state.RawAt(0));
    }

    [Fact]
    public void Axes_the_device_did_not_announce_and_unknown_types_are_ignored()
    {
        var state = RcAxes(EvdevCodes.AbsX, EvdevCodes.AbsRz);
        var parser = new EvdevEventParser(state);

        parser.Feed(Concat(
            Abs(EvdevCodes.AbsY, 1811),                  // not one of this device's axes
            Abs(0x7fff, 1811),                           // beyond any axis code
            Event(EvdevCodes.EvRel, 0, 5),               // relative motion
            Event(0x15, EvdevCodes.AbsX, 1811),          // EV_FF with an axis-like code
            Event(0x1f, 0, 0),                           // no such type
            Event(EvdevCodes.EvSyn, 2, 0),               // SYN_MT_REPORT
            Abs(EvdevCodes.AbsRz, 172),
            Report()));

        // Only AbsRz, the one valid event in the mix, changes. The SYN event with code 2 must not
        // be taken for the end of a report.
        Assert.Equal([992, 172], Raw(state));
    }

    [Fact]
    public void After_dropped_events_the_rest_of_the_report_is_discarded_and_a_resync_asked_for()
    {
        var state = RcAxes(EvdevCodes.AbsX, EvdevCodes.AbsY);
        var parser = new EvdevEventParser(state);

        parser.Feed(Concat(Abs(EvdevCodes.AbsX, 1811), Dropped(), Abs(EvdevCodes.AbsY, 172)));
        // The request waits for the end of the damaged report, since the events up to that point
        // are to be thrown away anyway.
        Assert.False(state.NeedsResync);
        parser.Feed(Report());

        Assert.Equal([992, 992], Raw(state));
        Assert.True(state.NeedsResync);

        // Supplies a fresh value for axis index 0 only; Y keeps 992 until its own event arrives.
        // EndResync then clears the request, and later reports count as normal.
        state.Resync(0, 1200);
        state.EndResync();
        parser.Feed(Concat(Abs(EvdevCodes.AbsY, 300), Report()));
        Assert.Equal([1200, 300], Raw(state));
        Assert.False(state.NeedsResync);
    }

    [Fact]
    public void Reset_forgets_a_half_received_event()
    {
        var state = RcAxes(EvdevCodes.AbsX);
        var parser = new EvdevEventParser(state);
        parser.Feed(Abs(EvdevCodes.AbsX, 1500).AsSpan(0, 10));

        // Without the reset, the 10 kept bytes would be joined to the next event and shift every
        // boundary after it.
        parser.Reset();
        parser.Feed(Concat(Abs(EvdevCodes.AbsX, 1700), Report()));

        Assert.Equal(1700, state.RawAt(0));
    }
}
