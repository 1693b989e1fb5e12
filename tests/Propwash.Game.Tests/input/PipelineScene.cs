using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Input;

/// <summary>The input pipeline with its settings holder, a drone and a fake transmitter, ticked at 60 Hz.</summary>
internal sealed class PipelineScene : IDisposable
{
    public PipelineScene(bool transmitterConnected = true)
    {
        Runtime = new Runtime();
        Record = FirstRunSettings.Create();
        Runtime.CreateObject("Settings").AddComponent<SettingsFileScene>().settingsFile = Record;
        Drone = Runtime.CreateObject("Drone").AddComponent<DroneController>();
        // The rest command a reset leaves: throttle at the bottom.
        Drone.SetInputControl(new Vector4(0f, 0f, -1f, 0f));
        Pipeline = Runtime.CreateObject("Input").AddComponent<DroneCommandInput>();
        Pipeline.ConnectToDrone(Drone);
        // A straight curve, so raw and processed values are the same.
        Pipeline.AC = ResponseCurve.Create(1f, 1f);
        if (transmitterConnected) Runtime.Input.AddController(Transmitter);
        Pipeline.OnRequestingThrottleZeroToConfigure += () => Warnings++;
        Pipeline.OnConfigured += () => Configured++;
        Tick();
    }

    public Runtime Runtime { get; }
    public SettingsFile Record { get; }
    public DroneController Drone { get; }
    public DroneCommandInput Pipeline { get; }
    public ManualController Transmitter { get; } = new();
    public int Warnings { get; private set; }
    public int Configured { get; private set; }

    public Vector4 DroneCommand => new(Drone.Vertical_WS, Drone.Horizontal_AD, Drone.Vertical_IK, Drone.Horizontal_JL);

    /// <summary>Transmitter input on axes 1 (roll), 2 (pitch), 3 (throttle), 4 (yaw).</summary>
    public void UseTransmitter()
    {
        Pipeline.joystick_turned_on = true;
        Pipeline.Joystick_Horizontal_Right = "Joystick 1";
        Pipeline.Joystick_Vertical_Right = "Joystick 2";
        Pipeline.Joystick_Vertical_Left = "Joystick 3";
        Pipeline.Joystick_Horizontal_Left = "Joystick 4";
    }

    public void Tick() => Runtime.Tick(1f / 60f);

    public void Dispose() => Runtime.Dispose();
}
