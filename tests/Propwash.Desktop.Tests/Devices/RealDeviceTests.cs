using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Tests.Devices.Evdev;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>
/// Descriptions of devices pilots own, as their drivers announce them, read through the evdev reader's own file
/// layer, the hub and the input registry into the game's set-up page and command input: found or not, set up by
/// the pilot with sticks that jitter at rest and pull on each other, then at −1, 0 and +1 at their ends and rest,
/// and armed at the bottom of the throttle.
/// </summary>
public class RealDeviceTests
{
    private const int X = EvdevCodes.AbsX, Y = EvdevCodes.AbsY, Z = EvdevCodes.AbsZ, Rx = EvdevCodes.AbsRx,
        Ry = EvdevCodes.AbsRy, Rz = EvdevCodes.AbsRz, Throttle = EvdevCodes.AbsThrottle, Rudder = EvdevCodes.AbsRudder;

    /// <summary>
    /// A device: what it announces (axes with min, max, fuzz, flat), the travel its sticks really cover (<c>Low</c>
    /// to <c>High</c>), which axes carry roll, pitch, throttle and yaw, whether its throttle rests at the bottom
    /// (a radio) or in the middle (a pad), and which of the four run backwards for the pilot (ticked Invert).
    /// </summary>
    public sealed record Device(
        string Name, ushort Vendor, ushort Product, int[] Keys, (int Code, int Min, int Max, int Fuzz, int Flat)[] Axes,
        int Low, int High, int[] Sticks, bool ThrottleAtBottom, bool[] Inverted, bool IsController = true)
    {
        public override string ToString() => Name;
    }

    private static int[] Buttons(int first, int count) => Enumerable.Range(first, count).ToArray();

    private static (int, int, int, int, int)[] Axes(int min, int max, int fuzz, int flat, params int[] codes) =>
        codes.Select(c => (c, min, max, fuzz, flat)).ToArray();

    public static TheoryData<Device> Devices => new()
    {
        // EdgeTX in USB joystick mode: eight channels over the full 0..2047, gamepad buttons for the switches.
        new Device("OpenTX RM TX16S Joystick", 0x1209, 0x4f54, Buttons(EvdevCodes.BtnSouth, 15),
            Axes(0, 2047, 7, 127, X, Y, Z, Rx, Ry, Rz, Throttle), 0, 2047, [X, Y, Z, Rx], true, [false, false, false, false]),
        // An ELRS receiver as a Bluetooth joystick: announces 0..1983, sends the CRSF span 172..1811.
        new Device("ELRS Joystick", 0xe502, 0xbbab, Buttons(EvdevCodes.BtnSouth, 8),
            Axes(0, 1983, 0, 0, X, Y, Z, Rx, Ry, Rz, Rudder, Throttle), 172, 1811, [X, Y, Z, Rx], true, [false, false, false, false]),
        // A cheap "FPV simulator" dongle: 0..255 announced, its pots reach 24..231, no buttons at all.
        new Device("USB Joystick", 0x1781, 0x0898, [],
            Axes(0, 255, 0, 15, X, Y, Z, Rx, Ry, Rz), 24, 231, [Y, X, Z, Rx], true, [false, false, false, false]),
        // An Xbox pad over Bluetooth, Mode 2: left stick yaw and throttle, right stick roll and pitch; up is negative.
        new Device("Xbox Wireless Controller", 0x045e, 0x0b13, Buttons(EvdevCodes.BtnSouth, 11),
            [(X, -32768, 32767, 255, 4095), (Y, -32768, 32767, 255, 4095), (Z, 0, 1023, 3, 63), (Rx, -32768, 32767, 255, 4095),
             (Ry, -32768, 32767, 255, 4095), (Rz, 0, 1023, 3, 63), (EvdevCodes.AbsHat0X, -1, 1, 0, 0), (EvdevCodes.AbsHat0Y, -1, 1, 0, 0)],
            -32768, 32767, [Rx, Ry, Y, X], false, [false, true, true, false]),
        // A wireless keyboard-and-mouse receiver whose mouse node also reports absolute X and Y.
        new Device("Wireless Keyboard and Mouse", 0x046d, 0xc52b, [EvdevCodes.KeyEsc, EvdevCodes.KeyA, EvdevCodes.KeyA + 1, EvdevCodes.BtnLeft, EvdevCodes.BtnLeft + 1],
            Axes(0, 32767, 0, 0, X, Y), 0, 32767, [], false, [], IsController: false),
    };

