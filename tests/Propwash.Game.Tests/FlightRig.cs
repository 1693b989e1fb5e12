using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Game.Tests;

/// <summary>
/// The flight test scene in a runtime with physics and a manual clock, past its first frame (the drone armed on
/// its pad with the first-run record, unless <c>configure</c> changed it).
/// </summary>
internal sealed class FlightRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public FlightRig(Action<SettingsFile>? configure = null)
    {
        Runtime = new Runtime();
        Drone = FlightTestScene.Load(Runtime);
        Settings = Runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile!;
        configure?.Invoke(Settings);
        Coordinator = Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        Runtime.Tick(FrameSeconds);
    }

    public Runtime Runtime { get; }
    public DroneController Drone { get; }
    public SettingsFile Settings { get; }
    public Propwash.Game.GameFlow.Game Coordinator { get; }
    public Rigidbody Body => Drone.ourDrone;
    public PhysicsWorld World => Runtime.PhysicsWorld;

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/>.</summary>
    public void Advance(double seconds) => Runtime.Advance(seconds, FrameSeconds);

    /// <summary>Holds a command (pitch, roll, throttle, yaw) for <paramref name="seconds"/>.</summary>
    public void Fly(float pitch, float roll, float throttle, float yaw, double seconds)
    {
        Drone.SetInputControl(new Vector4(pitch, roll, throttle, yaw));
        Advance(seconds);
    }

    /// <summary>Puts the drone at a pose in mid-air, motionless and without gravity, so nothing but the test moves it.</summary>
    public void Suspend(Vector3 position, Quaternion rotation)
    {
        Drone.ResetDrone(position, rotation);
        Body.UseGravity = false;
    }

    public void Dispose() => Runtime.Dispose();
}
