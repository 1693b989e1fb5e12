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
/// </summary>
public sealed class DroneCommandInput : Behaviour
{
    /// <summary>Raised in every frame in which the arming wait finds the throttle too high.</summary>
    public event Action? OnRequestingThrottleZeroToConfigure;

    /// <summary>Raised once when the arming wait ends.</summary>
    public event Action? OnConfigured;

    /// <summary>Input source: true reads the transmitter axes named below, false the on-screen sticks.</summary>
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

    private bool _reportedMissingHolder;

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

    /// <summary>The current processed command: raw values, shaped, then scaled by <see cref="dataMultiplier"/>. No side effects.</summary>
    public Vector4 GetData() => ApplyCurveToData(GetRawData()).Dot(dataMultiplier);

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
        if (!isTurnedOn || !isConfigured || droneController is null) return;
        droneController.SetInputControl(GetData());
    }

    private Vector4 GetRawData()
    {
        var input = Runtime.Input;
        if (!joystick_turned_on)
        {
            return new Vector4(
                input.GetAxis(StickAxes.Pitch),
                input.GetAxis(StickAxes.Roll),
                input.GetAxis(StickAxes.Throttle),
                input.GetAxis(StickAxes.Yaw));
        }
        var record = settingsFileScene?.settingsFile;
        if (record is null) return default;
        return new Vector4(
            input.GetAxis(Joystick_Vertical_Right) * record.verticalRightInvered,
            input.GetAxis(Joystick_Horizontal_Right) * record.horizontalRightInverted,
            input.GetAxis(Joystick_Vertical_Left) * record.verticalLeftInverted,
            input.GetAxis(Joystick_Horizontal_Left) * record.horizontalLeftInverted);
    }

    private Vector4 ApplyCurveToData(Vector4 raw) => ResponseCurve.Shape(AC, raw);
}
