using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Game.GameFlow;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// A race track: gates in order (index 0 first, the last one finishes), a start point and a guide line.
/// At every race it prepares its gates, attaches a fresh progress record to the racer, moves the guidance
/// after each counted gate and reports the finish. The scene owns the gates; the track owns the records.
/// </summary>
public sealed class Track : Behaviour
{
    /// <summary>The target gate's transform and the offset from its position to its centre.</summary>
    public event Action<Transform, Vector3>? OnSetTrackerUI;

    /// <summary>The user's record reported the last gate passed.</summary>
    public event Action? OnCompleted;

    public TrackStartPoint trackStartPoint = null!;
    public List<Waypoint> waypoints = new();
    public readonly List<TrackRacerData> finishList = new();
    public LineRendererShader? lineRendererShader;
    public TrackRacerData? user;
    public string trackId = "";

    /// <summary>The name the track chooser shows.</summary>
    public string displayName = "";

    /// <summary>The stored best time in seconds; null when this track has none.</summary>
    public float? BestRaceTime => SaveController.GetBestTime(trackId);

    /// <summary>Prepares every gate for a race and points the guidance at gate 0.</summary>
    public void Init()
    {
        for (int i = 0; i < waypoints.Count; i++) waypoints[i].Init(i, i == waypoints.Count - 1);
        SetTracker(0);
    }

    /// <summary>Attaches a new progress record to <paramref name="droneLikeObject"/>; the user's is also placed at the start.</summary>
    public void AddNewRacer(SceneObject droneLikeObject, bool isUser)
    {
        var racer = droneLikeObject.AddComponent<TrackRacerData>();
        racer.Init(trackStartPoint);
        finishList.Add(racer);
        if (!isUser) return;
        user = racer;
        racer.OnSuccessfullyAddWaypoint += OnUserPassedWaypoint;
        racer.OnFinishLoop += OnUserFinishedLoop;
        PlacePlayerAtStartPosition();
    }

    /// <summary>Removes every record this track made, at once.</summary>
    public void EndTrackAndClearData()
    {
        for (int i = 0; i < finishList.Count; i++)
        {
            var racer = finishList[i];
            racer.OnSuccessfullyAddWaypoint -= OnUserPassedWaypoint;
            racer.OnFinishLoop -= OnUserFinishedLoop;
            racer.Destroy();
        }
        finishList.Clear();
        user = null;
        for (int i = 0; i < waypoints.Count; i++) waypoints[i].GetComponent<GateHighlight>()?.SetTarget(false);
    }

    private void SetTracker(int waypointIndex)
    {
        if (waypointIndex < 0 || waypointIndex >= waypoints.Count) return;
        int previous = Math.Clamp(waypointIndex - 1, 0, waypointIndex);
        var target = waypoints[waypointIndex];
        lineRendererShader?.SetWaypoint(waypoints[previous].Transform, target.Transform);
        for (int i = 0; i < waypoints.Count; i++) waypoints[i].GetComponent<GateHighlight>()?.SetTarget(i == waypointIndex);
        OnSetTrackerUI?.Invoke(target.Transform, target.Center - target.Transform.Position);
    }

    private void PlacePlayerAtStartPosition()
    {
        var racer = user!.Transform;
        racer.Position = trackStartPoint.Transform.Position;
        racer.Rotation = trackStartPoint.Transform.Rotation;
    }

    private void OnUserPassedWaypoint(Waypoint w)
    {
        w.PlaySound();
        if (w.Loop0WaypointIndex + 1 < waypoints.Count) SetTracker(w.Loop0WaypointIndex + 1);
    }

    private void OnUserFinishedLoop() => OnCompleted?.Invoke();
}
