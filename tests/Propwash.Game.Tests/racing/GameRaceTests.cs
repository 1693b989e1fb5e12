/*
 * Flies whole races in the Meadow by ticking the runtime at 60 Hz, with a RacingAutopilot attached
 * as a controller. Race is the shared path: it adds and binds the pilot, selects track 0, ticks
 * until the track completes and then stops the race and removes the pilot, so laps can follow one
 * another in a single test. Best times and splits go to the runtime's own preference store, where
 * later laps and the assertions read them. The last test attaches the pilot by hand, to check what
 * remains of it when the race ends in different ways.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Game.GameFlow;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Racing;

/// <summary>Races in the Meadow, built the way the game builds it, with its coordinator and a manual clock.</summary>
public sealed class GameRaceTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Propwash.Game.GameFlow.Game _game;

    public GameRaceTests() : this(new PreferenceStore()) { }

    private GameRaceTests(PreferenceStore prefs)
    {
        _runtime = new Runtime(new RuntimeOptions { Prefs = prefs });
        LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
        Assert.True(_runtime.Scenes.LoadSceneNow("Meadow"));
        _game = _runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        _runtime.Tick(1f / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    private TrackController Tracks => _game.trackController!;

    /// <summary>
    /// The drone carries this component only during a race, so null means free flight.
    /// </summary>
    private TrackRacerData? Record => _game.drone.GetComponent<TrackRacerData>();

    [Fact]
    public void A_race_re_arms_the_drone_at_the_start_then_at_the_last_gate_passed_and_stopping_it_returns_to_free_flight()
    {
        var home = _game.drone.Transform.Position;
        _game.SelectTrack(1);
        var start = Tracks.tracks[1].trackStartPoint.Transform;
        Assert.Equal(start.Position, _game.drone.Transform.Position);

        var gate = Tracks.tracks[1].waypoints[0];
        // Passes the gate by a direct call, so the test does not depend on flying through it.
        Record!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
        // Moves the drone off the gate, otherwise the return below could pass without doing
        // anything.
        _game.drone.Transform.Position += new Vector3(3f, 1f, 2f);
        _game.ReturnToDrones();
        Assert.Equal(gate.Center, _game.drone.Transform.Position);
        Assert.Equal(gate.Transform.Rotation, _game.drone.Transform.Rotation);

        _game.StopRace();
        Assert.Null(Record);
        Assert.Equal(home, _game.drone.Transform.Position);
    }

    /// <summary>
    /// Returns the race time, or null unless the track completed exactly once within 150 simulated
    /// seconds (9000 frames). The optional lists collect each gate's index and split in the order
    /// they were passed.
    /// </summary>
    private float? Race(float speedFactor, List<int>? gates = null, List<float>? splits = null)
    {
        var pilot = new RacingAutopilot(_runtime, speedFactor);
        _runtime.Input.AddController(pilot);
        pilot.Bind(_game);
        int finished = 0;
        void Done() => finished++;
        void Gate(int index, float split, float? delta)
        {
            gates?.Add(index);
            splits?.Add(split);
        }
        // Subscribed before the track is selected and removed after the loop, so a second call
        // does not also count into this call's variables.
        Tracks.OnTrackCompleted += Done;
        Tracks.OnSplit += Gate;
        _game.SelectTrack(0);
        for (int frame = 0; frame < 60 * 150 && finished == 0; frame++) _runtime.Tick(1f / 60f);
        Tracks.OnTrackCompleted -= Done;
        Tracks.OnSplit -= Gate;
        // Read before StopRace, while the finished race still holds its time.
        float time = Tracks.RaceTime;
        _game.StopRace();
        _runtime.Input.RemoveController(pilot);
        return finished == 1 ? time : null;
    }

    [Fact]
    public void The_autopilot_flies_the_easy_loop_through_every_gate_in_order_without_saving_its_settings()
    {
        var gates = new List<int>();
        float? time = Race(1f, gates);

        Assert.NotNull(time);
        // Seven gates numbered 0 to 6, each reported once and in order; a missed or repeated gate
        // breaks the sequence.
        Assert.Equal(Enumerable.Range(0, 7), gates);
        Assert.Equal(time, SaveController.GetBestTime("meadow_loop"));
        _game.Settings.Save();
        // The autopilot flies as a transmitter, but a save after the race must still write the
        // pilot's own value of -1.
        Assert.Equal(-1, _runtime.Prefs.GetInt(SettingsKeys.DefaultDrone + " toggleScreenJoystick"));
    }

    [Fact]
    public void The_finish_is_one_number_for_the_panel_the_best_time_and_the_finishing_split()
    {
        var splits = new List<float>();
        float? shown = null;
        // Reads the clock inside the completion event, as a panel would, to show that the time is
        // already final at that moment.
        void Panel() => shown = Tracks.RaceTime;
        Tracks.OnTrackCompleted += Panel;
        float time = Race(1f, splits: splits)!.Value;

        Assert.Equal(time, shown);
        Assert.Equal(time, SaveController.GetBestTime("meadow_loop"));
        Assert.Equal(time, splits[^1]);
        var stored = RaceSplits.Get(_runtime.Prefs, "meadow_loop");
        // The stored splits must equal those announced gate by gate, so neither list may be
        // rounded on its own.
        Assert.Equal(splits, stored);
        Assert.Equal(time, stored[^1]);
        // The gates between are timed finer than a frame, and in order.
        Assert.True(stored.Zip(stored.Skip(1)).All(p => p.First < p.Second), string.Join("; ", stored));
    }

    [Fact]
    public void With_the_count_down_on_the_autopilot_waits_for_GO_and_the_clock_starts_there()
    {
        // Flown while the countdown is off, as the reference for the counted race.
        float atOnce = Race(1f)!.Value;
        _runtime.Prefs.SetInt(RaceCountdown.SettingKey, 1);
        double before = _runtime.Clock.GameTime;

        float counted = Race(1f)!.Value;

        // Game time has to cover the count as well as the race, with 0.1 seconds of tolerance. If
        // the race began at selection, only about the race time would have passed.
        Assert.True(_runtime.Clock.GameTime - before > counted + RaceCountdown.Seconds - 0.1, "the race started before GO");
        // The race clock must leave the count out, so both laps agree to within half a second.
        Assert.Equal(atOnce, counted, 0.5f);
    }

    [Fact]
    public void A_slower_lap_keeps_the_stored_best_and_a_faster_one_replaces_it()
    {
        // The slow lap goes first, so the fast one has a record to beat. The third lap then offers
        // a slower time against the fast record.
        float slow = Race(0.75f)!.Value;
        Assert.Equal(slow, SaveController.GetBestTime("meadow_loop"));

        float fast = Race(1f)!.Value;
        Assert.True(fast < slow, $"{fast} s is not faster than {slow} s");
        Assert.Equal(fast, SaveController.GetBestTime("meadow_loop"));

        Assert.NotNull(Race(0.75f));
        Assert.Equal(fast, SaveController.GetBestTime("meadow_loop"));
        // Three finished laps of one track add only 1, so repeating a track does not raise this
        // counter.
        Assert.Equal(1, SaveController.TotalTracksFinishedCount);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("cancel")]
    [InlineData("another location")]
    public void The_autopilot_ends_with_its_race_and_no_later_location_offers_it_as_a_controller(string goOn)
    {
        // As --race 1 --autopilot starts it.
        var pilot = new RacingAutopilot(_runtime);
        _runtime.Input.AddController(pilot);
        pilot.Bind(_game);
        _game.SelectTrack(0);
        var race = _game.uiController.raceUI;
        Tick(60);
        if (goOn == "continue")
        {
            // Waits for the completion panel for at most 150 simulated seconds, so a pilot that
            // gets stuck fails the test and does not hang it.
            for (int frame = 0; frame < 60 * 150 && !race.raceCompleteScreen.ActiveInHierarchy; frame++) Tick();
            Assert.True(race.raceCompleteScreen.ActiveInHierarchy, "the autopilot finishes the loop");
            // Again runs the same track on, still on the autopilot.
            race.raceCompleteAgain.Click();
            Tick(30);
            // Running the track again must keep the pilot attached; only the cancel that follows
            // may release it.
            Assert.Contains(pilot, _runtime.Input.Controllers);
            Assert.Equal(Propwash.Game.Input.InputSource.Transmitter, _game.droneCommandInput.Source);
            Assert.NotNull(Record);
            race.cancelRace.Click();
            Tick(30);
            Assert.False(race.raceCompleteScreen.ActiveInHierarchy);
        }
        else if (goOn == "cancel")
        {
            race.cancelRace.Click();
        }
        else
        {
            // Leaves in the middle of the race without cancelling, so unloading the location has
            // to release the pilot.
            Assert.True(_runtime.Scenes.LoadSceneNow("Quarry"));
        }
        Tick(5);

        Assert.DoesNotContain(pilot, _runtime.Input.Controllers);
        Assert.Empty(_runtime.Input.Blocks);
        Assert.False(pilot.IsConnected);
        // Looked up again because one case has loaded another location, where _game no longer
        // belongs to the active scene.
        var game = _runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        if (goOn != "another location")
        {
            // The pilot's own stored settings fly again, and are saved again.
            Assert.Equal(-1, game.Settings.settingsFile.toggleScreenJoystick);
            Assert.False(game.Settings.SavesDisabled);
            Assert.True(game.drone.pilotAllowed);
            Assert.Equal(Propwash.Game.Input.InputSource.ScreenSticks, game.droneCommandInput.Source);
            // The other two cases move to the Quarry only now, so all three check the transmitter
            // watch in a later location.
            Assert.True(_runtime.Scenes.LoadSceneNow("Quarry"));
            Tick(5);
        }
        var watch = _runtime.FindObjectOfType<Propwash.Game.Input.TransmitterWatch>()!;
        // A pilot left among the controllers could appear here as a new transmitter, with a notice
        // or an offer to set it up.
        Assert.Null(watch.Notice);
        Assert.False(watch.OffersSetUp);
    }

    private void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _runtime.Tick(1f / 60f);
    }
}
