/*
 * Produces events for the parser and device tests. Abs, Report and Dropped are shorthands over
 * Event, and Concat joins their results into one stream, which tests may then cut at any byte.
 */
using System.Runtime.InteropServices;
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

/// <summary>Builds the byte stream of 64-bit input events, as a read of an evdev node returns it.</summary>
internal static class EventBytes
{
    /// <summary>
    /// Lays out seconds at byte 0, microseconds at 8, type at 16, code at 18 and value at 20, in
    /// the machine's own byte order. The time defaults to a fixed value, so streams are repeatable.
    /// </summary>
    public static byte[] Event(int type, int code, int value, long seconds = 1718034112, long microseconds = 0)
    {
        var bytes = new byte[EvdevEventParser.EventSize];
        MemoryMarshal.Write(bytes.AsSpan(0), in seconds);
        MemoryMarshal.Write(bytes.AsSpan(8), in microseconds);
        ushort t = (ushort)type, c = (ushort)code;
        MemoryMarshal.Write(bytes.AsSpan(16), in t);
        MemoryMarshal.Write(bytes.AsSpan(18), in c);
        MemoryMarshal.Write(bytes.AsSpan(20), in value);
        return bytes;
    }

    public static byte[] Abs(int code, int value) => Event(EvdevCodes.EvAbs, code, value);

    public static byte[] Report() => Event(EvdevCodes.EvSyn, EvdevCodes.SynReport, 0);

    public static byte[] Dropped() => Event(EvdevCodes.EvSyn, EvdevCodes.SynDropped, 0);

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
