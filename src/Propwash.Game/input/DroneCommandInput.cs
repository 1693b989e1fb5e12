using System.Collections;
using Propwash.Engine.Curves;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Input;

/// <summary>
/// Turns the pilot's sticks into the drone command once per frame: four raw axes (transmitter axes by
/// name, or the on-screen sticks' virtual axes), shaped by the response curve and scaled per channel.
/// Nothing flows until the arming wait has seen the throttle low. Runs at time scale 0 too. The per-frame
/// path allocates nothing.
/// A chosen transmitter whose bound axes no connected device provides is not flown: the on-screen sticks
/// stand in until it is there (see <see cref="Source"/>), and every change between the two restarts the
/// arming wait, so a stick left high on the device that takes over cannot fling the drone. A transmitter that
/// goes away while it is flown puts the drone on failsafe instead (<see cref="Failsafe"/>), as a flight
/// controller does when it loses its receiver: nothing else drives the drone until the transmitter is back.
/// The command is also written right after the runtime reads the controllers, before the frame's physics
/// steps, so a transmitter's stick reaches the thrust in the frame it moved instead of the next; Update writes
/// it again after the input phase, where the on-screen sticks move.
/// </summary>
public sealed class DroneCommandInput : Behaviour
{
    /// <summary>Raised in every frame in which the arming wait finds the throttle too high.</summary>
    public event Action? OnRequestingThrottleZeroToConfigure;

    /// <summary>Raised once when the arming wait ends.</summary>
    public event Action? OnConfigured;

    /// <summary>Input source chosen: true reads the transmitter axes named below, false the on-screen sticks.</summary>
    public bool joystick_turned_on;

    /// <summary>The response curve applied to the magnitude of every raw axis.</summary>
    public Curve AC = ResponseCurve.Create(1f, 1f);

    /// <summary>Per-channel scale after the curve.</summary>
    public Vector4 dataMultiplier = Vector4.One();

    public DroneController? droneController;

    public string Joystick_Horizontal_Right = "Joystick 1";
    public string Joystick_Horizontal_Left = "Joystick 1";
    public string Joystick_Vertical_Right = "Joystick 1";
    public string Joystick_Vertical_Left = "Joystick 1";

    public bool isTurnedOn;

    /// <summary>True once the arming wait has ended; commands flow while this and <see cref="isTurnedOn"/> hold.</summary>
    public bool isConfigured;

    public SettingsFileScene? settingsFileScene;

    /// <summary>The command while the flown transmitter is away: throttle at the bottom (no thrust), sticks centred.</summary>
    public static readonly Vector4 Failsafe = new(0f, 0f, -1f, 0f);

    private readonly Action _beforePhysics;
    private bool _reportedMissingHolder;
    private InputSource _lastSource;
    private bool _flewTransmitter;

    public DroneCommandInput() => _beforePhysics = WriteBeforePhysics;

    public override void OnEnable() => Runtime.ControllersRead += _beforePhysics;

    public override void OnDisable() => Runtime.ControllersRead -= _beforePhysics;

    /// <summary>
    /// What is flown now: the on-screen sticks when they are chosen; the transmitter when it is chosen (or a
    /// run's <see cref="TransmitterOverlay"/> asks for it) and a connected device provides every bound axis;
    /// otherwise the on-screen sticks stand in, and the value says why.
    /// </summary>
    public InputSource Source => SourceWith(Runtime.Services.Get<TransmitterOverlay>());

    /// <summary>True when <paramref name="source"/> flies the on-screen sticks (chosen, or standing in for a transmitter).</summary>
    public static bool FliesScreenSticks(InputSource source) => source is not (InputSource.Transmitter or InputSource.TransmitterLost);

    /// <summary>The axis names the transmitter is read on: pitch, roll, throttle, yaw.</summary>
    public (string Pitch, string Roll, string Throttle, string Yaw) TransmitterAxes() => TransmitterAxes(Runtime.Services.Get<TransmitterOverlay>());

    /// <summary>Switches the pipeline on and restarts the arming wait; its first check runs inside this call.</summary>
    public void Enable()
    {
        isTurnedOn = true;
        isConfigured = false;
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>();
        if (settingsFileScene is null && !_reportedMissingHolder)
        {
            _reportedMissingHolder = true;
            Log.Error("DroneCommandInput: the scene has no SettingsFileScene; transmitter channels read 0.");
        }
        _lastSource = Source;
        StopAllCoroutines();
        StartCoroutine(WaitTillTheThrottleIsZero());
    }

    /// <summary>Switches the pipeline off. A running arming wait goes on, but no command flows until <see cref="Enable"/>.</summary>
    public void Disable()
    {
        isTurnedOn = false;
        isConfigured = false;
    }

    public void ConnectToDrone(DroneController controller) => droneController = controller;

    /// <summary>
    /// The current processed command: raw values, shaped, then scaled by <see cref="dataMultiplier"/>; on failsafe,
    /// <see cref="Failsafe"/> as it is (no scale may lift its throttle). No side effects.
    /// </summary>
    public Vector4 GetData()
    {
        var overlay = Runtime.Services.Get<TransmitterOverlay>();
        return DataFrom(SourceWith(overlay), overlay);
    }

