/*
 * Runs the countdown inside the Meadow screens, with an analytics service that records events and
 * a preference store the tests can write to. Selecting a track starts the count when the setting
 * is 1, and the race, the re-arm and the tracks_opened event come only at GO. Time moves only
 * through the rig's ticks, so frame counts decide which digit is showing.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.Storage;
using Propwash.Game.GameFlow;
using Propwash.Game.Settings;
using Propwash.Game.Tests.UI;

namespace Propwash.Game.Tests.GameFlow;

/// <summary>The optional 3-2-1-GO before a race, in the Meadow as the game builds it.</summary>
public sealed class RaceCountdownTests : IDisposable
{
    private readonly AnalyticsService _analytics = new();
    private readonly PreferenceStore _prefs = new();
    private readonly ScreensRig _rig;

    public RaceCountdownTests()
    {
        // 1 switches the countdown on and -1 switches it off. The last test overwrites this before
        // it selects a track.
        _prefs.SetInt(RaceCountdown.SettingKey, 1);
        _rig = new ScreensRig(_prefs, r => r.Services.Set(_analytics));
    }

    public void Dispose() => _rig.Dispose();

    private RaceCountdown Countdown => _rig.Game.raceCountdown!;

    private int TracksOpened => _analytics.Events.Count(e => e.Name == "tracks_opened");

    [Fact]
    public void Switched_on_the_drone_waits_still_on_the_pad_whatever_the_sticks_do_and_GO_starts_the_race_as_ever()
    {
        var pad = _rig.Tracks.tracks[1].trackStartPoint.Transform;
        int rearms = _rig.Game.RearmCount;
        // Both keys stay held for the whole test, so the pad checks prove that input during the
        // count is ignored.
        _rig.Keys.Held.Add(Key.I);
        _rig.Keys.Held.Add(Key.W);

        _rig.Game.SelectTrack(1);

        var shown = new List<string>();
        // 170 frames end while the 1 is still showing, and the 15 ticks further down carry the
        // count over to GO.
        for (int frame = 0; frame < 170; frame++)
        {
            _rig.Tick();
            // Adds a text only when it differs from the last one, which reduces 170 frames to the
            // sequence of digits. The empty check comes first because an empty list has no last
            // item.
            if (shown.Count == 0 || shown[^1] != Countdown.Shown) shown.Add(Countdown.Shown);
            Assert.Equal(pad.Position, _rig.Game.drone.Transform.Position);
            Assert.Equal(System.Numerics.Vector3.Zero, _rig.Game.drone.ourDrone.Velocity);
        }
        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal("DISARMED", _rig.UI.gameUI.ArmedText!.Content);
        Assert.False(_rig.Tracks.IsRacing);
        Assert.False(_rig.IsShown(_rig.UI.mapConfigurationScreen));
        Assert.Equal(0, TracksOpened);
        Assert.Equal(rearms, _rig.Game.RearmCount);

        _rig.Tick(15);
        Assert.Equal(RaceCountdown.GoText, Countdown.Shown);
        Assert.True(_rig.Tracks.IsRacing);
        // The clock starts at GO and not at track selection; had it run through the count it would
        // be far above 0.3.
        Assert.True(_rig.Tracks.RaceTime < 0.3f, $"race time {_rig.Tracks.RaceTime}");
        Assert.Equal(1, TracksOpened);
        Assert.Equal(rearms + 1, _rig.Game.RearmCount);
        // The re-arm's wait for a low throttle: the held throttle key keeps the drone disarmed.
        Assert.True(_rig.Game.droneCommandInput.isTurnedOn);
        Assert.False(_rig.Game.droneCommandInput.isConfigured);

        _rig.Tick(60);
        Assert.Equal("", Countdown.Shown);
        Assert.False(Countdown.text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Restart_counts_down_again_and_the_paused_game_pauses_the_count()
    {
        _rig.Game.SelectTrack(0);
        // Long enough for the whole count, so the race is running before the restart key is
        // tapped.
        _rig.Tick(200);
        Assert.True(_rig.Tracks.IsRacing);

        _rig.Tap(Key.Q);
        Assert.False(_rig.Tracks.IsRacing);
        Assert.Equal("3", Countdown.Shown);

        _rig.Runtime.Clock.TimeScale = 0f;
        // 300 ticks would outlast the count at normal speed, since 200 are enough to finish it.
        // With the time scale at zero the 3 must stay.
        _rig.Tick(300);
        Assert.Equal("3", Countdown.Shown);
        _rig.Runtime.Clock.TimeScale = 1f;
        _rig.Tick(200);
        Assert.True(_rig.Tracks.IsRacing);
    }

    [Fact]
    public void The_switch_is_off_at_first_run_and_then_a_race_starts_at_once()
    {
        var setting = SettingsTable.Default[RaceCountdown.SettingKey];
        Assert.Equal(-1, setting.FirstRun!.Value.Int);
        Assert.Equal(SettingWidget.Switch, setting.Widget);
        // A store without the key counts as off, in line with the first-run value of -1.
        Assert.False(RaceCountdown.IsOn(new PreferenceStore()));

        _prefs.SetInt(RaceCountdown.SettingKey, -1);
        _rig.Game.SelectTrack(0);
        Assert.True(_rig.Tracks.IsRacing);
        Assert.False(Countdown.IsCounting);
        Assert.Equal("", Countdown.Shown);
    }
}
