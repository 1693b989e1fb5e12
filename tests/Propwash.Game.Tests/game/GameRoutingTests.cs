/*
 * Drives the game coordinator by clicking buttons found by name and by calling it directly, then
 * checks which screens are open, where the drone stands and how often it was re-armed. Each test
 * starts from a freshly loaded location with one frame already run. Clicks act at once, so results
 * are mostly read without ticking, which lets positions be compared exactly. Time is advanced only
 * where a delay, a race time or the game clock matters.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Services.Review;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;
using Propwash.Game.Services;
using Propwash.Game.Tests.Content;

namespace Propwash.Game.Tests.GameFlow;

/// <summary>What the coordinator does with each screen and race event, on a location of three tracks pressed through its buttons.</summary>
public sealed class GameRoutingTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>Three short tracks side by side, each starting somewhere else and facing another way.</summary>
    private const string Tracks = """
    [
      { "trackId": "a", "start": { "position": [0, 0.2, 5], "heading": 0 },
        "gates": [ { "position": [0, 2.5, 15] }, { "position": [0, 2.5, 25] } ] },
      { "trackId": "b", "start": { "position": [10, 0.2, 5], "heading": 90 },
        "gates": [ { "position": [20, 2.5, 6], "rotation": 60 }, { "position": [30, 2.5, 8], "rotation": 90 } ] },
      { "trackId": "c", "start": { "position": [-10, 0.2, 5], "heading": 180 },
        "gates": [ { "position": [-10, 2.5, -5], "rotation": 180 } ] }
    ]
    """;

    private readonly Runtime _runtime;
    private readonly Propwash.Game.GameFlow.Game _game;

    /// <summary>
    /// The test framework creates a new instance for each test case, so each one begins with an
    /// empty store and its own runtime.
    /// </summary>
    public GameRoutingTests() : this(new PreferenceStore()) { }

    private GameRoutingTests(PreferenceStore prefs)
    {
        _runtime = LocationRig.Load(prefs, LocationJson.With("tracks", Tracks));
        _game = _runtime.Game();
        // One frame before the test body, so that start-up work is done when the first button is
        // pressed.
        _runtime.Tick(Frame);
    }

    public void Dispose() => _runtime.Dispose();

    private TrackController TrackList => _game.trackController;

    /// <summary>
    /// Looked up on every access, so after a restart it gives the new race's record and not one
    /// held from before. It is null when the drone carries none.
    /// </summary>
    private TrackRacerData? Record => _game.drone.GetComponent<TrackRacerData>();

    private void Press(string name)
    {
        var buttons = new List<Button>();
        _runtime.FindObjectsOfType(buttons);
        // Single throws when no button or more than one has the name, so a renamed or doubled
        // button fails right here.
        buttons.Single(b => b.SceneObject.Name == name).Click();
    }

    /// <summary>
    /// Completes the gates of the current track in order without flying, passing each gate's own
    /// last-in-loop flag so that the final one ends the race. A race must be running, since the
    /// record is used unchecked.
    /// </summary>
    private void Finish()
    {
        foreach (var gate in TrackList.tracks[TrackList.LastOrCurrentTrackIndex].waypoints) Record!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
    }

    [Theory]
    [InlineData("Free flight", -1)]
    [InlineData("Track 1", 0)]
    [InlineData("Track 3", 2)]
    public void A_chooser_entry_starts_its_track_and_re_arms_there_but_free_flight_only_closes_the_chooser(string entry, int track)
    {
        _runtime.Advance(0.5);
        // Lifted 3 m off its place, so that staying put and being moved to a track start cannot be
        // mistaken for each other.
        _game.drone.Transform.Position += new Vector3(0f, 3f, 0f);
        var before = _game.drone.Transform.Position;
        int rearms = _game.RearmCount;

        Press("Tracks Button");
        Assert.True(_game.uiController.mapConfigurationScreen.SceneObject.ActiveSelf);
        Press(entry);

        Assert.False(_game.uiController.mapConfigurationScreen.SceneObject.ActiveSelf);
        Assert.True(_game.uiController.gameUI.SceneObject.ActiveSelf);
        if (track < 0)
        {
            Assert.False(TrackList.IsRacing);
            // Free flight leaves the drone where it is, in the air and with no re-arm.
            Assert.Equal(rearms, _game.RearmCount);
            Assert.Equal(before, _game.drone.Transform.Position);
            return;
        }
        Assert.True(TrackList.IsRacing);
        Assert.Equal(track, TrackList.LastOrCurrentTrackIndex);
        Assert.Equal(rearms + 1, _game.RearmCount);
        var start = TrackList.tracks[track].trackStartPoint.Transform;
        Assert.Equal(start.Position, _game.drone.Transform.Position);
        Assert.Equal(start.Rotation, _game.drone.Transform.Rotation);
        Assert.True(_game.uiController.raceUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Again_after_a_race_ends_it_and_starts_the_same_track_afresh_from_its_start()
    {
        Press("Tracks Button");
        Press("Track 2");
        var first = Record;
        Finish();
        Assert.True(_game.uiController.raceUI.raceCompleteScreen.ActiveSelf);
        // Moved away from the finish so that the return to the start is visible.
        _game.drone.Transform.Position += new Vector3(4f, 2f, 0f);
        int rearms = _game.RearmCount;

        Press("Again Button");

        Assert.True(TrackList.IsRacing);
        Assert.Equal(1, TrackList.LastOrCurrentTrackIndex);
        Assert.NotNull(Record);
        // A different object with no completed gates proves a new race, not the old one reset
        // halfway.
        Assert.NotSame(first, Record);
        Assert.Empty(Record!.completedWaypoints);
        // Two re-arms, against one for a track started from free flight: ending the finished race
        // accounts for the other.
        Assert.Equal(rearms + 2, _game.RearmCount);
        Assert.Equal(TrackList.tracks[1].trackStartPoint.Transform.Position, _game.drone.Transform.Position);
        Assert.False(_game.uiController.raceUI.raceCompleteScreen.ActiveSelf);
    }

    [Fact]
    public void A_crash_in_a_race_re_arms_three_seconds_later_at_the_last_gate_passed_facing_its_way()
    {
        // Track index 1 starts facing 90° while its first gate faces 60°, so the heading tells a
        // re-arm at the gate from one at the start.
        _game.SelectTrack(1);
        var gate = TrackList.tracks[1].waypoints[0];
        Record!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
        _game.drone.Transform.Position += new Vector3(3f, -1f, 6f);
        _game.drone.Crashed();

        // Stopping at 2.9 s and again at 3.1 s brackets the three-second delay from both sides.
        _runtime.Advance(2.9);
        Assert.False(_game.drone.Enabled);
        _runtime.Advance(0.2);
        Assert.True(_game.drone.Enabled);
        Assert.Equal(gate.Center, _game.drone.Transform.Position);
        Assert.Equal(gate.Transform.Rotation, _game.drone.Transform.Rotation);
        Assert.NotEqual(TrackList.tracks[1].trackStartPoint.Transform.Rotation, _game.drone.Transform.Rotation);
    }

    [Fact]
    public void The_settings_buttons_pause_then_resume_save_under_DefaultDrone_and_re_arm_at_the_start()
    {
        _runtime.Advance(0.5);
        Press("Settings Button");
        // A time scale of 0 is the pause: frames go on but game time stands still.
        Assert.Equal(0f, _runtime.Clock.TimeScale);
        Assert.True(_game.uiController.settingsUI.SceneObject.ActiveSelf);
        // Changed in memory only; the value must reach the store through the close button, under a
        // key that begins with the drone's name.
        _game.Settings.settingsFile.sliderYaw = 3.5f;
        _game.drone.Transform.Position += new Vector3(5f, 2f, 0f);
        int rearms = _game.RearmCount;

        _game.uiController.settingsUI.closeButton!.Click();

        Assert.Equal(1f, _runtime.Clock.TimeScale);
        Assert.False(_game.uiController.settingsUI.SceneObject.ActiveSelf);
        Assert.Equal(3.5f, _runtime.Prefs.GetFloat("DefaultDrone sliderYaw"));
        Assert.Equal(rearms + 1, _game.RearmCount);
        Assert.True(Vector3.Distance(_game.drone.startPos, _game.drone.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_finished_race_shows_the_stored_best_time_and_only_without_one_its_own_time()
    {
        // Far below any time possible here, because each race below runs for 0.5 s before it is
        // finished.
        Propwash.Game.GameFlow.SaveController.TryToSetBestTime("c", 0.25f);
        // Index 2 is track c, which has the stored time. Index 0 is track a, which has none, so
        // its best time must read the same as its finish time.
        foreach (var (track, best) in new[] { (2, "0.25 s."), (0, null) })
        {
            _game.SelectTrack(track);
            _runtime.Advance(0.5);
            Finish();
            var race = _game.uiController.raceUI;
            Assert.Equal(best ?? race.raceCompleteFinishTime.Content, race.raceCompleteBestTime.Content);
            _game.StopRace();
        }
    }

    [Fact]
    public void The_review_prompt_waits_for_game_time_to_begin()
    {
        // A separate runtime, because the review store has to be in its services before the game
        // is fetched and ticked.
        using var runtime = LocationRig.Load();
        var store = new StoreReviewFlow(runtime.Log, storeAnswers: true);
        runtime.Services.Set(store);
        runtime.CreateObject("Remote configuration").AddComponent<RemoteConfigsManager>();
        var game = runtime.Game();
        // Set before the first tick, so that frames run while game time stays at exactly 0.
        runtime.Clock.TimeScale = 0f;
        runtime.Tick(Frame);
        Assert.NotNull(game.adsManager);
        Assert.Equal(0.0, runtime.Clock.GameTime);

        game.ReturnToDrones();
        runtime.Tick(Frame);
        // Returning to the drones would normally ask for a review; at game time 0 the request must
        // not reach the store.
        Assert.Equal(0, store.Requests);

        runtime.Clock.TimeScale = 1f;
        runtime.Tick(Frame);
        // The same call again, now with game time past 0, so the clock is what made the
        // difference.
        game.ReturnToDrones();
        runtime.Tick(Frame);
        Assert.Equal(1, store.Requests);
    }
}