    /// <summary>The game's controls over a hub that reads one fake evdev device.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly FakeEvdevFileSystem _dir = new();
        private readonly EvdevControllerSource _evdev;
        private readonly ControllerHub _hub;
        private readonly Random _jitter = new(12);
        private readonly Dictionary<int, int> _held = new();

        public Rig(Device device)
        {
            Device = device;
            Runtime = new Runtime();
            Runtime.Screen.Width = 1280;
            Runtime.Screen.Height = 720;
            Drone = Runtime.CreateObject("Drone").AddComponent<DroneController>();
            Controls = ControlsBuilder.Build(Runtime, Drone);
            Controls.Settings.Init(SettingsKeys.DefaultDrone);
            Node = new FakeEvdevNode
            {
                Name = device.Name,
                Id = new EvdevDeviceId(5, device.Vendor, device.Product, 0x0111),
                Keys = device.Keys,
                Axes = device.Axes.ToDictionary(a => a.Code, a => new[] { Rest(a.Code), a.Min, a.Max, a.Fuzz, a.Flat, 0 }),
            };
            foreach (var a in device.Axes) _held[a.Code] = Rest(a.Code);
            _dir.Add(7, () => Node);
            _evdev = new EvdevControllerSource(_ => { }, "/dev/input", _dir, new ManualTimeProvider());
            // The window library lists the same device without a mapping: six dead axes.
            var pads = new FakeGamepads();
            pads.Plug(0, device.Name, 0f, 0f, 0f, 0f, 0f, 0f);
            _hub = new ControllerHub(Runtime.Input, Runtime.Log, pads, _evdev, null);
            Tick(0f);
        }

        public Device Device { get; }
        public Runtime Runtime { get; }
        public DroneController Drone { get; }
        public FlightControls Controls { get; }
        public FakeEvdevNode Node { get; }
        public SettingsController Settings => Controls.Settings;

        /// <summary>Where an axis rests: a radio's throttle at the bottom of its travel, a pad's triggers released, the rest in the middle.</summary>
        public int Rest(int code)
        {
            var a = Device.Axes.First(x => x.Code == code);
            if (Device.Sticks.Length > 2 && code == Device.Sticks[2] && Device.ThrottleAtBottom) return Device.Low;
            if (code is Z or Rz && Device.Sticks.Length > 0 && !Device.Sticks.Contains(code) && a.Max == 1023) return a.Min;
            return StickCode(code) ? (Device.Low + Device.High) / 2 : (a.Min + a.Max) / 2;
        }

        private bool StickCode(int code) => Device.Sticks.Contains(code);

        /// <summary>Holds each stick axis at a deflection (−1 … +1 of its real travel); the others rest.</summary>
        public void Hold(params (int Code, float Deflection)[] sticks)
        {
            foreach (var a in Device.Axes) _held[a.Code] = Rest(a.Code);
            foreach (var (code, d) in sticks) _held[code] = At(code, d);
            // A stick held at an end pulls the other stick axes by 5 % of their half travel.
            foreach (var (code, d) in sticks)
                foreach (int other in Device.Sticks)
                    if (other != code && !sticks.Any(s => s.Code == other))
                        _held[other] = Math.Clamp(_held[other] + (int)(0.05f * d * (Device.High - Device.Low) / 2f), Device.Low, Device.High);
        }

        public int At(int code, float deflection)
        {
            float mid = (Device.Low + Device.High) / 2f, half = (Device.High - Device.Low) / 2f;
            return (int)MathF.Round(mid + deflection * half);
        }

        /// <summary>One frame: the device reports every axis as held, with ±0.5 % of its announced range of jitter.</summary>
        public void Tick(float jitter = 0.005f)
        {
            var events = new List<byte[]>();
            foreach (var a in Device.Axes)
            {
                int noise = (int)MathF.Round((float)(_jitter.NextDouble() * 2 - 1) * jitter * (a.Max - a.Min));
                events.Add(EventBytes.Abs(a.Code, Math.Clamp(_held[a.Code] + noise, a.Min, a.Max)));
            }
            events.Add(EventBytes.Report());
            Node.QueueBytes(EventBytes.Concat([.. events]));
            _hub.Update();
            Runtime.Tick(1f / 60f);
        }

