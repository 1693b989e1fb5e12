using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// A virtual transmitter that flies the drone along the current race's racing line in stabilized mode. It
/// moves four transmitter axes exactly as a pilot's hands would (roll, pitch, throttle, yaw, in that order)
/// and never writes into the flight model: it aims at a point a little ahead on the line, holds a cruise speed
/// that drops in bends, points the nose where it goes, and climbs or sinks to the line's height. The response
/// curve the pipeline applies is undone first, so the axes give the command it means.
/// It is no controller of the pilot's: it ends with its race (the race-complete panel's "again" runs the same
/// track on; continue, cancel or leaving the location end it), leaves the registry with its numbers, and gives
/// the pilot back the stored settings, re-armed. So no later location offers it or lists it.
/// </summary>
public sealed class RacingAutopilot : IControllerDevice
{
    public const int RollAxis = 0, PitchAxis = 1, ThrottleAxis = 2, YawAxis = 3;

    /// <summary>Cruise speed on straights, metres per second, at a speed factor of 1.</summary>
    public const float CruiseMetresPerSecond = 7f;

    /// <summary>Speed through the tightest bends, metres per second, at a speed factor of 1.</summary>
    public const float BendMetresPerSecond = 3.2f;

    private const float LookAheadSeconds = 0.45f;
    private const float MinLookAheadMetres = 1.6f;
    private const int SearchBackPoints = 8, SearchAheadPoints = 80;

    private readonly Runtime _runtime;
    private readonly float[] _axes = new float[4];
    private readonly CurveInverse _inverse = new();
    private GameFlow.Game? _game;
    private Vector3[] _line = [];
    private int[] _gateIndex = [];
    private Vector3[] _gateCentre = [];
    private TrackRacerData? _racer;
    private Track? _track;
    private int _index;
    private bool _goingRound;
    private bool _raced, _ended, _pilotAllowed = true;

    /// <param name="speedFactor">Scales both speeds (1: the autopilot's own pace; below 1 a slower lap).</param>
    public RacingAutopilot(Runtime runtime, float speedFactor = 1f)
    {
        _runtime = runtime;
        SpeedFactor = MathX.Clamp(speedFactor, 0.2f, 1.5f);
    }

    public string Name => "Autopilot";

    public bool IsConnected => !_ended;

    public int AxisCount => _axes.Length;

    public float SpeedFactor { get; }

    public float ReadAxis(int index) => (uint)index < (uint)_axes.Length ? _axes[index] : 0f;

    /// <summary>
    /// Makes the game fly on this transmitter for the run: stabilized mode (the Pilot mode too is left aside), the
    /// beginner preset, the transmitter as input with this device's axes bound. The stored settings are not touched
    /// and are not saved this run.
    /// </summary>
    public void Bind(GameFlow.Game game)
    {
        _game = game;
        _ended = false;
        // The numbers the registry gave this device (a pilot's radio may hold lower ones from an earlier run).
        int first = _runtime.Input.BlockOf(this)?.FirstNumber ?? 1;
        var record = game.Settings.settingsFile;
        record.toggleStableAcro = -1;
        if (game.drone is { } drone)
        {
            _pilotAllowed = drone.pilotAllowed;
            drone.pilotAllowed = false;
        }
        record.toggleScreenJoystick = 1;
        SettingsPreset.Beginner.ApplyTo(record);
        record.horizontalRight = InputRegistry.JoystickAxisName(first + RollAxis);
        record.verticalRight = InputRegistry.JoystickAxisName(first + PitchAxis);
        record.verticalLeft = InputRegistry.JoystickAxisName(first + ThrottleAxis);
        record.horizontalLeft = InputRegistry.JoystickAxisName(first + YawAxis);
        game.Settings.SavesDisabled = true;
        game.Settings.UpdateEverySetting();
        game.Settings.SetValuesForDroneController();
        _runtime.Log.Info($"Autopilot flies on Joystick {first} to {first + 3}; the settings are not saved this run.");
    }

