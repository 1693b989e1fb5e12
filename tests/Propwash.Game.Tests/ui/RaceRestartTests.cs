/*
 * Checks that the ways to restart a race all end in the same fresh state, that restart is
 * unavailable outside a race, and that the gate counter follows the gates passed. Each test
 * selects a track, uses PassGates to complete gates without flying the drone, then acts through
 * keys or drawn buttons. xUnit makes a new instance for each test case, so every case gets its own
 * rig and analytics service.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.GameFlow;

namespace Propwash.Game.Tests.UI;

/// <summary>Restarting a race and counting its gates, in the Meadow as the game builds it.</summary>
public sealed class RaceRestartTests : IDisposable
{
    private readonly AnalyticsService _analytics = new();
    private readonly ScreensRig _rig;

    /// <summary>
    /// The service is registered before the scene loads, so the game reports to it from the start.
    /// </summary>
    public RaceRestartTests() => _rig = new ScreensRig(services: r => r.Services.Set(_analytics));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Completes gates from index 0, so it expects a race with none passed yet and a count no
    /// larger than the track's gates. The closing frame lets the screens catch up.
    /// </summary>
    private void PassGates(int count)
    {
        var track = _rig.Tracks.LastOrCurrentTrack!;
        for (int i = 0; i < count; i++)
        {
            _rig.Tick(5);
            track.user!.TryToCompleteWaypoint(track.waypoints[i], track.waypoints[i].IsLastInLoop);
        }
        _rig.Tick();
    }

    [Theory]
    [InlineData("Q", false)]
    [InlineData("restart button", false)]
    [InlineData("Q", true)]
    [InlineData("again", true)]
    public void Restart_starts_the_same_track_anew_at_once_the_way_again_does(string how, bool finishFirst)
    {
        _rig.Game.SelectTrack(1);
        var track = _rig.Tracks.LastOrCurrentTrack!;
        PassGates(finishFirst ? track.waypoints.Count : 2);
        _rig.Tick(30);
        // Starting values for the checks below, which compare differences because selecting the
        // track has already added to these counts.
        int started = SaveController.TotalTracksStartedCount, rearms = _rig.Game.RearmCount, from = _analytics.Events.Count;

        switch (how)
        {
            case "Q": _rig.Tap(Key.Q); break;
            case "restart button": _rig.Click("Restart Race Button"); break;
            default: _rig.Click("Again Button"); break;
        }

        Assert.True(_rig.Tracks.IsRacing);
        Assert.Same(track, _rig.Tracks.LastOrCurrentTrack);
        Assert.Empty(track.user!.completedWaypoints);
        Assert.Equal(track.trackStartPoint.Transform.Position, _rig.Game.drone.Transform.Position);
        // The restart takes one frame for a key or two for a click, about 0.03 s at most. The
        // unfinished race had run for over 40 frames, about 0.7 s, so time carried over would fail
        // here.
        Assert.True(_rig.Tracks.RaceTime < 0.1f, $"race time {_rig.Tracks.RaceTime}");
        Assert.Equal(1f, _rig.Runtime.Clock.TimeScale);
        Assert.False(_rig.IsShown(_rig.UI.raceUI.raceCompleteScreen));
        // The stop shows the chooser (which reports it), the new start reports the track: the again path's events.
        Assert.Equal(["opened_tracks_UI", "tracks_opened"], _analytics.Events.Skip(from).Select(e => e.Name));
        // A restart does not count as another started track.
        Assert.Equal(started, SaveController.TotalTracksStartedCount);
        Assert.Equal(rearms + 2, _rig.Game.RearmCount);
    }

    [Fact]
    public void Restart_is_offered_only_during_a_race()
    {
        Assert.Null(_rig.Shown("Restart Race Button"));
        _rig.Tap(Key.Q);
        Assert.False(_rig.Tracks.IsRacing);
        // -1 means no track has been selected, so Q did not start one.
        Assert.Equal(-1, _rig.Tracks.LastOrCurrentTrackIndex);

        _rig.Game.SelectTrack(0);
        _rig.Tick();
        Assert.NotNull(_rig.Shown("Restart Race Button"));
        _rig.Game.StopRace();
        _rig.Tick();
        Assert.Null(_rig.Shown("Restart Race Button"));
    }

    [Fact]
    public void The_gate_counter_shows_the_gates_passed_of_the_track_s_gates_from_the_start()
    {
        // Looked up before any race, so inactive objects are included.
        var counter = _rig.Runtime.FindObjectOfType<Propwash.Game.UI.GateCounter>(includeInactive: true)!;
        _rig.Game.SelectTrack(1);
        int gates = _rig.Tracks.tracks[1].waypoints.Count;
        _rig.Tick();
        Assert.Equal($"0/{gates}", counter.text.Content);
        Assert.True(counter.text.SceneObject.ActiveInHierarchy);

        PassGates(3);
        Assert.Equal($"3/{gates}", counter.text.Content);

        // Restarting with three gates passed must bring the counter back to zero.
        _rig.Tap(Key.Q);
        _rig.Tick();
        Assert.Equal($"0/{gates}", counter.text.Content);
    }
}
