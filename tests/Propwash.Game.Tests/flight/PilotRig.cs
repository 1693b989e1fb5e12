using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Flight;

/// <summary>
/// The flight test scene with the Pilot mode switched on in the store, as the settings window leaves it, and a
/// recorder of the drone's body rates (°/s: roll, pitch, yaw) at every physics step.
/// </summary>
internal sealed class PilotRig : IDisposable
{
    public PilotRig(Action<SettingsFile>? configure = null, PilotRatePreset? preset = null)
    {
        Flight = new FlightRig(configure);
        PilotSettings.WriteEnabled(Flight.Runtime.Prefs, true);
        if (preset is not null) PilotSettings.ApplyPreset(Flight.Runtime.Prefs, preset);
        Recorder = Flight.Runtime.CreateObject("Rate recorder").AddComponent(new RateRecorder { Drone = Flight.Drone });
    }

    public FlightRig Flight { get; }
    public DroneController Drone => Flight.Drone;
    public RateRecorder Recorder { get; }
    public PilotRates Rates => PilotSettings.Read(Flight.Runtime.Prefs).Rates;

    /// <summary>Puts the drone at a pose high above the field, motionless, gravity on.</summary>
    public void Place(Vector3 position, Quaternion rotation) => Drone.ResetDrone(position, rotation);

    public void Fly(float pitch, float roll, float throttle, float yaw, double seconds) => Flight.Fly(pitch, roll, throttle, yaw, seconds);

    public void Dispose() => Flight.Dispose();

    public sealed class RateRecorder : Behaviour
    {
        public DroneController? Drone;
        public readonly List<(double Time, Vector3 Rates)> Samples = [];

        public override void FixedUpdate()
        {
            if (Drone is not null) Samples.Add((Runtime.Clock.GameTime, Drone.BodyRates));
        }

        /// <summary>The samples from <paramref name="since"/> on, of one axis (0 roll, 1 pitch, 2 yaw).</summary>
        public List<(double Time, float Rate)> Since(double since, int axis) =>
            [.. Samples.Where(s => s.Time >= since).Select(s => (s.Time, axis == 0 ? s.Rates.X : axis == 1 ? s.Rates.Y : s.Rates.Z))];
    }
}
