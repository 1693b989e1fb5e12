/*
 * Follows a controller from plugging in to loss and return, and checks three things together: the
 * input source the pipeline picks, whether the on-screen sticks are shown, and the notice text.
 * Load builds a location or the controls field over a preference store and wraps it in a Flight,
 * which finds the live components and steps the frames. Changes to controllers, axes and keys are
 * made between ticks and take effect in the ticks that follow. The tests therefore read as
 * timelines, and moving a step changes what is tested.
 */
using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;
using Propwash.Game.Tests.GameFlow;

namespace Propwash.Game.Tests.Input;

/// <summary>What a pilot sees of controllers coming and going, in a location and on the controls field.</summary>
public class TransmitterWatchTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A loaded scene with its keyboard, and the parts of the controls the tests look at.</summary>
    private sealed class Flight(Runtime runtime, ManualKeyboard keys)
    {
        public Runtime Runtime { get; } = runtime;
        public ManualKeyboard Keys { get; } = keys;
        public ManualController Transmitter { get; } = new();
        /// <summary>
        /// Looked up on each use instead of being cached, so it is the component found in the scene
        /// at that moment. The null-forgiving mark means a scene without one fails at the point of
        /// use.
        /// </summary>
        public TransmitterWatch Watch => Runtime.FindObjectOfType<TransmitterWatch>()!;
        public DroneCommandInput Pipeline => Runtime.FindObjectOfType<DroneCommandInput>()!;
        public SettingsController Settings => Runtime.FindObjectOfType<SettingsController>()!;

        public bool SticksShown
        {
            // The surface to look at is the parent of each joystick. Both surfaces must agree, so
            // a state with one stick shown and one hidden fails here instead of passing as either
            // answer.
            get
            {
                var left = Settings.LeftScreenJoystick!.Transform.Parent!.SceneObject;
                var right = Settings.RightScreenJoystick!.Transform.Parent!.SceneObject;
                Assert.Equal(left.ActiveSelf, right.ActiveSelf);
                return left.ActiveSelf;
            }
        }

        /// <summary>
        /// The panel counts as open when its component can be found, so closing has to make it
        /// unfindable and not merely invisible.
        /// </summary>
        public bool SettingsOpen => Runtime.FindObjectOfType<SettingsUI>() is not null;

        public bool CalibrationShown => Runtime.FindObjectOfType<CalibrationPanel>() is not null;

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
        }

        /// <summary>
        /// The tap needs a frame in which the game can read it, so the effect is visible when this
        /// returns.
        /// </summary>
        public void Press(Engine.Input.Key key)
        {
            Keys.Tap(key);
            Tick();
        }

        public void CloseSettings() => Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!.CloseSettings();
    }

    /// <summary>
    /// The names select the branch in Load: "location" uses the location rig, and any other string
    /// builds the controls field.
    /// </summary>
    public static TheoryData<string> Scenes => new() { "location", "field" };

    /// <summary>
    /// Without a store the scene starts from empty preferences, which leaves the on-screen sticks
    /// flying. The keyboard is attached after the scene is loaded, and one frame is run so that the
    /// source and notice are settled before a test looks at them.
    /// </summary>
    private static Flight Load(string scene, PreferenceStore? prefs = null)
    {
        prefs ??= new PreferenceStore();
        var keys = new ManualKeyboard();
        Runtime runtime;
        if (scene == "location")
        {
            runtime = LocationRig.Load(prefs);
        }
        else
        {
            runtime = new Runtime(new RuntimeOptions { Prefs = prefs });
            runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
            runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
        }
        runtime.Input.Keyboard = keys;
        var flight = new Flight(runtime, keys);
        flight.Tick();
        return flight;
    }

    /// <summary>A store whose record chose the transmitter, bound to axes 1 (roll), 2 (pitch), 3 (throttle), 4 (yaw).</summary>
    private static PreferenceStore TransmitterChosen()
    {
        // The record is saved under the default drone's key before any scene exists, because the
        // scene has to find the choice when it loads.
        var prefs = new PreferenceStore();
        var record = FirstRunSettings.Create();
        record.toggleScreenJoystick = 1;
        (record.horizontalLeft, record.horizontalRight, record.verticalLeft, record.verticalRight) = ("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");
        record.Save(SettingsKeys.DefaultDrone, prefs);
        return prefs;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_chosen_transmitter_that_is_not_there_leaves_the_on_screen_sticks_flying_and_says_so(string scene)
    {
        var prefs = TransmitterChosen();
        var flight = Load(scene, prefs);

        Assert.Equal(InputSource.NoTransmitter, flight.Pipeline.Source);
        Assert.True(flight.SticksShown);
        Assert.Equal("No transmitter connected \u2014 using the on-screen sticks", flight.Watch.Notice);

        // The sticks reach the drone.
        flight.Runtime.Input.SetVirtualAxis(StickAxes.Pitch, 1f);
        // The virtual axis was set directly, with no frame in between, so GetData must read the
        // axes when it is called.
        Assert.Equal(1f, flight.Pipeline.GetData().x, 4);

        // The choice is kept for when the pilot plugs in.
        flight.Press(Engine.Input.Key.Escape);
        flight.CloseSettings();
        // Opening and closing the settings must not overwrite the stored choice with the fallback
        // that is flying at the moment.
        Assert.Equal(1, prefs.GetInt("DefaultDrone toggleScreenJoystick"));
        Assert.True(flight.SticksShown);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Plugging_in_the_chosen_transmitter_hides_the_sticks_and_flies_it_after_the_throttle_comes_down(string scene)
    {
        var flight = Load(scene, TransmitterChosen());
        // The throttle is up before the controller is added, so the very first reading must
        // already block arming.
        flight.Transmitter.Set(3, 0.7f);
        flight.Runtime.Input.AddController(flight.Transmitter);
        flight.Tick(2);

        Assert.Equal(InputSource.Transmitter, flight.Pipeline.Source);
        Assert.False(flight.SticksShown);
        Assert.Equal("Manual transmitter connected \u2014 flying the transmitter. Lower the throttle to arm", flight.Watch.Notice);
        Assert.False(flight.Pipeline.isConfigured);

        // Axis 3 is the throttle, and -1 is its bottom, the position that arms.
        flight.Transmitter.Set(3, -1f);
        flight.Tick(2);
        Assert.True(flight.Pipeline.isConfigured);

        // Unplugged in flight: failsafe, with its notice, and the sticks stay hidden (they do not fly it).
        flight.Runtime.Input.RemoveController(flight.Transmitter);
        flight.Tick();
        Assert.Equal(InputSource.TransmitterLost, flight.Pipeline.Source);
        Assert.False(flight.SticksShown);
        Assert.Equal(TransmitterWatch.DisconnectedText, flight.Watch.Notice);

        // Back with its throttle low: armed at once, and the notice does not ask for it.
        flight.Runtime.Input.AddController(flight.Transmitter);
        // The same controller object comes back with axis 3 still at -1, so a single frame is
        // enough to arm again.
        flight.Tick();
        Assert.True(flight.Pipeline.isConfigured);
        Assert.Equal("Manual transmitter back \u2014 flying the transmitter", flight.Watch.Notice);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_transmitter_lost_in_flight_cuts_the_throttle_and_nothing_else_flies_until_it_is_back_and_lowered(string scene)
    {
        var flight = Load(scene, TransmitterChosen());
        var drone = flight.Runtime.FindObjectOfType<Propwash.Game.Flight.DroneController>()!;
        var tx = flight.Transmitter;
        flight.Runtime.Input.AddController(tx);
        // Arming needs the throttle seen at the bottom first. Setting 0.6 straight away would
        // leave the pipeline waiting and the drone on its failsafe command.
        tx.Set(3, -1f);
        flight.Tick(2);
        tx.Set(3, 0.6f);
        tx.Set(1, 0.5f);
        flight.Tick(30);
        // A loose bound: it shows that the raised throttle gets through, without fixing the exact
        // shaped value.
        Assert.True(drone.Command.z > 0.2f);

        // The device stays in the list and only reports itself as disconnected, another way to
        // lose it than the RemoveController call in the test above.
        tx.IsConnected = false;
        flight.Tick();
        Assert.Equal(DroneCommandInput.Failsafe, drone.Command);
        Assert.Equal(TransmitterWatch.DisconnectedText, flight.Watch.Notice);

        // Neither another device on new numbers, nor the on-screen sticks, nor the keyboard drive the drone.
        var receiver = new ManualController("ELRS receiver", 0.9f, 0.9f, 0.9f, 0.9f);
        flight.Runtime.Input.AddController(receiver);
        flight.Runtime.Input.SetVirtualAxis(StickAxes.Throttle, 1f);
        flight.Runtime.Input.SetVirtualAxis(StickAxes.Pitch, 1f);
        // A full second, so a source that took over only after some delay would be caught as well.
        flight.Tick(60);
        Assert.Equal(DroneCommandInput.Failsafe, drone.Command);
        Assert.Equal(TransmitterWatch.DisconnectedText, flight.Watch.Notice);

        // Back with the throttle still high: it waits for the throttle to come down.
        tx.IsConnected = true;
        // Half a second with the throttle at 0.6: the transmitter is the source again, yet time
        // alone must not arm it.
        flight.Tick(30);
        Assert.Equal(InputSource.Transmitter, flight.Pipeline.Source);
        Assert.False(flight.Pipeline.isConfigured);
        Assert.Equal(DroneCommandInput.Failsafe, drone.Command);
        Assert.Equal("Manual transmitter back \u2014 flying the transmitter. Lower the throttle to arm", flight.Watch.Notice);
        // Low, then high again: the low position arms, and the raised one then shows that commands
        // reach the drone.
        tx.Set(3, -1f);
        flight.Tick(2);
        tx.Set(3, 0.6f);
        flight.Tick();
        Assert.True(flight.Pipeline.isConfigured);
        Assert.True(drone.Command.z > 0.2f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_controller_that_appears_while_the_sticks_fly_is_named_and_its_key_opens_the_axis_set_up(string scene)
    {
        var flight = Load(scene);
        // The sticks were chosen and no controller is there, so there is nothing to announce.
        Assert.Null(flight.Watch.Notice);

        // Without a controller the key does nothing.
        flight.Press(TransmitterWatch.SetUpKey);
        Assert.False(flight.SettingsOpen);

        flight.Runtime.Input.AddController(flight.Transmitter);
        flight.Tick();
        Assert.Equal("Manual transmitter connected \u2014 press X to fly it and set up its axes", flight.Watch.Notice);
        Assert.Equal(InputSource.ScreenSticks, flight.Pipeline.Source);
        Assert.True(flight.SticksShown);

        flight.Press(TransmitterWatch.SetUpKey);
        Assert.True(flight.SettingsOpen);
        Assert.True(flight.CalibrationShown);
        Assert.True(flight.Settings.isTestingJoysticksBool);
        // The key does more than open the panel: it also switches the choice in the record to the
        // transmitter, which closing the settings then stores.
        Assert.Equal(1, flight.Settings.settingsFile.toggleScreenJoystick);

        // Closing before any axis is bound: the transmitter is chosen but not set up, so the sticks still fly.
        flight.CloseSettings();
        flight.Tick();
        Assert.Equal(1, flight.Runtime.Prefs.GetInt("DefaultDrone toggleScreenJoystick"));
        // Chosen and connected is not enough to fly it. With no axes bound the source has a state
        // of its own, and the sticks stay in use.
        Assert.Equal(InputSource.TransmitterNotSetUp, flight.Pipeline.Source);
        Assert.True(flight.SticksShown);
        Assert.StartsWith("Transmitter axes not set up", flight.Watch.Notice);
    }

    [Fact]
    public void A_controller_that_may_not_be_read_in_full_says_why_in_its_notice()
    {
        var flight = Load("field");
        // The remark goes in brackets after the word "connected". It has to be set before the
        // controller is added, since the notice is made as the controller appears.
        flight.Transmitter.Remark = "no access to /dev/input";
        flight.Runtime.Input.AddController(flight.Transmitter);
        flight.Tick();
        Assert.Equal("Manual transmitter connected (no access to /dev/input) \u2014 press X to fly it", flight.Watch.Notice);
    }

    [Fact]
    public void A_notice_goes_after_eight_seconds_also_while_paused()
    {
        var flight = Load("location", TransmitterChosen());
        Assert.NotNull(flight.Watch.Notice);
        // Stops game time, so the notice can only run out if its timer does not depend on the
        // scaled clock.
        flight.Runtime.Clock.TimeScale = 0f;
        // Eight seconds at 60 Hz are about 480 frames. The checks fall some ten frames before and
        // after that, which leaves room for rounding and for the frame Load has already run.
        flight.Tick((int)(TransmitterWatch.NoticeSeconds / Frame) - 10);
        Assert.NotNull(flight.Watch.Notice);
        flight.Tick(20);
        Assert.Null(flight.Watch.Notice);
    }

    [Fact]
    public void A_script_overlay_flies_the_transmitter_with_no_notice_and_no_sticks()
    {
        var runtime = new Runtime();
        // Load is not used here because the overlay service and the controller have to be in place
        // before the scene is built.
        runtime.Services.Set(TransmitterOverlay.ForScripts());
        runtime.Input.AddController(new ManualController());
        runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
        var flight = new Flight(runtime, new ManualKeyboard());
        flight.Tick();

        Assert.Equal(InputSource.Transmitter, flight.Pipeline.Source);
        Assert.False(flight.SticksShown);
        Assert.Null(flight.Watch.Notice);
        // The overlay flies the transmitter for this run only: the settings record still holds the
        // on-screen choice.
        Assert.Equal(-1, flight.Settings.settingsFile.toggleScreenJoystick);
    }
}
