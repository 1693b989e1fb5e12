/*
 * Flies and configures the drone through the controls field scene with a simulated keyboard. Field
 * loads the scene, looks up the objects the tests need and runs one frame; each test creates its
 * own and disposes it. The tests then press keys, click buttons or crash the drone, advance the
 * clock and compare the drone, the saved preferences and the re-arm count with their earlier
 * values.
 */
using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Scenes;

/// <summary>The controls field scene: the flight test field with the controls live under the game's coordinator.</summary>
public class FieldControlsTests
{
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Taken by the initializer, before the constructor body switches the culture, so Dispose
        /// can put the thread's earlier culture back for other tests.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

        public Field()
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Runtime = new Runtime();
            // Keys is set by its property initializer, which runs before this body, and is
            // attached before the scene loads so that no frame sees another keyboard.
            Runtime.Input.Keyboard = Keys;
            Runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
            Runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
            Drone = Runtime.FindObjectOfType<DroneController>()!;
            Controls = Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
            Settings = Runtime.FindObjectOfType<SettingsController>()!;
            Pipeline = Runtime.FindObjectOfType<DroneCommandInput>()!;
            // One frame lets the scene's objects finish starting before a test looks at them.
            Runtime.Tick(1f / 60f);
        }

        public Runtime Runtime { get; }
        public ManualKeyboard Keys { get; } = new();
        public DroneController Drone { get; }
        public Propwash.Game.GameFlow.Game Controls { get; }
        public SettingsController Settings { get; }
        public DroneCommandInput Pipeline { get; }

        public void Advance(double seconds) => Runtime.Advance(seconds);

        public void Dispose()
        {
            Runtime.Dispose();
            CultureInfo.CurrentCulture = _culture;
        }
    }

    [Fact]
    public void The_field_starts_with_the_first_run_record_mode_1_sticks_and_an_armed_pipeline()
    {
        using var field = new Field();
        Assert.Equal(1, field.Runtime.Prefs.GetInt("DefaultDrone"));
        Assert.Equal(1, field.Runtime.Prefs.GetInt("Control"));
        Assert.Same(field.Settings.settingsFile, field.Runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile);
        // The stick mode decides which stick carries the "IK" axis: the left one in mode 1, the
        // right one in mode 2.
        Assert.Equal("IK", field.Settings.LeftScreenJoystick!.verticalAxisName);
        Assert.True(field.Pipeline.isConfigured);
        Assert.False(field.Pipeline.joystick_turned_on);
        Assert.False(field.Controls.IsSettingsOpen);
    }

    [Fact]
    public void Keyboard_throttle_lifts_the_drone_and_centre_holds_it()
    {
        using var field = new Field();
        float ground = field.Drone.Position.Y;
        field.Keys.Held.Add(Key.I);
        field.Advance(0.5);
        field.Keys.Held.Clear();
        // Two frames for the released key to reach the drone as a centred stick.
        field.Advance(2 / 60.0);
        Assert.True(field.Drone.Position.Y > ground + 0.5f, $"y {field.Drone.Position.Y}");
        Assert.Equal(0f, field.Drone.Vertical_IK);
        // The climb fades only through the body's damping of 0.3 per second: after 14 s about
        // e^-4.2, or 1.5 %, is left, so 6 m/s becomes 0.09, just within the limit.
        field.Advance(14.0);
        Assert.InRange(field.Drone.WorldVelocity.Y, -0.1f, 0.1f);
        Assert.True(field.Drone.Position.Y > ground + 0.5f);
    }

    [Fact]
    public void Escape_pauses_and_opens_the_window_and_closing_saves_and_rearms()
    {
        using var field = new Field();
        // Loading the scene has already armed the input, so the test compares with this count
        // instead of a fixed number.
        int rearms = field.Controls.RearmCount;
        field.Keys.Tap(Key.Escape);
        field.Advance(1 / 60.0);
        Assert.True(field.Controls.IsSettingsOpen);
        Assert.Equal(0f, field.Runtime.Clock.TimeScale);
        Assert.True(field.Runtime.FindObjectOfType<SettingsUI>()!.SceneObject.ActiveSelf);

        field.Settings.SliderPitch!.Value = 4f;
        // The preference still holds the old 2.5: moving a slider changes nothing on disk or in
        // the prefs until the window closes.
        Assert.Equal(2.5f, field.Runtime.Prefs.GetFloat("DefaultDrone sliderPitch"));

        // Click acts at once, so the checks below need no frame in between.
        field.Runtime.FindObjectOfType<SettingsUI>()!.closeButton!.Click();
        Assert.False(field.Controls.IsSettingsOpen);
        Assert.Equal(1f, field.Runtime.Clock.TimeScale);
        Assert.Equal(4f, field.Runtime.Prefs.GetFloat("DefaultDrone sliderPitch"));
        Assert.Equal(rearms + 1, field.Controls.RearmCount);
        // The closed window is inactive, and without includeInactive the search would not find it.
        Assert.False(field.Runtime.FindObjectOfType<SettingsUI>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_mode_button_cycles_the_stick_mode_and_shows_it()
    {
        using var field = new Field();
        var button = field.Settings.ControlButton!;
        field.Controls.OpenSettings();
        field.Advance(1 / 60.0);
        Assert.Equal("Stick mode 1", button.SceneObject.GetComponentInChildren<Engine.UI.Text>()!.Content);

        button.Click();
        field.Advance(1 / 60.0);
        Assert.Equal(2, field.Runtime.Prefs.GetInt("Control"));
        Assert.Equal("IK", field.Settings.RightScreenJoystick!.verticalAxisName);
        Assert.Equal("Stick mode 2", button.SceneObject.GetComponentInChildren<Engine.UI.Text>()!.Content);

        // Three clicks lead from mode 2 back to 1, so the cycle has four modes.
        for (int i = 0; i < 3; i++) button.Click();
        Assert.Equal(1, field.Runtime.Prefs.GetInt("Control"));
    }

    [Fact]
    public void A_crash_rearms_the_input_three_seconds_later()
    {
        using var field = new Field();
        int rearms = field.Controls.RearmCount;
        field.Drone.Crashed();
        // 2.9 s and then 0.2 s more enclose the 3 s delay from both sides: nothing before it,
        // exactly one re-arming after it.
        field.Advance(2.9);
        Assert.Equal(rearms, field.Controls.RearmCount);
        field.Advance(0.2);
        Assert.Equal(rearms + 1, field.Controls.RearmCount);
    }
}
