/*
 * Checks when the keys card opens and closes, and what its rows, footer and button line say. Each
 * test fills a PreferenceStore, builds a ScreensRig on it, drives it with keys, clicks and frames,
 * and reads the texts and IsShown of the KeysCard. The value under KeysCard.ShownKey decides the
 * start: without it the card opens by itself once the on-screen sticks fly, and Seen supplies it
 * where the card must start closed. The rig's constructor already runs one frame, so the card's
 * state can be checked straight after it.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Storage;
using Propwash.Game.GameFlow;
using Propwash.Game.Input;
using Propwash.Game.Settings;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>The keys card in the Meadow: on its own the first time the on-screen sticks fly, then on F1 and its button.</summary>
public sealed class KeysCardTests
{
    /// <summary>
    /// Also used while the card is hidden, so the component has to be findable then; a null result
    /// would surface as a failure at the first member read.
    /// </summary>
    private static KeysCard Card(ScreensRig rig) => rig.Runtime.FindObjectOfType<KeysCard>()!;

    /// <summary>
    /// Preferences of a player who has already had the card once, so a rig built on them starts
    /// with it hidden while the on-screen sticks fly.
    /// </summary>
    private static PreferenceStore Seen(int mode = 1)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("SystemStarted", 1);
        prefs.SetInt("Control", mode);
        prefs.SetInt(KeysCard.ShownKey, 1);
        return prefs;
    }

    // The card's rows are throttle, yaw, pitch, roll; the stick of each in modes 1 to 4.
    [Theory]
    [InlineData(1, "left stick", "left stick", "right stick", "right stick")]
    [InlineData(2, "right stick", "right stick", "left stick", "left stick")]
    [InlineData(3, "left stick", "right stick", "right stick", "left stick")]
    [InlineData(4, "right stick", "left stick", "left stick", "right stick")]
    public void The_first_flight_on_the_on_screen_sticks_shows_the_keys_of_each_channel_with_its_stick_in_the_mode(
        int mode, string throttle, string yaw, string pitch, string roll)
    {
        // Built by hand because Seen would record the card as already shown and keep it from
        // opening.
        var prefs = new PreferenceStore();
        prefs.SetInt("SystemStarted", 1);
        prefs.SetInt("Control", mode);
        using var rig = new ScreensRig(prefs);
        var card = Card(rig);

        Assert.True(card.IsShown);
        // The showing is recorded as soon as the card opens, not when it closes.
        Assert.Equal(1, prefs.GetInt(KeysCard.ShownKey));
        Assert.Equal($"Keys \u2014 stick mode {mode}", card.title.Content);
        // Keys and actions are the same in all four modes and only the stick column changes: in
        // mode 2 the throttle is still I / K but reads "right stick".
        Assert.Equal(["I / K", "J / L", "W / S", "A / D"], card.channelKeys.Select(t => t.Content));
        Assert.Equal(["throttle up / down", "yaw left / right", "pitch forward / back", "roll left / right"], card.channelActions.Select(t => t.Content));
        Assert.Equal([throttle, yaw, pitch, roll], card.channelSticks.Select(t => t.Content));
    }

    [Theory]
    [InlineData(Key.W, 0.5f, false)]     // the first stick movement
    [InlineData(Key.I, 0.5f, false)]
    [InlineData(Key.None, 7.5f, true)]   // nothing moves: a few seconds
    [InlineData(Key.None, 8.5f, false)]
    public void On_its_own_the_card_goes_at_the_first_stick_movement_or_after_a_few_seconds(Key held, float seconds, bool stillShown)
    {
        using var rig = new ScreensRig();
        Assert.True(Card(rig).IsShown);
        // A held key stays down through all the frames below, while a tap lasts for one. The
        // Key.None rows hold nothing, so they test the timeout alone.
        if (held != Key.None) rig.Keys.Held.Add(held);
        // At 60 frames a second, 7.5 s is 450 frames and 8.5 s is 510, so the two idle rows
        // bracket the timeout. The key rows run only 30 frames, so there the movement must have
        // closed the card.
        rig.Tick((int)(seconds * 60));
        Assert.Equal(stillShown, Card(rig).IsShown);

        // Never again on its own: the next location starts without it.
        using var next = new ScreensRig(rig.Runtime.Prefs);
        // Both rigs use the same store, which is how the second one knows that the card has been
        // shown.
        Assert.False(Card(next).IsShown);
    }

    [Fact]
    public void F1_and_the_keys_button_show_and_hide_the_card_and_in_a_race_F1_alone_does()
    {
        using var rig = new ScreensRig(Seen());
        var card = Card(rig);
        Assert.False(card.IsShown);

        rig.Tap(Key.F1);
        Assert.True(card.IsShown);
        // Asked for, it stays while the sticks move and time passes.
        rig.Keys.Held.Add(Key.W);
        // 600 frames is longer than a card that opened by itself stays up.
        rig.Tick(60 * 10);
        rig.Keys.Held.Clear();
        Assert.True(card.IsShown);
        Assert.Equal("F1 or a click closes it", card.footer.Content);
        rig.Tap(Key.F1);
        Assert.False(card.IsShown);

        rig.Click("Keys Button");
        Assert.True(card.IsShown);
        // The card's own surface is a button named "Card", so this is a click on the card itself.
        rig.Click("Card");
        Assert.False(card.IsShown);

        Assert.Equal("C camera   R reset   T tracks   M maps   Esc settings", card.buttons.Content);

        rig.Game.SelectTrack(0);
        rig.Tick();
        Assert.Null(rig.Shown("Keys Button"));
        rig.Tap(Key.F1);
        Assert.True(card.IsShown);
        Assert.Equal("C camera   R reset   Q restart   Backspace cancel the race", card.buttons.Content);
        rig.Tap(Key.F1);
        Assert.False(card.IsShown);

        rig.Game.StopRace();
        rig.Tick();
        Assert.NotNull(rig.Shown("Keys Button"));
    }

    [Fact]
    public void Open_through_a_counted_start_the_card_names_only_the_buttons_there_are_and_the_keys_button_waits_for_the_end()
    {
        var prefs = Seen();
        prefs.SetInt(RaceCountdown.SettingKey, 1);
        using var rig = new ScreensRig(prefs);
        var card = Card(rig);
        rig.Tap(Key.F1);

        rig.Game.SelectTrack(0);
        rig.Tick();
        // A card opened before the race stays up when the track is chosen, and its button line
        // follows the race state while it is open.
        Assert.True(card.IsShown);
        Assert.Null(rig.Shown("Keys Button"));
        // During the count neither the menu keys nor restart and cancel are listed.
        Assert.Equal("C camera   R reset", card.buttons.Content);

        // Ten frames beyond the countdown's length, so the check does not depend on the exact
        // frame in which the race begins.
        rig.Tick(60 * RaceCountdown.Seconds + 10);
        Assert.True(rig.Game.trackController.IsRacing);
        Assert.Equal("C camera   R reset   Q restart   Backspace cancel the race", card.buttons.Content);

        rig.Game.StopRace();
        rig.Tick();
        Assert.Equal("C camera   R reset   T tracks   M maps   Esc settings", card.buttons.Content);
        Assert.NotNull(rig.Shown("Keys Button"));
    }

    [Fact]
    public void The_first_showing_waits_for_the_track_chooser_to_close()
    {
        // A transmitter flies (as the autopilot of --race N does); the on-screen sticks take over with the chooser
        // open, as they do when that race is cancelled.
        var prefs = new PreferenceStore();
        prefs.SetInt("SystemStarted", 1);
        var record = FirstRunSettings.Create();
        // With 1 here and an axis assigned to each stick direction the transmitter flies; the -1
        // set further down gives control to the on-screen sticks.
        record.toggleScreenJoystick = 1;
        (record.horizontalLeft, record.horizontalRight, record.verticalLeft, record.verticalRight) = ("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");
        record.Save(SettingsKeys.DefaultDrone, prefs);
        // The controller is added before the scene loads, so the game finds the transmitter when
        // it starts.
        using var rig = new ScreensRig(prefs, r => r.Input.AddController(new ManualController()));
        var card = Card(rig);
        Assert.Equal(InputSource.Transmitter, rig.Game.droneCommandInput.Source);
        rig.Tap(Key.T);
        Assert.True(rig.UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        rig.Game.Settings.settingsFile.toggleScreenJoystick = -1;
        // Applies the edited record to the running game; the source is checked right after it,
        // without a frame in between.
        rig.Game.Settings.SetValuesForDroneController();
        Assert.Equal(InputSource.ScreenSticks, rig.Game.droneCommandInput.Source);

        // Ten seconds with the chooser open must neither open the card nor use up its one showing.
        rig.Tick(60 * 10);
        Assert.False(card.IsShown);
        Assert.False(prefs.HasKey(KeysCard.ShownKey));

        rig.Tap(Key.Escape);
        Assert.False(rig.UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        rig.Tick(60);
        Assert.True(card.IsShown);
        Assert.Equal(1, prefs.GetInt(KeysCard.ShownKey));
        // With the second above this makes about 7 s since the chooser closed, less than the 7.5 s
        // an idle card survives. The card would be gone if the ten seconds behind the chooser
        // counted.
        rig.Tick(60 * 6);
        Assert.True(card.IsShown);
    }

    [Fact]
    public void The_settings_window_keeps_F1()
    {
        using var rig = new ScreensRig(Seen());
        rig.Tap(Key.Escape);
        Assert.True(rig.Game.IsSettingsOpen);
        // The same tap opens the card when no settings window is open.
        rig.Tap(Key.F1);
        Assert.False(Card(rig).IsShown);
    }

    [Fact]
    public void Flying_a_transmitter_the_card_waits_for_the_on_screen_sticks_and_F1_says_what_the_keys_move()
    {
        var prefs = new PreferenceStore();
        var record = FirstRunSettings.Create();
        record.toggleScreenJoystick = 1;
        (record.horizontalLeft, record.horizontalRight, record.verticalLeft, record.verticalRight) = ("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");
        record.Save(SettingsKeys.DefaultDrone, prefs);
        using var rig = new ScreensRig(prefs, r => r.Input.AddController(new ManualController()));
        Assert.Equal(InputSource.Transmitter, rig.Game.droneCommandInput.Source);
        rig.Tick(30);

        var card = Card(rig);
        Assert.False(card.IsShown);
        // Flying a transmitter leaves the first showing unspent, so it is still due when the
        // on-screen sticks take over.
        Assert.False(prefs.HasKey(KeysCard.ShownKey));
        rig.Tap(Key.F1);
        Assert.True(card.IsShown);
        Assert.StartsWith("The transmitter flies now", card.footer.Content);
    }
}
