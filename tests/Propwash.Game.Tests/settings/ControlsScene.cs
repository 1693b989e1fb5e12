using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>
/// A scene with a drone and the controls as the game adds them (pipeline, sticks, settings holder,
/// controller and window), on a 1280 × 720 window with the number formats of the invariant culture;
/// <c>coordinated</c> loads the controls field instead, under its coordinator.
/// </summary>
internal sealed class ControlsScene : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ControlsScene(PreferenceStore? prefs = null, bool coordinated = false, int width = 1280, int height = 720, bool transmitterConnected = true)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs ?? new PreferenceStore() });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        if (transmitterConnected) Runtime.Input.AddController(Transmitter);
        if (coordinated)
        {
            FlightControls? built = null;
            Runtime.Scenes.Register(ControlsFieldScene.Name, r => built = FlightTestScene.BuildField(r, pilotControls: true));
            Runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
            Controls = built!;
            Drone = Runtime.FindObjectOfType<DroneController>()!;
            Game = Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>();
        }
        else
        {
            Drone = Runtime.CreateObject("Drone").AddComponent<DroneController>();
            Controls = ControlsBuilder.Build(Runtime, Drone);
        }
        Tick();
    }

    public Runtime Runtime { get; }
    public DroneController Drone { get; }
    public FlightControls Controls { get; }

    /// <summary>The coordinator of a coordinated scene; null otherwise.</summary>
    public Propwash.Game.GameFlow.Game? Game { get; }
    public ManualController Transmitter { get; } = new();

    public SettingsController Settings => Controls.Settings;
    public SettingsFile Record => Controls.Settings.settingsFile;
    public DroneCommandInput Pipeline => Controls.Pipeline;
    public PreferenceStore Prefs => Runtime.Prefs;

    public void Tick() => Runtime.Tick(1f / 60f);

    /// <summary>A scene with the default record loaded and the settings window shown.</summary>
    public static ControlsScene WithWindowOpen(PreferenceStore? prefs = null)
    {
        var scene = new ControlsScene(prefs);
        scene.Settings.Init(SettingsKeys.DefaultDrone);
        scene.Controls.Window.UI.Show();
        scene.Tick();
        return scene;
    }

    /// <summary>Clicks the widget of <paramref name="widgetOwner"/> at its centre, then runs the frame.</summary>
    public void Click(Engine.Scenes.Component widgetOwner)
    {
        var at = widgetOwner.GetComponent<Engine.UI.Widget>()!.ScreenRect.Center;
        Runtime.Input.EnqueuePointerEvent(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Pressed, at, 0));
        Runtime.Input.EnqueuePointerEvent(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Released, at, 0));
        Tick();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
