using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The controls' part of a location coordinator, for scenes that have none (test fields, showcases): loads
/// the settings at creation, arms the input at the first frame and again after a crash or after the
/// settings window closes, cycles the stick mode, and opens the settings window (pausing the game) from
/// its button or the Escape key, or on its transmitter set-up page from the key the controller notice names.
/// </summary>
public sealed class StandaloneControls : Behaviour
{
    public DroneController? drone;
    public DroneCommandInput? pipeline;
    public SettingsController? settings;
    public SettingsUI? window;
    public Joystick? LeftScreenJoystick, RightScreenJoystick;
    public TransmitterWatch? watch;

    /// <summary>True while the settings window is open.</summary>
    public bool IsSettingsOpen { get; private set; }

    /// <summary>Input re-arms since the scene loaded.</summary>
    public int RearmCount { get; private set; }

    public override void Awake()
    {
        if (drone is not null)
        {
            pipeline?.ConnectToDrone(drone);
            drone.OnCrashed += OnDroneCrashed;
        }
        settings?.Init(SettingsKeys.DefaultDrone);
        if (!Runtime.Prefs.HasKey(SettingsController.ControlModeKey)) Runtime.Prefs.SetInt(SettingsController.ControlModeKey, 1);
        settings?.SetValuesForDroneController();
        if (window is not null)
        {
            window.Init();
            window.OnCloseButtonClicked += CloseSettings;
        }
    }

    public override void OnDestroy()
    {
        if (drone is not null) drone.OnCrashed -= OnDroneCrashed;
        if (window is not null) window.OnCloseButtonClicked -= CloseSettings;
    }

    public override void Start() => Rearm();

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            if (IsSettingsOpen) CloseSettings();
            else OpenSettings();
        }
        else if (!IsSettingsOpen && input.WasKeyPressed(TransmitterWatch.SetUpKey) && watch is { OffersSetUp: true })
        {
            OpenSettings();
            settings?.OpenTransmitterSetup();
        }
    }

    /// <summary>Pauses the game and shows the settings window with the record's values.</summary>
    public void OpenSettings()
    {
        if (IsSettingsOpen || window is null) return;
        IsSettingsOpen = true;
        Runtime.Clock.TimeScale = 0f;
        settings?.UpdateEverySetting();
        window.Show();
    }

    /// <summary>Hides the window, resumes, saves the record and re-arms with the new settings.</summary>
    public void CloseSettings()
    {
        if (!IsSettingsOpen || window is null) return;
        IsSettingsOpen = false;
        Runtime.Clock.TimeScale = 1f;
        window.Hide();
        settings?.Save();
        Rearm();
    }

    /// <summary>Puts the drone back at its start with the throttle at rest and waits for a low throttle again.</summary>
    public void Rearm()
    {
        if (pipeline is not null)
        {
            pipeline.Disable();
            pipeline.Enable();
        }
        if (drone is not null) DroneRearm.Apply(drone);
        settings?.SetValuesForDroneController();
        ControlVoid(0);
        RearmCount++;
    }

    /// <summary>Advances the stored stick mode by <paramref name="step"/> (0 re-applies it), kept within 1 to 4, and applies it to both sticks.</summary>
    public void ControlVoid(int step)
    {
        bool throttleReturn = settings?.settingsFile.toggleThrottleReturn == 1;
        SettingsController.StepControlMode(Runtime.Prefs, step, throttleReturn, LeftScreenJoystick, RightScreenJoystick);
    }

    private void OnDroneCrashed() => Invoke(Rearm, DroneRearm.DelaySeconds);

    /// <summary>A small "Settings" button in the top-right corner that opens the window.</summary>
    internal static Button BuildSettingsButton(Runtime runtime, Action openSettings)
    {
        var widget = WidgetFactory.Widget(runtime, "Settings Button", null, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(132f, 42f));
        WidgetFactory.Panel(widget, new Color(0.08f, 0.1f, 0.14f, 0.78f), cornerRadius: 9f);
        var button = widget.SceneObject.AddComponent<Button>();
        var label = WidgetFactory.Stretched(runtime, "Label", widget.Transform, 4f);
        WidgetFactory.Label(label, "Settings", 17f, new Color(0.93f, 0.95f, 0.98f), Alignment.MiddleCenter, bold: true);
        button.OnClick += openSettings;
        return button;
    }
}
