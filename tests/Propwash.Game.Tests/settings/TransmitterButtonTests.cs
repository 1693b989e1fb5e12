/*
 * Checks that buttons of the radio can be learned for game actions and then trigger them.
 * ListenForButton puts the settings into a waiting state, and the next tap seen by a tick is bound
 * to the named action; later taps run it. The binding is kept in the PreferenceStore, so a second
 * scene built over the same store starts with it. Closing the window or asking for the same action
 * again ends the waiting.
 */
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>Radio buttons bound on the set-up page to the game's keys.</summary>
public class TransmitterButtonTests
{
    /// <summary>
    /// Handing the same store to two scenes one after the other plays a restart of the game.
    /// </summary>
    private static ControlsScene Scene(PreferenceStore? prefs = null)
    {
        var scene = new ControlsScene(prefs, coordinated: true);
        scene.Settings.Init(SettingsKeys.DefaultDrone);
        scene.Tick();
        return scene;
    }

    private static void OpenSetUp(ControlsScene scene)
    {
        scene.Game!.OpenSettings();
        scene.Settings.OpenTransmitterSetup();
        scene.Tick();
    }

    [Fact]
    public void A_button_bound_to_back_opens_and_closes_the_settings_and_is_remembered()
    {
        var prefs = new PreferenceStore();
        using (var scene = Scene(prefs))
        {
            OpenSetUp(scene);
            scene.Settings.ListenForButton("back");
            scene.Tick();
            Assert.Equal("press\u2026", scene.Controls.Window.Calibration.ButtonNames[3]!.Content);
            // TapButton counts from 0 while the shown names count from 1, so tap 5 appears as
            // button 6.
            scene.Transmitter.TapButton(5);
            scene.Tick();
            Assert.Equal("Back: bound to button 6 of Manual transmitter.", scene.Settings.DetectionStatus);
            scene.Tick();
            Assert.Equal("button 6", scene.Controls.Window.Calibration.ButtonNames[3]!.Content);
            Assert.Equal("not set", scene.Controls.Window.Calibration.ButtonNames[0]!.Content);

            scene.Transmitter.TapButton(5);
            scene.Tick();
            Assert.False(scene.Game!.IsSettingsOpen);
        }

        // The first scene is already disposed, so the binding can have come only through prefs.
        using var next = Scene(prefs);
        next.Transmitter.TapButton(5);
        next.Tick();
        Assert.True(next.Game!.IsSettingsOpen);
        // Another button of the radio does nothing.
        next.Transmitter.TapButton(4);
        next.Tick();
        Assert.True(next.Game!.IsSettingsOpen);
    }

    [Fact]
    public void Select_walks_the_set_up_page_from_the_radio()
    {
        using var scene = Scene();
        OpenSetUp(scene);
        scene.Settings.ListenForButton("select");
        scene.Transmitter.TapButton(0);
        scene.Tick();
        var tx = scene.Transmitter;

        void Select()
        {
            tx.TapButton(0);
            scene.Tick();
        }

        // The throttle lies at its bottom before the first press, which takes the rest positions.
        // With a rest of 0 instead, it would tie with axis 4 on the next press and win by its
        // lower number.
        tx.Set(3, -1f);
        Select();
        Assert.True(scene.Settings.IsLearningTravel);
        // Each press binds the next stick axis, in the order left horizontal, left vertical, right
        // horizontal, right vertical.
        foreach (var (axis, value) in new[] { (4, -1f), (3, 1f), (1, 1f), (2, -1f) })
        {
            tx.Set(axis, value);
            Select();
            // Every axis goes back to its own rest, -1 for the throttle, or it would compete with
            // the axis moved next.
            tx.Set(axis, axis == 3 ? -1f : 0f);
        }
        var r = scene.Record;
        Assert.Equal(("Joystick 4", "Joystick 3", "Joystick 1", "Joystick 2"), (r.horizontalLeft, r.verticalLeft, r.horizontalRight, r.verticalRight));
    }

    [Fact]
    public void Waiting_for_a_button_ends_with_a_second_click_or_when_the_page_closes()
    {
        using var scene = Scene();
        OpenSetUp(scene);
        scene.Settings.ListenForButton("reset");
        scene.Settings.ListenForButton("reset");
        Assert.Null(scene.Settings.ListeningForButton);
        scene.Settings.ListenForButton("camera");
        scene.Controls.Window.UI.Hide();
        Assert.Null(scene.Settings.ListeningForButton);
        scene.Transmitter.TapButton(1);
        scene.Tick();
        // The tap came after the window had closed, so nothing may be stored for it.
        Assert.Equal("", scene.Prefs.GetString(TransmitterMemory.ButtonsKey));
    }
}
