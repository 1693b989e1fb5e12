using System.Numerics;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// A gate of a track. Its object's forward axis is the direction a racer must cross it in; its index in the
/// track's list is its identity in every progress comparison.
/// </summary>
public sealed class Waypoint : Behaviour
{
    public WaypointTrigger? waypointTrigger;
    public AudioSource? sound;
    public bool IsLastInLoop;
    public int Loop0WaypointIndex;

    private WaypointTrigger? _subscribed;

    /// <summary>The trigger's centre, or this object's position for a gate without a trigger.</summary>
    public Vector3 Center => waypointTrigger is not null ? waypointTrigger.Center : Transform.Position;

    /// <summary>Prepares the gate for a race; it keeps one subscription to its trigger however often it is prepared.</summary>
    public void Init(int waypointIndex, bool isLastInLoop)
    {
        IsLastInLoop = isLastInLoop;
        Loop0WaypointIndex = waypointIndex;
        if (_subscribed == waypointTrigger) return;
        if (_subscribed is not null) _subscribed.OnTriggered -= OnTrigged;
        _subscribed = waypointTrigger;
        if (_subscribed is not null) _subscribed.OnTriggered += OnTrigged;
    }

    /// <summary>A shape entered the gate: a racer flying (not tumbling) through from the back side offers a pass.</summary>
    public void OnTrigged(Collider other)
    {
        var racer = other.SceneObject.GetComponent<TrackRacerData>();
        if (racer is null) return;
        // A wreck tumbling through a gate after a crash is not flying the course.
        if (other.SceneObject.GetComponent<DroneController>() is { IsCrashed: true }) return;
        if (!IsEnteredFromCorrectSide(racer.Velocity)) return;
        racer.TryToCompleteWaypoint(this, IsLastInLoop);
    }

    /// <summary>True when <paramref name="velocity"/> has a positive component along the gate's forward axis.</summary>
    public bool IsEnteredFromCorrectSide(Vector3 velocity)
    {
        var f = Transform.Forward;
        float a = (f + velocity).LengthSquared();
        float b = (velocity - f).LengthSquared();
        return a > b;
    }

    /// <summary>The gate's index, whatever the loop.</summary>
    public int GetWaypointIndex(int loop) => Loop0WaypointIndex;

    public void PlaySound() => sound?.Play();

    public override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnTriggered -= OnTrigged;
        _subscribed = null;
    }
}