    public void Poll()
    {
        Array.Clear(_axes);
        var game = _game;
        if (game is null) return;
        if (game.IsDestroyed || game.drone is not { IsDestroyed: false } drone)
        {
            End(game);
            return;
        }
        var pipeline = game.droneCommandInput;
        var racer = drone.GetComponent<TrackRacerData>();
        // A race flown and none begun since (again and restart start the next one in the same frame): over.
        if (racer is not null) _raced = true;
        else if (_raced)
        {
            End(game);
            return;
        }
        // Throttle down while the pipeline waits to arm, after a crash and once the race is run.
        if (racer is null || drone.IsCrashed || pipeline is null || !pipeline.isConfigured || racer.Loop > 0)
        {
            _axes[ThrottleAxis] = -1f;
            if (racer is not null && racer.Loop > 0 && drone.IsCrashed is false && pipeline is { isConfigured: true }) Hover(drone, pipeline);
            return;
        }
        if (!ReferenceEquals(racer, _racer)) Follow(racer, game);
        if (_line.Length < 2) return;
        Steer(drone, pipeline);
    }

    private void End(GameFlow.Game game)
    {
        _ended = true;
        _game = null;
        _raced = false;
        _racer = null;
        _runtime.Input.Forget(this);
        if (game.IsDestroyed)
        {
            _runtime.Log.Info("Autopilot: its location is gone; it flies no more.");
            return;
        }
        game.Settings.SavesDisabled = false;
        game.Settings.Init(SettingsKeys.DefaultDrone);
        if (game.drone is { } drone) drone.pilotAllowed = _pilotAllowed;
        // The pilot's own input may want the throttle lowered before it flies.
        game.SettingPlayer();
        _runtime.Log.Info("Autopilot: its race is over; the pilot's own settings fly again.");
    }

    private void Follow(TrackRacerData racer, GameFlow.Game game)
    {
        _racer = racer;
        _track = game.trackController?.LastOrCurrentTrack;
        _line = _track?.lineRendererShader?.points ?? [];
        int gates = _track?.waypoints.Count ?? 0;
        if (_gateIndex.Length != gates)
        {
            _gateIndex = new int[gates];
            _gateCentre = new Vector3[gates];
        }
        // Gates stand still: their centres are taken once a race.
        for (int g = 0; g < gates; g++)
        {
            _gateCentre[g] = _track!.waypoints[g].Center;
            _gateIndex[g] = Nearest(_gateCentre[g], 0, _line.Length - 1);
        }
        _index = Nearest(game.drone.Transform.Position, 0, _line.Length - 1);
        _goingRound = false;
    }

    private void Steer(DroneController drone, DroneCommandInput pipeline)
    {
        var p = drone.Transform.Position;
        var v = drone.WorldVelocity;
        // A re-arm puts the drone back at a gate: look for it on the whole line again.
        int from = Vector3.DistanceSquared(p, _line[_index]) > 25f ? 0 : Math.Max(0, _index - SearchBackPoints);
        int to = from == 0 ? _line.Length - 1 : Math.Min(_line.Length - 1, _index + SearchAheadPoints);
        // Progress along the line stops at the next gate to pass, so a missed gate is flown again.
        int next = _racer!.completedWaypoints.Count;
        int limit = next < _gateIndex.Length ? _gateIndex[next] : _line.Length - 1;
        _index = Math.Min(Nearest(p, from, to), limit);

        float bend = Bend(_index);
        float speed = MathX.Lerp(CruiseMetresPerSecond, BendMetresPerSecond, bend) * SpeedFactor;
        float ahead = MathF.Max(MinLookAheadMetres, speed * LookAheadSeconds);
        int target = Math.Min(_line.Length - 1, _index + (int)MathF.Ceiling(ahead / TrackLineSpacing));
        var aim = _line[target];
        // Height is held to the line where the drone is, led by the line's slope; the aim point only steers.
        int here = Math.Min(_line.Length - 1, _index + 2);
        float height = _line[here].Y;
        float slope = Slope(here);
        if (next < _gateIndex.Length && GoRound(_track!.waypoints[next].Transform.Forward, _gateCentre[next], p, ref aim))
        {
            speed = BendMetresPerSecond * SpeedFactor;
            slope = 0f;
            height = aim.Y;
        }

        var flat = new Vector3(aim.X - p.X, 0f, aim.Z - p.Z);
        float distance = flat.Length();
        var wanted = distance > 1e-3f ? flat / distance * speed : Vector3.Zero;

        float heading = drone.Transform.EulerAngles.Y * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var error = wanted - new Vector3(v.X, 0f, v.Z);
        float pitch = MathX.Clamp(Vector3.Dot(error, forward) * 0.3f, -1f, 1f);
        float roll = MathX.Clamp(Vector3.Dot(error, right) * 0.3f, -1f, 1f);

        float yaw = 0f;
        if (distance > 0.5f)
        {
            float want = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
            yaw = MathX.Clamp(MathX.DeltaAngle(heading * MathX.Rad2Deg, want) / 45f, -1f, 1f);
        }

        // The line's own slope leads the height, so a dive starts on time rather than after the gate.
        float climb = MathX.Clamp(slope * speed + (height - p.Y) * 1.5f, -4f, 4f);
        float throttle = MathX.Clamp((climb - v.Y) * 0.35f, -0.9f, 1f);

        Write(pipeline, pitch, roll, throttle, yaw);
    }

