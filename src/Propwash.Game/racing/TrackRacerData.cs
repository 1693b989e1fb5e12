using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// One racer's progress on one race: the gates whose pass counted, in order, the finished loops, and a
/// velocity measured from the racer's own positions at each physics step. A race counts from gate 0 and
/// only the next gate in order counts after it, so the finishing gate completes a race only after every
/// other gate.
/// </summary>
public sealed class TrackRacerData : Behaviour
{
    public event Action<Waypoint>? OnSuccessfullyAddWaypoint;
    public event Action? OnFinishLoop;

    public TrackStartPoint trackStartPoint = null!;
    public readonly List<Waypoint> completedWaypoints = new(16);
    public Vector3 prevPoint;

    // Beyond this many steps from the entry to the plane the step's motion says little about the crossing.
    private const float MaxStepsToPlane = 8f;

    private StepRaceClock? _clock;

    /// <summary>Metres per second, from the positions of the last two physics steps.</summary>
    public Vector3 Velocity { get; private set; }

    public int Loop { get; private set; }

    /// <summary>
    /// Seconds from the start to the crossing of the last counted gate, on the physics clock: the crossing is
    /// placed inside its step where the racer's path meets the gate's plane, so it is finer than a step.
    /// </summary>
    public float LastCrossingSeconds { get; private set; }

    /// <summary>Seconds since the race started on the physics clock; held from the step at which the finishing gate counted.</summary>
    public float RaceSeconds => _clock?.Seconds ?? 0f;

    /// <summary>Index of the last counted gate; 0 when none has counted.</summary>
    public int LastWaypointIndex => completedWaypoints.Count > 0 ? completedWaypoints[^1].GetWaypointIndex(0) : 0;

    public override void Awake()
    {
        // Measured from the racer's own place: from the origin the first step would show a leap that could
        // fake a correct-side crossing.
        prevPoint = Transform.Position;
    }

    public void Init(TrackStartPoint start)
    {
        trackStartPoint = start;
        _clock ??= new StepRaceClock(Runtime.Clock);
        _clock.Start();
    }

    /// <summary>Offers a correct-side pass; it counts when it is the next gate in order.</summary>
    public void TryToCompleteWaypoint(Waypoint waypoint, bool IsLastInLoop)
    {
        if (IsAlreadyCompletedThisWaypoint(waypoint)) return;
        int expected = completedWaypoints.Count == 0 ? 0 : completedWaypoints[^1].GetWaypointIndex(0) + 1;
        if (waypoint.GetWaypointIndex(0) != expected) return;
        completedWaypoints.Add(waypoint);
        LastCrossingSeconds = CrossingTime(waypoint);
        if (IsLastInLoop) _clock?.Stop();
        OnSuccessfullyAddWaypoint?.Invoke(waypoint);
        if (IsLastInLoop)
        {
            Loop++;
            OnFinishLoop?.Invoke();
        }
    }

    public void FinishLoop()
    {
        Loop++;
        OnFinishLoop?.Invoke();
    }

    /// <summary>Where a racer is put back: the last counted gate's centre, or the start point.</summary>
    public Vector3 LastWaypointPosition() =>
        completedWaypoints.Count > 0 ? completedWaypoints[^1].Center : trackStartPoint.Transform.Position;

    /// <summary>Facing the last counted gate's forward axis (the way on), or the start point's rotation.</summary>
    public Quaternion LastWaypointRotation() =>
        completedWaypoints.Count > 0 ? completedWaypoints[^1].Transform.Rotation : trackStartPoint.Transform.Rotation;

    public override void FixedUpdate()
    {
        var p = Transform.Position;
        float step = Runtime.Clock.FixedDeltaTime;
        Velocity = step > 0f ? (p - prevPoint) / step : Vector3.Zero;
        prevPoint = p;
    }

    private bool IsAlreadyCompletedThisWaypoint(Waypoint waypoint)
    {
        int index = waypoint.GetWaypointIndex(0);
        for (int i = 0; i < completedWaypoints.Count; i++)
            if (completedWaypoints[i].GetWaypointIndex(0) == index) return true;
        return false;
    }

    /// <summary>
    /// Race seconds at which the racer meets the gate's plane, on this step's motion (from <see cref="prevPoint"/>,
    /// taken before the step, to the position now): the trigger has depth, so the entry can come a step or two
    /// before the plane or just after it.
    /// </summary>
    private float CrossingTime(Waypoint waypoint)
    {
        var clock = Runtime.Clock;
        var race = _clock ??= new StepRaceClock(clock);
        if (!clock.InPhysicsStep) return race.SecondsAhead(0f);
        var f = waypoint.Transform.Forward;
        var centre = waypoint.Center;
        float before = Vector3.Dot(prevPoint - centre, f);
        float after = Vector3.Dot(Transform.Position - centre, f);
        float steps = after > before ? MathX.Clamp(-before / (after - before), 0f, MaxStepsToPlane) : 1f;
        return race.SecondsAhead(steps);
    }
}
