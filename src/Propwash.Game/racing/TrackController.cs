using System.Collections;
using System.Globalization;
using System.Numerics;
using Propwash.Engine.Routines;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.GameFlow;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The race manager of a location: starts a race on one of its tracks for the drone, runs the race clock
/// (scaled frame time, so it stands still while time does), stores best times and the once-only counters at
/// the finish, brings time to a standstill behind the finish screen within a second of real time, and ends
/// races. Both clocks run as routines of this object, which therefore stays active.
/// </summary>
public sealed class TrackController : Behaviour
{
    public event Action<Transform, Vector3>? OnTrackerSet;
    public event Action? OnTrackCompleted;
    public event Action? OnTrackTimeChanged;

    /// <summary>A race was ended (finished or cancelled) by <see cref="EndCurrentTrack"/>.</summary>
    public event Action? OnTrackEnded;

    /// <summary>
    /// A gate counted: its index, seconds from the start (the finishing gate's is <see cref="RaceTime"/>), and the
    /// difference to the same gate of <see cref="BestRun"/> (null where it has none).
    /// </summary>
    public event Action<int, float, float?>? OnSplit;

    public List<Track> tracks = new();
    public Track? LastOrCurrentTrack { get; private set; }
    public Routine? raceTimeCounter;

    private float raceTime;

    public float RaceTime
    {
        get => raceTime;
        set
        {
            raceTime = value;
            OnTrackTimeChanged?.Invoke();
        }
    }

    /// <summary>The position of <see cref="LastOrCurrentTrack"/> in <see cref="tracks"/>; −1 before the first race.</summary>
    public int LastOrCurrentTrackIndex => LastOrCurrentTrack is null ? -1 : tracks.IndexOf(LastOrCurrentTrack);

    /// <summary>True from a start until the race is ended (finished or not).</summary>
    public bool IsRacing => LastOrCurrentTrack?.user is not null;

    /// <summary>The splits of the race running or last run.</summary>
    public RaceRun CurrentRun { get; private set; } = new(0);

    /// <summary>The track's best run as the current race started: what its splits are compared with.</summary>
    public RaceRun BestRun { get; private set; } = new(0);

    /// <summary>The race last finished beat the track's best run (or was its first finish).</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Subscribes to every track; which tracks are active stays as it is.</summary>
    public void Init()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            tracks[i].OnSetTrackerUI += ForwardTracker;
            tracks[i].OnCompleted += OnCompleted;
        }
    }

    /// <summary>Starts a race on track <paramref name="index"/> for <paramref name="player"/>; an index outside the list changes nothing.</summary>
    public void StartTrack(int index, SceneObject player)
    {
        if (index < 0 || index >= tracks.Count) return;
        var track = tracks[index];
        if (track.waypoints.Count == 0)
        {
            Log.Error($"Track '{track.trackId}' has no gates; the race is not started.");
            return;
        }
        // Two records on one drone would split its progress: a race still running ends first.
        if (IsRacing) EndCurrentTrack();

        LastOrCurrentTrack = track;
        for (int i = 0; i < tracks.Count; i++) tracks[i].SceneObject.SetActive(false);
        track.SceneObject.SetActive(true);
        track.Init();
        track.AddNewRacer(player, true);
        track.user!.OnSuccessfullyAddWaypoint += OnUserPassedWaypoint;
        CurrentRun = new RaceRun(track.waypoints.Count);
        IsNewBest = false;
        BestRun = RaceRun.Best(Runtime.Prefs, track.trackId, track.waypoints.Count, track.BestRaceTime);
        RaceTime = 0f;
        raceTimeCounter = StartCoroutine(CountRaceTime());

        var prefs = Runtime.Prefs;
        string key = track.trackId + "_started";
        if (prefs.HasKey(key)) return;
        SaveController.TotalTracksStartedCount += 1;
        prefs.SetInt(key, 1);
        LogFirstTime(key, "TotalTracksStartedCount_", SaveController.TotalTracksStartedCount);
    }

    /// <summary>Ends the race of <see cref="LastOrCurrentTrack"/>, finished or not; before any race it does nothing.</summary>
    public void EndCurrentTrack()
    {
        if (LastOrCurrentTrack is null) return;
        ResetTimeScale();
        LastOrCurrentTrack.EndTrackAndClearData();
        LastOrCurrentTrack.SceneObject.SetActive(false);
        OnTrackEnded?.Invoke();
    }

    private IEnumerator CountRaceTime()
    {
        while (true)
        {
            RaceTime += Runtime.Clock.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator SlowDownTimeForCompleteScreen()
    {
        var clock = Runtime.Clock;
        float t = clock.TimeScale;
        while (t > 0f)
        {
            t = Math.Clamp(t - clock.UnscaledDeltaTime, 0f, 1f);
            clock.TimeScale = t;
            yield return null;
        }
    }

    private void ResetTimeScale()
    {
        StopAllCoroutines();
        raceTimeCounter = null;
        Runtime.Clock.TimeScale = 1f;
    }

    private bool TryToSetNewBestTime(float time) => SaveController.TryToSetBestTime(LastOrCurrentTrack!.trackId, time);

    private void ForwardTracker(Transform target, Vector3 offset) => OnTrackerSet?.Invoke(target, offset);

    private void OnUserPassedWaypoint(Waypoint waypoint)
    {
        if (LastOrCurrentTrack?.user is not { } racer) return;
        // The finish is one number: the race clock's, as the panel and the best time have it.
        float split = waypoint.IsLastInLoop ? RaceTime : racer.LastCrossingSeconds;
        int gate = CurrentRun.Splits.Count;
        CurrentRun.Add(split);
        float? delta = BestRun.SplitAt(gate) is float best ? split - best : null;
        OnSplit?.Invoke(waypoint.Loop0WaypointIndex, split, delta);
    }

    private void OnCompleted()
    {
        var track = LastOrCurrentTrack!;
        IsNewBest = TryToSetNewBestTime(RaceTime);
        if (IsNewBest) CurrentRun.StoreSplits(Runtime.Prefs, track.trackId);
        OnTrackCompleted?.Invoke();
        StartCoroutine(SlowDownTimeForCompleteScreen());
        StopCoroutine(raceTimeCounter);
        raceTimeCounter = null;

        var prefs = Runtime.Prefs;
        string key = track.trackId + "_finished";
        if (prefs.HasKey(key)) return;
        SaveController.TotalTracksFinishedCount += 1;
        prefs.SetInt(key, 1);
        LogFirstTime(key, "TotalTracksFinishedCount_", SaveController.TotalTracksFinishedCount);
    }

    /// <summary>A track's first start or finish on this device: its own event, then the new count of such tracks.</summary>
    private void LogFirstTime(string key, string countPrefix, int count)
    {
        var analytics = Runtime.Services.Get<AnalyticsService>();
        analytics?.LogEvent(key);
        analytics?.LogEvent(countPrefix + count.ToString(CultureInfo.InvariantCulture));
    }
}
