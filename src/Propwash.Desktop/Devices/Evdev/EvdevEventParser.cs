using System.Runtime.InteropServices;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// Turns the byte stream read from an evdev node into axis updates. The stream is a sequence of
/// 64-bit <c>struct input_event</c>: a timeval of two 64-bit longs, then u16 type, u16 code and
/// s32 value, 24 bytes in the machine's byte order. Bytes may arrive in any split; an event cut
/// across two reads is completed by the next one.
/// </summary>
public sealed class EvdevEventParser
{
    /// <summary>Size of one 64-bit <c>struct input_event</c>, in bytes.</summary>
    public const int EventSize = 24;

    private const int TypeOffset = 16;
    private const int CodeOffset = 18;
    private const int ValueOffset = 20;

    private readonly EvdevAxisState _state;
    private readonly EvdevButtonState? _buttons;
    private readonly byte[] _carry = new byte[EventSize];
    private int _carryLength;

    public EvdevEventParser(EvdevAxisState state, EvdevButtonState? buttons = null)
    {
        _state = state;
        _buttons = buttons;
    }

    /// <summary>Bytes of an event cut short by the last <see cref="Feed"/>, waiting for the rest.</summary>
    public int CarriedBytes => _carryLength;

    /// <summary>Parses <paramref name="bytes"/>: EV_ABS events update the axis state, EV_KEY events the buttons,
    /// SYN_REPORT and SYN_DROPPED end or abandon a report, every other event type is ignored.</summary>
    public void Feed(ReadOnlySpan<byte> bytes)
    {
        if (_carryLength > 0)
        {
            int take = Math.Min(EventSize - _carryLength, bytes.Length);
            bytes[..take].CopyTo(_carry.AsSpan(_carryLength));
            _carryLength += take;
            bytes = bytes[take..];
            if (_carryLength < EventSize)
                return;
            Dispatch(_carry);
            _carryLength = 0;
        }

        while (bytes.Length >= EventSize)
        {
            Dispatch(bytes[..EventSize]);
            bytes = bytes[EventSize..];
        }

        if (bytes.Length > 0)
        {
            bytes.CopyTo(_carry);
            _carryLength = bytes.Length;
        }
    }

    /// <summary>Forgets a partly received event (the stream restarted, e.g. the node was reopened).</summary>
    public void Reset() => _carryLength = 0;

    private void Dispatch(ReadOnlySpan<byte> evt)
    {
        ushort type = MemoryMarshal.Read<ushort>(evt[TypeOffset..]);
        ushort code = MemoryMarshal.Read<ushort>(evt[CodeOffset..]);
        int value = MemoryMarshal.Read<int>(evt[ValueOffset..]);
        switch (type)
        {
            case EvdevCodes.EvAbs:
                _state.Stage(code, value);
                break;
            case EvdevCodes.EvKey:
                _buttons?.Set(code, value);
                break;
            case EvdevCodes.EvSyn when code == EvdevCodes.SynReport:
                _state.Commit();
                _buttons?.FollowHat(_state, countPresses: true);
                break;
            case EvdevCodes.EvSyn when code == EvdevCodes.SynDropped:
                _state.Drop();
                break;
        }
    }
}