    /// <summary>The arming wait: one check per frame until the throttle is low for the current throttle mapping.</summary>
    public IEnumerator WaitTillTheThrottleIsZero()
    {
        while (true)
        {
            var d = GetData();
            int mapping = settingsFileScene?.settingsFile?.toggleThrottleMapping ?? 0;
            if (IsThrottleTooHigh(d.z, mapping))
            {
                OnRequestingThrottleZeroToConfigure?.Invoke();
                isConfigured = false;
                yield return null;
                continue;
            }
            isConfigured = true;
            OnConfigured?.Invoke();
            yield break;
        }
    }

    /// <summary>
    /// Whether a processed throttle of <paramref name="throttle"/> is too high to arm: above -0.8 with the
    /// full-range mapping (-1), above 0.1 with the centred mapping (1); any other mapping arms at once.
    /// </summary>
    public static bool IsThrottleTooHigh(float throttle, int toggleThrottleMapping) => toggleThrottleMapping switch
    {
        -1 => throttle > -0.8f,
        1 => throttle > 0.1f,
        _ => false,
    };

    public override void Update()
    {
        var overlay = Runtime.Services.Get<TransmitterOverlay>();
        var source = SourceWith(overlay);
        if (source == InputSource.Transmitter) _flewTransmitter = true;
        else if (source == InputSource.ScreenSticks) _flewTransmitter = false;
        bool handedOver = Driver(source) != Driver(_lastSource);
        _lastSource = source;
        if (handedOver && isTurnedOn) Enable();
        if (!isTurnedOn || !isConfigured || droneController is null) return;
        Send(droneController, source, overlay);
    }

    // The command, and the sticks before the curve for the Pilot mode's own rate curves.
    private void Send(DroneController drone, InputSource source, TransmitterOverlay? overlay)
    {
        if (source == InputSource.TransmitterLost)
        {
            drone.SetInputControl(Failsafe, Failsafe);
            return;
        }
        var raw = GetRawData(source, overlay);
        drone.SetInputControl(ApplyCurveToData(raw).Dot(dataMultiplier), raw);
    }

    // GetData for a source already looked up.
    private Vector4 DataFrom(InputSource source, TransmitterOverlay? overlay) =>
        source == InputSource.TransmitterLost ? Failsafe : ApplyCurveToData(GetRawData(source, overlay)).Dot(dataMultiplier);

    // The same command Update would write, only earlier. A change of source waits for Update, which restarts the
    // arming wait before the new device flies anything.
    private void WriteBeforePhysics()
    {
        if (!isTurnedOn || !isConfigured || droneController is null) return;
        var overlay = Runtime.Services.Get<TransmitterOverlay>();
        var source = SourceWith(overlay);
        if (Driver(source) != Driver(_lastSource)) return;
        Send(droneController, source, overlay);
    }

    private Vector4 GetRawData(InputSource source, TransmitterOverlay? overlay)
    {
        var input = Runtime.Input;
        if (source != InputSource.Transmitter)
        {
            return new Vector4(
                input.GetAxis(StickAxes.Pitch),
                input.GetAxis(StickAxes.Roll),
                input.GetAxis(StickAxes.Throttle),
                input.GetAxis(StickAxes.Yaw));
        }
        var record = settingsFileScene?.settingsFile;
        if (record is null) return default;
        var (pitch, roll, throttle, yaw) = TransmitterAxes(overlay);
        return new Vector4(
            input.GetAxis(pitch) * record.verticalRightInvered,
            input.GetAxis(roll) * record.horizontalRightInverted,
            input.GetAxis(throttle) * record.verticalLeftInverted,
            input.GetAxis(yaw) * record.horizontalLeftInverted);
    }

    // What actually moves the drone: the transmitter, the failsafe, or the on-screen sticks (whatever the reason).
    private static int Driver(InputSource source) => source switch
    {
        InputSource.Transmitter => 0,
        InputSource.TransmitterLost => 1,
        _ => 2,
    };

    private InputSource SourceWith(TransmitterOverlay? overlay)
    {
        if (!joystick_turned_on && overlay is null) return InputSource.ScreenSticks;
        var input = Runtime.Input;
        var (pitch, roll, throttle, yaw) = TransmitterAxes(overlay);
        if (input.DeviceProviding(pitch) is not null && input.DeviceProviding(roll) is not null
            && input.DeviceProviding(throttle) is not null && input.DeviceProviding(yaw) is not null)
            return InputSource.Transmitter;
        if (_flewTransmitter) return InputSource.TransmitterLost;
        return input.JoystickAxisCount == 0 ? InputSource.NoTransmitter : InputSource.TransmitterNotSetUp;
    }

    // A run's overlay gives the axes only where the pilot has not bound all four.
    private (string, string, string, string) TransmitterAxes(TransmitterOverlay? overlay)
    {
        bool bound = !string.IsNullOrEmpty(Joystick_Vertical_Right) && !string.IsNullOrEmpty(Joystick_Horizontal_Right)
            && !string.IsNullOrEmpty(Joystick_Vertical_Left) && !string.IsNullOrEmpty(Joystick_Horizontal_Left);
        if (overlay is null || bound) return (Joystick_Vertical_Right, Joystick_Horizontal_Right, Joystick_Vertical_Left, Joystick_Horizontal_Left);
        return (overlay.VerticalRight, overlay.HorizontalRight, overlay.VerticalLeft, overlay.HorizontalLeft);
    }

    private Vector4 ApplyCurveToData(Vector4 raw) => ResponseCurve.Shape(AC, raw);
}
