/*
 * Plays the game's menus from fake controllers and checks focus, race state and open screens.
 * Start builds the runtime, connects one device through a ControllerHub and loads the scene; the
 * other helpers need it first, since the fields they use are null until then. Press and Hat queue
 * events on the evdev node, PressPad holds a slot button, and Tick carries them through the hub
 * into the runtime.
 */
using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Tests.Devices.Evdev;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Storage;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;
using Propwash.Game.UI;
using Propwash.Testing;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>
/// The Meadow's screens walked from a controller with no set-up, read the way the game reads it: a pilot's device
/// through the evdev file layer, or a pad through the window library's slots, then the hub and the input registry.
/// </summary>
public sealed class GamepadMenuTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly FakeEvdevFileSystem _dir = new();
    private readonly FakeGamepads _pads = new();
    private readonly ManualKeyboard _keys = new();
    private ControllerHub? _hub;
    private Runtime? _runtime;
    private FakeEvdevNode? _node;

    private Runtime Runtime => _runtime!;
    /// <summary>
    /// Searched for on each use, and found only once Start has loaded the scene.
    /// </summary>
    private Propwash.Game.GameFlow.Game Game => Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
    private UIController UI => Game.uiController;
    private TrackController Tracks => Game.trackController!;
    private MenuNavigator Chooser => UI.mapConfigurationScreen.navigator!;

    /// <summary>
    /// Single makes a missing or repeated device name fail here and not later in a menu.
    /// </summary>
    private static RealDeviceTests.Device Described(string name) =>
        ((IEnumerable<object[]>)RealDeviceTests.Devices).Select(row => (RealDeviceTests.Device)row[0]).Single(d => d.Name == name);

    private const string Xbox = "Xbox Wireless Controller", Radio = "OpenTX RM TX16S Joystick";

    /// <summary>The Meadow with one device plugged in: a described evdev device, or with none a pad in the window library's first slot.</summary>
    private void Start(string? evdevDevice, PreferenceStore? prefs = null)
    {
        // A test can pass its own store to have bindings saved before the game starts.
        _runtime = new Runtime(new RuntimeOptions { Prefs = prefs ?? new PreferenceStore() });
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        Runtime.Input.Keyboard = _keys;
        EvdevControllerSource? evdev = null;
        if (evdevDevice is not null)
        {
            var d = Described(evdevDevice);
            // Each axis starts halfway between its limits: 0 to 65535 gives 32767 by integer
            // division, and a hat from -1 to 1 gives 0. Sticks and hat are therefore at rest when
            // the scene loads.
            _node = new FakeEvdevNode
            {
                Name = d.Name,
                Id = new EvdevDeviceId(5, d.Vendor, d.Product, 0x0111),
                Keys = d.Keys,
                Axes = d.Axes.ToDictionary(a => a.Code, a => new[] { (a.Min + a.Max) / 2, a.Min, a.Max, a.Fuzz, a.Flat, 0 }),
            };
            // The factory hands out the same node each time, so events queued on _node reach the
            // one the source opened.
            _dir.Add(7, () => _node);
            evdev = new EvdevControllerSource(_ => { }, "/dev/input", _dir, new ManualTimeProvider());
        }
        else
        {
            // Four stick axes rest at 0 and the two triggers at -1, the value raylib gives for a
            // released trigger.
            _pads.Plug(0, "Xbox Controller", 0f, 0f, 0f, 0f, -1f, -1f);
        }
        _hub = new ControllerHub(Runtime.Input, Runtime.Log, _pads, evdev, null);
        LocationCatalog.RegisterAll(Runtime, LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
        Assert.True(Runtime.Scenes.LoadSceneNow("Meadow"));
        // One frame runs before the test acts, so the device and the scene have both been updated
        // once.
        Tick();
    }

    public void Dispose()
    {
        // The hub goes first because it feeds the runtime's input. Either field may be null if
        // Start failed early.
        _hub?.Dispose();
        _runtime?.Dispose();
    }

    private void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The hub must run before the runtime; the other way round, queued input would be seen
            // one frame late.
            _hub!.Update();
            Runtime.Tick(Frame);
        }
    }

    /// <summary>An evdev button pressed and released within one frame, and the frame that reads it.</summary>
    private void Press(int code)
    {
        // Both edges arrive in one read, each closed by its own report, and the button is up again
        // at the end. The press counts only if edges are kept, not just the final state.
        _node!.QueueBytes(EventBytes.Concat(
            EventBytes.Event(EvdevCodes.EvKey, code, 1), EventBytes.Report(), EventBytes.Event(EvdevCodes.EvKey, code, 0), EventBytes.Report()));
        Tick();
    }

    /// <summary>The hat pushed one way for a frame, then back to the centre the next.</summary>
    private void Hat(int code, int value)
    {
        _node!.QueueBytes(EventBytes.Concat(EventBytes.Abs(code, value), EventBytes.Report()));
        Tick();
        // Returning to 0 in a frame of its own makes the next push a new step instead of one long
        // hold.
        _node.QueueBytes(EventBytes.Concat(EventBytes.Abs(code, 0), EventBytes.Report()));
        Tick();
    }

    /// <summary>A window-library button held for a frame, then let go.</summary>
    private void PressPad(int button)
    {
        _pads.Press(0, button);
        Tick();
        _pads.Release(0, button);
        // FakeGamepads clears its mark for a reported press only when asked about the button while
        // it is up. Without this frame a second press of the same button would not count.
        Tick();
    }

    private void OpenChooser()
    {
        _keys.Tap(Key.T);
        Tick();
        // Checked here so that a chooser that stays shut is not mistaken for a focus error later.
        Assert.True(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_xbox_pads_d_pad_walks_the_track_chooser_and_a_presses_the_entry_in_focus()
    {
        Start(Xbox);
        OpenChooser();
        // ToArray takes the values now. A lazy query would read the axes again at the comparison
        // below and match itself.
        var sticks = Enumerable.Range(1, 6).Select(n => Runtime.Input.GetAxis(InputRegistry.JoystickAxisName(n))).ToArray();
        Hat(EvdevCodes.AbsHat0Y, 1);
        Hat(EvdevCodes.AbsHat0Y, 1);
        Assert.Equal(2, Chooser.FocusIndex);
        Hat(EvdevCodes.AbsHat0X, -1);
        // Left on the hat steps back from 2 to 1, so both hat axes walk the same list.
        Assert.Equal(1, Chooser.FocusIndex);
        // The d-pad moved no stick axis.
        Assert.Equal(sticks, Enumerable.Range(1, 6).Select(n => Runtime.Input.GetAxis(InputRegistry.JoystickAxisName(n))));

        Press(EvdevCodes.BtnSouth);
        Assert.True(Tracks.IsRacing);
        // Entry 1 started track 0, so the tracks begin one place after the first entry of the
        // chooser.
        Assert.Equal(0, Tracks.LastOrCurrentTrackIndex);
        // B is Escape, and a race hides the settings button.
        Press(EvdevCodes.BtnEast);
        Assert.True(Tracks.IsRacing);
        Assert.False(Game.IsSettingsOpen);
    }

    [Fact]
    public void Y_opens_the_track_chooser_and_view_changes_the_camera_without_a_keyboard()
    {
        Start(Xbox);
        int cameras = 0;
        UI.OnCameraButtonClicked += () => cameras++;
        Press(EvdevCodes.BtnSelect);
        Assert.Equal(1, cameras);
        Press(EvdevCodes.BtnNorth);
        Assert.True(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        // X stands for nothing: a reset under the thumb mid-flight would only surprise.
        Press(EvdevCodes.BtnWest);
        Assert.True(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, cameras);
    }

    [Fact]
    public void The_mouse_resting_on_an_entry_focuses_it_once_and_then_lets_the_d_pad_walk_on()
    {
        Start(Xbox);
        OpenChooser();
        Runtime.Ui.PointerPosition = Chooser.items[2].Widget.ScreenRect.Center;
        Tick();
        Assert.Equal(2, Chooser.FocusIndex);
        // The pointer still lies over entry 2 in these frames. Focus reaches 0 only if a resting
        // pointer does not claim it again.
        Hat(EvdevCodes.AbsHat0Y, -1);
        Hat(EvdevCodes.AbsHat0Y, -1);
        Assert.Equal(0, Chooser.FocusIndex);
        // Moving onto another entry takes the focus again.
        Runtime.Ui.PointerPosition = Chooser.items[1].Widget.ScreenRect.Center;
        Tick();
        Assert.Equal(1, Chooser.FocusIndex);
    }

    [Fact]
    public void B_backs_out_of_the_chooser_and_then_opens_and_closes_the_settings()
    {
        Start(Xbox);
        OpenChooser();
        Press(EvdevCodes.BtnEast);
        Assert.False(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        // The B that closed the chooser must be used up by it and not open the settings as well.
        Assert.False(Game.IsSettingsOpen);
        Assert.False(Tracks.IsRacing);
        Press(EvdevCodes.BtnEast);
        Assert.True(Game.IsSettingsOpen);
        Press(EvdevCodes.BtnEast);
        Assert.False(Game.IsSettingsOpen);
    }

    [Fact]
    public void A_radios_gamepad_buttons_walk_nothing_until_the_pilot_binds_them()
    {
        Start(Radio);
        OpenChooser();
        // Fifteen neighbouring codes, BtnSouth to BtnSouth + 14, each in a frame of its own so
        // that none hides another.
        for (int code = EvdevCodes.BtnSouth; code < EvdevCodes.BtnSouth + 15; code++) Press(code);
        Assert.True(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, Chooser.FocusIndex);
        Assert.False(Tracks.IsRacing);
        Assert.False(Game.IsSettingsOpen);
    }

    [Fact]
    public void B_bound_to_the_camera_on_the_set_up_page_changes_the_camera_and_opens_no_settings()
    {
        var prefs = new PreferenceStore();
        var pad = Described(Xbox);
        // Saved before Start, under the same name, vendor and product that the fake node reports,
        // or the binding would not match the device. Index 1 is B, counted from 0.
        TransmitterMemory.SaveButton(prefs, "camera", new ControllerIdentity(pad.Name, pad.Vendor, pad.Product), 1, null);
        Start(Xbox, prefs);
        int cameras = 0;
        UI.OnCameraButtonClicked += () => cameras++;
        Press(EvdevCodes.BtnEast);
        Assert.Equal(1, cameras);
        Assert.False(Game.IsSettingsOpen);
        // A keeps its own key.
        OpenChooser();
        // One step down reaches entry 1, the first track, so A can start a race.
        Hat(EvdevCodes.AbsHat0Y, 1);
        Press(EvdevCodes.BtnSouth);
        Assert.True(Tracks.IsRacing);
    }

    [Fact]
    public void On_the_set_up_page_b_pressed_for_back_is_bound_rather_than_closing_the_window()
    {
        Start(Xbox);
        Game.OpenTransmitterSetup();
        Tick();
        // Listening has to start before the press; otherwise B would act as Escape and close the
        // window.
        Game.Settings.ListenForButton("back");
        Press(EvdevCodes.BtnEast);
        Assert.True(Game.IsSettingsOpen);
        // The text counts from 1, so index 1 reads as "button 2".
        Assert.Equal("button 2", Game.Settings.ButtonText("back"));
        // Bound to back, B is Escape again: it closes the window.
        Press(EvdevCodes.BtnEast);
        Assert.False(Game.IsSettingsOpen);
    }

    [Fact]
    public void A_pad_read_by_the_window_library_walks_the_chooser_with_its_d_pad_and_a_and_b()
    {
        Start(evdevDevice: null);
        // Exactly one controller of this type shows that the pad came through the window library's
        // slots and not through evdev.
        Assert.IsType<GamepadController>(Assert.Single(Runtime.Input.Controllers));
        OpenChooser();
        // Each number is one below raylib's own gamepad button value, which has 1 for d-pad up and
        // 7 for the lower face button.
        const int Up = 0, Down = 2, B = 5, A = 6;
        PressPad(Down);
        PressPad(Down);
        PressPad(Up);
        Assert.Equal(1, Chooser.FocusIndex);
        PressPad(B);
        Assert.False(UI.mapConfigurationScreen.SceneObject.ActiveInHierarchy);
        OpenChooser();
        // Focus was 1 when the chooser closed. Track 0 is entry 1, so the reopened chooser must
        // start from 0 again for one step down to reach it.
        PressPad(Down);
        PressPad(A);
        Assert.True(Tracks.IsRacing);
        Assert.Equal(0, Tracks.LastOrCurrentTrackIndex);
    }
}