        public void Dispose()
        {
            _hub.Dispose();
            Runtime.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_pilots_device_is_found_set_up_and_flown_end_to_end(Device device)
    {
        using var rig = new Rig(device);
        var input = rig.Runtime.Input;
        if (!device.IsController)
        {
            Assert.Empty(input.Controllers);
            return;
        }
        Assert.IsType<EvdevController>(Assert.Single(input.Controllers));
        Assert.Equal(device.Axes.Length, input.JoystickAxisCount);
        Assert.Equal(device.Name, input.DeviceProviding("Joystick 1")!.Name);

        // The set-up page: centre, sweep every stick to all its ends, then bind each stick axis.
        var window = rig.Controls.Window;
        window.UI.Show();
        rig.Settings.OpenTransmitterSetup();
        rig.Tick();
        Assert.StartsWith("Reading: " + device.Name + " (Joystick 1\u2013" + device.Axes.Length + ")", window.Calibration.SceneObject.GetComponentInChildren<AxisMonitor>()!.DevicesText!.Content);
        window.CenteredButton.Click();
        foreach (int code in device.Sticks)
            foreach (float d in new[] { 0.5f, 1f, 0.3f, -0.5f, -1f, 0f })
            {
                rig.Hold((code, d));
                rig.Tick();
            }
        int[] number = device.Sticks.Select(code => Array.IndexOf(device.Axes.Select(a => a.Code).ToArray(), code) + 1).ToArray();
        var buttons = new[] { window.HorizontalRightButton, window.VerticalRightButton, window.VerticalLeftButton, window.HorizontalLeftButton };
        for (int i = 0; i < 4; i++)
        {
            // The throttle of a radio goes from its resting bottom to the top; the rest to one end.
            rig.Hold((device.Sticks[i], i == 2 && device.ThrottleAtBottom ? 1f : -1f));
            rig.Tick();
            buttons[i].Click();
            Assert.Contains(": bound to " + InputRegistry.JoystickAxisName(number[i]) + " of " + device.Name, rig.Settings.DetectionStatus);
        }
        var r = rig.Settings.settingsFile;
        Assert.Equal(number.Select(InputRegistry.JoystickAxisName), [r.horizontalRight, r.verticalRight, r.verticalLeft, r.horizontalLeft]);
        (r.horizontalRightInverted, r.verticalRightInvered, r.verticalLeftInverted, r.horizontalLeftInverted) =
            (Sign(device.Inverted[0]), Sign(device.Inverted[1]), Sign(device.Inverted[2]), Sign(device.Inverted[3]));
        r.toggleThrottleMapping = -1;
        rig.Hold();
        rig.Tick();
        window.UI.Hide();
        rig.Settings.SetValuesForDroneController();

        // Ends and rest read −1, 0, +1 through the learned travel, whatever the announced range.
        string[] names = [r.horizontalRight, r.verticalRight, r.verticalLeft, r.horizontalLeft];
        for (int i = 0; i < 4; i++)
        {
            foreach (float d in new[] { -1f, 0f, 1f })
            {
                rig.Hold((device.Sticks[i], d));
                rig.Tick(jitter: 0f);
                // The rest was taken with the sticks jittering.
                float reads = input.GetAxis(names[i]);
                Assert.True(MathF.Abs(reads - d) <= 0.02f, $"{names[i]} at {d} reads {reads}");
            }
        }

        // The throttle at its bottom arms with the full-range mapping.
        rig.Hold((device.Sticks[2], device.Inverted[2] ? 1f : -1f));
        rig.Tick();
        rig.Controls.Pipeline.Enable();
        Assert.True(rig.Controls.Pipeline.isConfigured);
        Assert.Equal(-1f, rig.Controls.Pipeline.GetData().z, 2);
    }

    private static int Sign(bool inverted) => inverted ? -1 : 1;
}