    private void Hover(DroneController drone, DroneCommandInput pipeline)
    {
        var v = drone.WorldVelocity;
        float heading = drone.Transform.EulerAngles.Y * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Write(pipeline,
            MathX.Clamp(-Vector3.Dot(v, forward) * 0.3f, -1f, 1f),
            MathX.Clamp(-Vector3.Dot(v, right) * 0.3f, -1f, 1f),
            MathX.Clamp(-v.Y * 0.35f, -0.9f, 1f),
            0f);
    }

    /// <summary>The raw axes that give the command after the pipeline's response curve.</summary>
    private void Write(DroneCommandInput pipeline, float pitch, float roll, float throttle, float yaw)
    {
        var curve = pipeline.AC;
        _axes[PitchAxis] = _inverse.RawFor(curve, pitch);
        _axes[RollAxis] = _inverse.RawFor(curve, roll);
        _axes[ThrottleAxis] = _inverse.RawFor(curve, throttle);
        _axes[YawAxis] = _inverse.RawFor(curve, yaw);
    }

    /// <summary>
    /// True while the drone goes round to the back of a gate it flew past without passing: the aim becomes a
    /// point behind the gate until the drone is well back, then the line is taken up again.
    /// </summary>
    private bool GoRound(Vector3 f, Vector3 centre, Vector3 p, ref Vector3 aim)
    {
        float along = Vector3.Dot(p - centre, f);
        float across = Vector3.Distance(p - along * f, centre);
        if (!_goingRound && along > 1.5f && Vector3.DistanceSquared(p, centre) < 400f) _goingRound = true;
        if (_goingRound && along < -4f) _goingRound = false;
        if (!_goingRound) return false;
        // Out to the side first, so the way back does not run through the frame.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f) + new Vector3(0f, 1e-3f, 0f));
        aim = along > -1f && across < 3f ? centre + side * 4f + f * along : centre - f * 6f;
        return true;
    }

    /// <summary>Height change per metre along the line just ahead of <paramref name="index"/>.</summary>
    private float Slope(int index)
    {
        int a = Math.Min(_line.Length - 1, index + 6);
        float run = (a - index) * TrackLineSpacing;
        return run > 0f ? (_line[a].Y - _line[index].Y) / run : 0f;
    }

    /// <summary>0 on a straight to 1 in a bend of 90° or more over the next few metres.</summary>
    private float Bend(int index)
    {
        int a = Math.Min(_line.Length - 1, index + 4);
        int b = Math.Min(_line.Length - 1, index + 12);
        int c = Math.Min(_line.Length - 1, index + 20);
        var d0 = _line[b] - _line[a];
        var d1 = _line[c] - _line[b];
        if (d0.LengthSquared() < 1e-6f || d1.LengthSquared() < 1e-6f) return 0f;
        return MathX.Clamp01(MathX.UnsignedAngle(d0, d1) / 90f);
    }

    private int Nearest(Vector3 p, int from, int to)
    {
        int best = from;
        float bestDistance = float.PositiveInfinity;
        for (int i = from; i <= to && i < _line.Length; i++)
        {
            float d = Vector3.DistanceSquared(_line[i], p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private const float TrackLineSpacing = Content.TrackGeometry.LineSpacingMetres;
}
