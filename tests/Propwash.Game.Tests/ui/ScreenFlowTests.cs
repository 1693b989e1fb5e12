/*
 * Drives the game's screens from end to end: clicks and key taps go in through a ScreensRig, whole
 * frames run, and the tests read which screens are shown, what their labels say and what the track
 * controller is doing. The flow moves between free flight, the chooser, a race and the
 * race-complete panel, with the settings window beside it. Chooser entries count from 0 with free
 * flight first, so entry k stands for the track at position k - 1, and the expected indices rest
 * on that offset.
 */
using System.Text.RegularExpressions;
using Propwash.Engine.Input;
using Propwash.Game.RacingTrack;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>The screens of the Meadow driven the way a pilot drives them: buttons clicked where they are drawn, keys tapped.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the scene, the held
    /// keys or the preference store of another.
    /// </summary>
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UIController UI => _rig.UI;

    [Fact]
    public void Tracks_then_track_1_flown_by_the_autopilot_then_again_cancel_and_free_flight_go_through_every_screen()
    {
        var pilot = new RacingAutopilot(_rig.Runtime);
        _rig.Runtime.Input.AddController(pilot);
        pilot.Bind(_rig.Game);
        Assert.True(_rig.IsShown(UI.gameUI));
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));

        _rig.Click("Tracks Button");
        Assert.True(_rig.IsShown(UI.mapConfigurationScreen));
        Assert.Equal(MapConfigurationButtonTrack.NoRecord, BestTimeOf(1));

        _rig.Click("Track 1");
        Assert.True(_rig.Tracks.IsRacing);
        Assert.Equal(0, _rig.Tracks.LastOrCurrentTrackIndex);
        Assert.True(_rig.IsShown(UI.raceUI));
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));
        Assert.Null(_rig.Shown("Settings Button"));
        Assert.Null(_rig.Shown("Tracks Button"));
        Assert.NotNull(_rig.Shown("Cancel Race Button"));

        // Runs at most 9000 frames, 150 s of simulated flight, and stops as soon as the panel
        // shows; a pilot that gets lost fails the next assertion instead of looping for ever.
        for (int frame = 0; frame < 60 * 150 && !_rig.IsShown(UI.raceUI.raceCompleteScreen); frame++) _rig.Tick();
        Assert.True(_rig.IsShown(UI.raceUI.raceCompleteScreen), "the autopilot finishes the loop");
        // Read before Again restarts the race clock; the text made from it is compared with the
        // chooser's best time further down.
        float finish = _rig.Tracks.RaceTime;
        string shown = UI.raceUI.TimeText(finish);
        Assert.Matches(new Regex(@"^\d+\.\d\d s\.$"), shown);
        Assert.Equal(shown, UI.raceUI.raceCompleteFinishTime.Content);
        // The first finish is the best time too.
        Assert.Equal(shown, UI.raceUI.raceCompleteBestTime.Content);
        Assert.Equal("", UI.raceUI.raceTime.Content);
        Assert.False(_rig.IsShown(UI.gameUI));
        Assert.False(_rig.IsShown(UI.raceUI.trackerUI));

        _rig.Click("Again Button");
        Assert.True(_rig.Tracks.IsRacing);
        Assert.True(_rig.IsShown(UI.raceUI));
        Assert.False(_rig.IsShown(UI.raceUI.raceCompleteScreen));
        Assert.True(_rig.IsShown(UI.raceUI.trackerUI));
        Assert.True(_rig.IsShown(UI.gameUI));
        // The click itself ran two frames, so a restarted clock is still close to zero, while one
        // carried over would hold the time of the whole loop.
        Assert.True(_rig.Tracks.RaceTime < 1f);

        _rig.Click("Cancel Race Button");
        Assert.False(_rig.Tracks.IsRacing);
        Assert.False(_rig.IsShown(UI.raceUI));
        Assert.True(_rig.IsShown(UI.mapConfigurationScreen));
        // The cancelled second run leaves the record of the first in place.
        Assert.Equal(shown, BestTimeOf(1));
        Assert.NotNull(_rig.Shown("Settings Button"));

        _rig.Click("Free flight");
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));
        Assert.True(_rig.IsShown(UI.gameUI));
        Assert.False(_rig.Tracks.IsRacing);
        Assert.NotNull(_rig.Shown("Tracks Button"));
    }

    /// <summary>
    /// Reads the label as it stands, without a refresh or a tick. The argument is the chooser
    /// index, so 1 is the first track; 0 is free flight and not a valid argument.
    /// </summary>
    private string BestTimeOf(int entry)
    {
        var screen = UI.mapConfigurationScreen;
        var track = (MapConfigurationButtonTrack)screen.Entries[entry];
        return track.bestTimeValueText.Content;
    }

    [Fact]
    public void The_chooser_lists_free_flight_then_every_track_by_number_name_and_best_time()
    {
        var entries = UI.mapConfigurationScreen.Entries;
        Assert.Equal(1 + _rig.Tracks.tracks.Count, entries.Count);
        Assert.IsType<MapConfigurationButtonFreeFlight>(entries[0]);
        for (int k = 1; k < entries.Count; k++)
        {
            var entry = Assert.IsType<MapConfigurationButtonTrack>(entries[k]);
            Assert.Equal(k, entry.i);
            Assert.Equal(k + "   " + _rig.Tracks.tracks[k - 1].displayName, entry.nameText!.Content);
            Assert.Equal("no record", entry.bestTimeValueText.Content);
        }
    }

    [Fact]
    public void A_new_best_time_shows_the_next_time_the_chooser_opens()
    {
        UI.ShowMapConfigurationUI();
        _rig.Tick();
        // Saved while the chooser is open, so its label keeps the old text until the next show
        // refreshes it. The track at position 1 is entry 2, which is why entry 1 must stay without
        // a record.
        Propwash.Game.GameFlow.SaveController.TryToSetBestTime(_rig.Tracks.tracks[1].trackId, 7.5f);
        Assert.Equal("no record", BestTimeOf(2));
        UI.HideMapConfigurationUI();
        UI.ShowMapConfigurationUI();
        Assert.Equal("7.50 s.", BestTimeOf(2));
        Assert.Equal("no record", BestTimeOf(1));
    }

    /// <summary>
    /// The hub's event carries the chooser index 2, and the selected track comes out as 2 - 1 = 1.
    /// Taking off the 1 in the hub as well would race the first track.
    /// </summary>
    [Fact]
    public void The_third_entry_races_the_track_at_position_1_and_the_hub_passes_its_index_on_unchanged()
    {
        var seen = new List<int>();
        UI.OnMapConfigurationButtonClicked += seen.Add;
        _rig.Click("Tracks Button");
        _rig.Click("Track 2");
        Assert.Equal([2], seen);
        Assert.Equal(1, _rig.Tracks.LastOrCurrentTrackIndex);
        Assert.True(_rig.Tracks.IsRacing);
    }

    [Fact]
    public void Free_flight_from_the_chooser_does_not_re_arm_the_drone()
    {
        _rig.Tick(30);
        // Lifts the drone so that a reset to the start would show as a drop of about 3. The two
        // clicks run only four frames, too few to fall by 1, so the margin separates falling from
        // being put back.
        _rig.Game.drone.Transform.Position += new System.Numerics.Vector3(0f, 3f, 0f);
        var at = _rig.Game.drone.Transform.Position;
        _rig.Click("Tracks Button");
        _rig.Click("Free flight");
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));
        Assert.True(_rig.Game.drone.Transform.Position.Y > at.Y - 1f, "the drone was not put back on its start");
    }

    [Fact]
    public void Each_key_presses_its_shown_button_once_and_escape_goes_back_from_the_chooser_rather_than_to_the_settings()
    {
        var camera = _rig.Game.cameraManager;
        int cameras = 0;
        UI.OnCameraButtonClicked += () => cameras++;
        _rig.Tap(Key.C);
        Assert.Equal(1, cameras);

        _rig.Tap(Key.T);
        Assert.True(_rig.IsShown(UI.mapConfigurationScreen));
        // One Escape serves one screen: this tap closes the chooser and must not open the settings
        // too, which takes the next tap.
        _rig.Tap(Key.Escape);
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));
        Assert.False(_rig.Game.IsSettingsOpen);

        _rig.Tap(Key.Escape);
        Assert.True(_rig.Game.IsSettingsOpen);
        // The open window takes the keys: C does not reach the camera button beneath it.
        _rig.Tap(Key.C);
        Assert.Equal(1, cameras);
        _rig.Tap(Key.Escape);
        Assert.False(_rig.Game.IsSettingsOpen);
        Assert.NotNull(camera);
    }

    /// <summary>
    /// The settings and tracks buttons are hidden during a race, so Escape and T have nothing to
    /// press.
    /// </summary>
    [Fact]
    public void In_a_race_escape_does_nothing_and_backspace_cancels()
    {
        _rig.Game.SelectTrack(0);
        _rig.Tick();
        _rig.Tap(Key.Escape);
        Assert.False(_rig.Game.IsSettingsOpen);
        Assert.True(_rig.Tracks.IsRacing);
        _rig.Tap(Key.T);
        Assert.False(_rig.IsShown(UI.mapConfigurationScreen));
        _rig.Tap(Key.Backspace);
        Assert.False(_rig.Tracks.IsRacing);
        Assert.True(_rig.IsShown(UI.mapConfigurationScreen));
    }

    /// <summary>
    /// Focus starts on entry 0, so Down, Down, Up takes it through 1 and 2 back to 1, and Enter
    /// races the track at position 0.
    /// </summary>
    [Fact]
    public void The_arrow_keys_walk_the_chooser_and_enter_presses_the_entry_in_focus()
    {
        _rig.Tap(Key.T);
        _rig.Tap(Key.Down);
        _rig.Tap(Key.Down);
        _rig.Tap(Key.Up);
        _rig.Tap(Key.Enter);
        Assert.True(_rig.Tracks.IsRacing);
        Assert.Equal(0, _rig.Tracks.LastOrCurrentTrackIndex);
    }

    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, true)]
    public void On_the_race_complete_panel_enter_continues_and_space_races_again(Key key, bool racingAfter)
    {
        _rig.Game.SelectTrack(1);
        _rig.Tick();
        var track = _rig.Tracks.tracks[1];
        var racer = track.user!;
        // Reports each gate to the racer directly, in list order, so the race completes without
        // being flown. The racer is taken from the track only after SelectTrack has started the
        // race.
        foreach (var gate in track.waypoints) racer.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
        _rig.Tick();
        Assert.True(_rig.IsShown(UI.raceUI.raceCompleteScreen));
        _rig.Tap(key);
        Assert.Equal(racingAfter, _rig.Tracks.IsRacing);
        Assert.Equal(racingAfter, _rig.IsShown(UI.raceUI));
        Assert.Equal(!racingAfter, _rig.IsShown(UI.mapConfigurationScreen));
        Assert.False(_rig.IsShown(UI.raceUI.raceCompleteScreen));
    }

    [Fact]
    public void A_re_arm_with_the_throttle_up_shows_the_warning_and_disarmed_until_the_throttle_comes_down()
    {
        var hud = UI.gameUI;
        Assert.False(hud.ZeroTheTrottle.ActiveSelf);
        Assert.Equal("ARMED", hud.ArmedText!.Content);

        _rig.Keys.Held.Add(Key.I);
        // 40 frames, about 0.67 s, let the throttle rise before the re-arm, which is what makes
        // the drone wait disarmed.
        _rig.Tick(40);
        _rig.Game.ReturnToDrones();
        _rig.Tick();
        Assert.True(hud.ZeroTheTrottle.ActiveInHierarchy);
        Assert.Equal("DISARMED", hud.ArmedText.Content);
        Assert.StartsWith("THR ", hud.ThrottleText!.Content);
        Assert.NotEqual("THR 50%", hud.ThrottleText.Content);

        _rig.Keys.Held.Remove(Key.I);
        // The throttle gets 1.5 s to come down, after which the drone arms with no further call.
        _rig.Tick(90);
        Assert.False(hud.ZeroTheTrottle.ActiveSelf);
        Assert.Equal("ARMED", hud.ArmedText.Content);
    }

    [Fact]
    public void The_pitch_stick_walks_the_chooser_only_while_the_drone_waits_for_a_low_throttle()
    {
        var menu = UI.mapConfigurationScreen.navigator!;
        _rig.Tap(Key.T);
        Flick(Key.S);
        Assert.Equal(0, menu.FocusIndex);

        _rig.Keys.Held.Add(Key.I);
        _rig.Tick(40);
        _rig.Game.ReturnToDrones();
        _rig.Tick();
        Assert.False(_rig.Game.droneCommandInput.isConfigured);
        Flick(Key.S);
        Assert.Equal(1, menu.FocusIndex);
        Flick(Key.S);
        Assert.Equal(2, menu.FocusIndex);
        Flick(Key.W);
        Assert.Equal(1, menu.FocusIndex);
        _rig.Tap(Key.Enter);
        Assert.Equal(0, _rig.Tracks.LastOrCurrentTrackIndex);
    }

    /// <summary>Holds a pitch key long enough for the stick to travel out, then lets it spring back.</summary>
    private void Flick(Key key)
    {
        // Each way takes a third of a second. The return matters as much as the push, since the
        // next flick must start from a centred stick to count as one new step: S, S, W gives focus
        // 1, 2, 1.
        _rig.Keys.Held.Add(key);
        _rig.Tick(20);
        _rig.Keys.Held.Remove(key);
        _rig.Tick(20);
    }
}
