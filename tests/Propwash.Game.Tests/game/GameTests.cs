/*
 * Runs a complete location on a test runtime and checks how its Game component coordinates the
 * drone, cameras, joysticks, settings window and stored preferences. LocationRig.Load builds the
 * scene, one or more frames let it settle, and runtime.Game() then fetches the component. The
 * tests act on it directly or let time pass, and read the outcome from the scene objects and the
 * preference store. That store is the shared state: a test that needs a returning pilot fills it
 * before Load.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.Settings;
using Propwash.Game.Tests.Content;

namespace Propwash.Game.Tests.GameFlow;

public class GameTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void First_run_writes_the_keys_at_creation_and_shows_mode_1_at_the_first_frame()
    {
        // The two keys are checked before any Tick, so they have to be written while the scene
        // loads. The joystick modes and the label are checked only after the first frame.
        var runtime = LocationRig.Load();
        Assert.Equal(1, runtime.Prefs.GetInt("SystemStarted", 0));
        Assert.Equal(1, runtime.Prefs.GetInt("Control", 0));
        runtime.Tick(Frame);
        var game = runtime.Game();
        Assert.Equal(1, game.LeftScreenJoystick.mode);
        Assert.Equal(1, game.RightScreenJoystick.mode);
        Assert.Equal("Control 2", game.ControlText);
    }

    [Fact]
    public void A_second_run_leaves_the_first_run_keys_alone()
    {
        var prefs = new PreferenceStore();
        // A first run would write 1 to both keys. The values 7 and 3 differ from that, so they
        // survive only if an existing SystemStarted stops the write.
        prefs.SetInt("SystemStarted", 7);
        prefs.SetInt("Control", 3);
        var runtime = LocationRig.Load(prefs);
        runtime.Tick(Frame);
        Assert.Equal(7, prefs.GetInt("SystemStarted", 0));
        Assert.Equal(3, prefs.GetInt("Control", 0));
        Assert.Equal(3, runtime.Game().LeftScreenJoystick.mode);
    }

    /// <summary>
    /// The step is added to the stored mode, and a result outside 1 to 4 becomes 1. So 3 + 1 gives
    /// 4, 4 + 1 wraps to 1, and 9 or -3 with step 0 also end at 1. The label names the mode that
    /// comes next, so mode 4 shows "Control 1".
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1, "Control 2")]
    [InlineData(3, 1, 4, "Control 1")]
    [InlineData(1, 1, 2, "Control 3")]
    [InlineData(2, 0, 2, "Control 3")]
    [InlineData(9, 0, 1, "Control 2")]   // a store edited by hand
    [InlineData(-3, 0, 1, "Control 2")]
    public void ControlVoid_steps_the_mode_and_names_the_next_one(int stored, int step, int expectedMode, string expectedLabel)
    {
        var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var game = runtime.Game();
        // The joysticks already stand at mode 1 from the first frame. Changing only the store
        // shows that ControlVoid starts from the stored value: 3 plus 1 must give 4, not 2.
        runtime.Prefs.SetInt("Control", stored);
        game.ControlVoid(step);
        Assert.Equal(expectedMode, runtime.Prefs.GetInt("Control", 0));
        Assert.Equal(expectedMode, game.LeftScreenJoystick.mode);
        Assert.Equal(expectedMode, game.RightScreenJoystick.mode);
        Assert.Equal(expectedLabel, game.ControlText);
    }

    [Fact]
    public void Two_quick_crashes_schedule_two_returns_and_each_re_arms_the_drone()
    {
        var runtime = LocationRig.Load();
        runtime.Advance(0.5);
        var game = runtime.Game();
        var start = game.drone.startPos;
        int rearms = 0;
        // Subscribed after the first half second, so arming during start-up is not counted.
        game.droneCommandInput.OnConfigured += () => rearms++;

        game.drone.Crashed();
        runtime.Advance(0.5);
        game.drone.Crashed();
        Assert.False(game.drone.Enabled);
        // The return has to clear this speed. At 3 units a second the drone would leave the 0.05
        // tolerance below in about 0.02 s.
        game.drone.ourDrone.Velocity = new Vector3(3, 0, 0);

        // This is 3.1 s after the first crash but only 2.6 s after the second, so just one return
        // has fallen due.
        runtime.Advance(2.6);
        Assert.Equal(1, rearms);
        Assert.True(game.drone.Enabled);
        Assert.True(Vector3.Distance(start, game.drone.Transform.Position) < 0.05f);

        // Moved away by hand so that the second return, due within the next half second, shows
        // itself by bringing the drone back.
        game.drone.Transform.Position = start + new Vector3(5, 0, 0);
        runtime.Advance(0.5);
        Assert.Equal(2, rearms);
        Assert.True(Vector3.Distance(start, game.drone.Transform.Position) < 0.05f);
        Assert.Equal(0.3f, game.drone.ourDrone.LinearDamping);
    }

    [Fact]
    public void The_return_after_a_crash_waits_while_the_game_is_paused()
    {
        var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var game = runtime.Game();
        game.drone.Crashed();
        runtime.Clock.TimeScale = 0f;
        // Five seconds is longer than the whole wait, yet the drone stays disabled because the
        // wait follows scaled time. None of it counts afterwards: the return still needs its full
        // delay once the scale is 1 again.
        runtime.Advance(5);
        Assert.False(game.drone.Enabled);
        runtime.Clock.TimeScale = 1f;
        runtime.Advance(3.1);
        Assert.True(game.drone.Enabled);
    }

    [Fact]
    public void A_tutorial_location_makes_the_tutorial_record_current_and_selects_the_follow_camera()
    {
        var prefs = new PreferenceStore();
        // Camera 2 is stored so that the 0 expected below can only come from the tutorial
        // overriding the pilot's choice.
        prefs.SetInt(CameraManager.CameraKey, 2);
        var runtime = LocationRig.Load(prefs, LocationJson.With("tutorial", "true"));
        runtime.Tick(Frame);
        var game = runtime.Game();
        Assert.True(prefs.HasKey("TutorialDrone"));
        // The same instance is required, not an equal copy, so that a change made through either
        // holder is seen by the other.
        Assert.Same(game.Settings.settingsFile, runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile);
        Assert.Equal(0, prefs.GetInt(CameraManager.CameraKey, -1));
        Assert.True(game.cameraManager.cameras[0].SceneObject.ActiveSelf);
        Assert.False(game.cameraManager.cameras[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counterpart of the tutorial case with the same stored camera: without the tutorial flag the
    /// choice of 2 stands.
    /// </summary>
    [Fact]
    public void A_plain_location_keeps_the_stored_camera_and_the_default_record()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(CameraManager.CameraKey, 2);
        var runtime = LocationRig.Load(prefs);
        runtime.Tick(Frame);
        Assert.False(prefs.HasKey("TutorialDrone"));
        Assert.True(prefs.HasKey("DefaultDrone"));
        Assert.True(runtime.Game().cameraManager.cameras[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_on_board_tilt_takes_a_new_setting_only_when_the_pilot_returns_to_the_drone()
    {
        var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var game = runtime.Game();
        var fpv = game.cameraManager.cameras[1].Transform;
        // The tilt is applied as a negative turn about X and read back within 0 to 360, so 350 is
        // a tilt of 10 and the 330 below is the new tilt of 30.
        Assert.True(Vector3.Distance(new Vector3(350, 0, 0), fpv.LocalEulerAngles) < 1e-3f, fpv.LocalEulerAngles.ToString());

        game.Settings.settingsFile.sliderCameraTilt = 30f;
        // A second of frames passes to show that the changed slider is not polled; ReturnToDrones
        // is what applies it.
        runtime.Advance(1);
        Assert.True(Vector3.Distance(new Vector3(350, 0, 0), fpv.LocalEulerAngles) < 1e-3f);

        game.ReturnToDrones();
        Assert.True(Vector3.Distance(new Vector3(330, 0, 0), fpv.LocalEulerAngles) < 1e-3f);
    }

    [Fact]
    public void The_settings_window_pauses_the_game_and_closing_it_saves_and_re_arms()
    {
        var runtime = LocationRig.Load();
        runtime.Advance(0.2);
        var game = runtime.Game();
        game.OpenSettings();
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Assert.True(game.settingsWindow!.SceneObject.ActiveSelf);

        game.Settings.settingsFile.sliderMass = 0.8f;
        // Displaced by 4 units so that the closing position check fails unless CloseSettings puts
        // the drone back at its start.
        game.drone.Transform.Position += new Vector3(4, 0, 0);
        game.CloseSettings();
        Assert.Equal(1f, runtime.Clock.TimeScale);
        Assert.False(game.settingsWindow.SceneObject.ActiveSelf);
        // A record's values are stored one by one, under the record's name, a space and the
        // field's name.
        Assert.Equal(0.8f, runtime.Prefs.GetFloat("DefaultDrone sliderMass"));
        Assert.True(Vector3.Distance(game.drone.startPos, game.drone.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_settings_button_opens_the_window()
    {
        var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var game = runtime.Game();
        var buttons = new List<Engine.UI.Button>();
        runtime.FindObjectsOfType(buttons);
        // Single throws when no button or more than one has this name, so the test also guards
        // against a duplicate.
        buttons.Single(b => b.SceneObject.Name == "Settings Button").Click();
        Assert.True(game.IsSettingsOpen);
        game.CloseSettings();
        Assert.False(game.IsSettingsOpen);
    }

    [Fact]
    public void The_drone_starts_on_the_location_start_and_the_coordinator_wires_it()
    {
        var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var game = runtime.Game();
        Assert.Same(runtime.FindObjectOfType<DroneController>(), game.drone);
        Assert.Same(game.drone, game.droneCommandInput.droneController);
        // The heading comes from the start given in the minimal location and is compared to two
        // decimals.
        Assert.Equal(45f, game.drone.Transform.EulerAngles.Y, 2);
        Assert.NotNull(game.drone.droneData);
    }
}
