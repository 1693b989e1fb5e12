using System.Globalization;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.RacingTrack;
using Propwash.Game.Settings;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The coordinator of a location scene. At creation it finds the drone, the input pipeline, the settings and
/// the cameras and sets them up in a fixed order; at its first frame, and three seconds after every crash, it
/// re-arms the drone. The builder places it after every object whose creation hook it relies on.
/// </summary>
public sealed class Game : Behaviour
{
    public const string SystemStartedKey = "SystemStarted";
    public const string PreloaderScene = "Preloader";

    public SettingsController Settings = null!;
    public DroneCommandInput droneCommandInput = null!;
    public DroneController drone = null!;
    public CameraManager cameraManager = null!;
    public TutorialOverrider? tutorialOverrider;
    public Joystick LeftScreenJoystick = null!;
    public Joystick RightScreenJoystick = null!;
    public SettingsFileScene settingsFileScene = null!;
    public TrackController? trackController;

    /// <summary>The settings window; opening it pauses the game (scene).</summary>
    public SettingsUI? settingsWindow;

    /// <summary>The controller notices; found at creation.</summary>
    public TransmitterWatch? transmitterWatch;

    /// <summary>True while the settings window is open.</summary>
    public bool IsSettingsOpen { get; private set; }

    /// <summary>The control-mode label, "Control " and the mode a step of 1 selects next.</summary>
    public string ControlText { get; private set; } = "";

    /// <summary>Raised with the new control-mode label whenever <see cref="ControlVoid"/> runs.</summary>
    public event Action<string>? OnControlTextChanged;

    public override void Awake()
    {
        drone = Runtime.FindObjectOfType<DroneController>(includeInactive: true)!;
        droneCommandInput.droneController = drone;
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true)!;
        tutorialOverrider = Runtime.FindObjectOfType<TutorialOverrider>(includeInactive: true);
        transmitterWatch = Runtime.FindObjectOfType<TransmitterWatch>(includeInactive: true);

        Settings.Init(SettingsKeys.DefaultDrone);
        drone.OnCrashed += OnDroneCrashed;

        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(SystemStartedKey))
        {
            prefs.SetInt(SystemStartedKey, 1);
            prefs.SetInt(SettingsController.ControlModeKey, 1);
        }

        Settings.SetValuesForDroneController();
        drone.Init();
        trackController = Runtime.FindObjectOfType<TrackController>(includeInactive: true);
        trackController?.Init();
        cameraManager.Init();
        cameraManager.SetTarget(drone.Transform);

        if (settingsWindow is not null)
        {
            settingsWindow.Init();
            settingsWindow.OnCloseButtonClicked += CloseSettings;
        }
    }

    public override void Start()
    {
        SettingPlayer();
        if (tutorialOverrider is not null)
        {
            Settings.Init(SettingsKeys.TutorialDrone);
            cameraManager.EnableCamera(0);
        }
    }

    public override void OnDestroy()
    {
        if (drone is not null) drone.OnCrashed -= OnDroneCrashed;
        if (settingsWindow is not null) settingsWindow.OnCloseButtonClicked -= CloseSettings;
    }

    /// <summary>Desktop keys for free flight: Escape settings, C camera, R back onto the drone, X a connected controller's set-up.</summary>
    public override void Update()
    {
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            if (IsSettingsOpen) CloseSettings();
            else OpenSettings();
        }
        if (IsSettingsOpen) return;
        if (input.WasKeyPressed(Key.C)) cameraManager.NextCamera();
        if (input.WasKeyPressed(Key.R)) ReturnToDrones();
        if (input.WasKeyPressed(TransmitterWatch.SetUpKey) && transmitterWatch is { OffersSetUp: true }) OpenTransmitterSetup();
    }

    /// <summary>Opens the settings on the transmitter set-up page with the transmitter chosen as the input.</summary>
    public void OpenTransmitterSetup()
    {
        OpenSettings();
        if (IsSettingsOpen) Settings.OpenTransmitterSetup();
    }

    /// <summary>Freezes the game and shows the settings window with the record's values.</summary>
    public void OpenSettings()
    {
        if (IsSettingsOpen || settingsWindow is null) return;
        IsSettingsOpen = true;
        Runtime.Clock.TimeScale = 0f;
        Settings.UpdateEverySetting();
        settingsWindow.Show();
    }

    /// <summary>Resumes, hides the window, saves the record under "DefaultDrone" and returns onto the drone.</summary>
    public void CloseSettings()
    {
        if (!IsSettingsOpen || settingsWindow is null) return;
        IsSettingsOpen = false;
        Runtime.Clock.TimeScale = 1f;
        settingsWindow.Hide();
        Settings.Save();
        ReturnToDrones();
    }

    /// <summary>Re-arms the drone: arming wait restarted, pose reset, motion zeroed, settings and control mode applied again.</summary>
    public void SettingPlayer()
    {
        droneCommandInput.isTurnedOn = false;
        droneCommandInput.isConfigured = false;
        droneCommandInput.Enable();
        DroneRearm.Apply(drone);
        // In a race the drone goes back to the last gate it passed (the start before any), facing on.
        if (drone.GetComponent<TrackRacerData>() is { } racer) drone.ResetDrone(racer.LastWaypointPosition(), racer.LastWaypointRotation());
        Settings.SetValuesForDroneController();
        cameraManager.EnableLastCamera();
        ControlVoid(0);
    }

    /// <summary>Back onto the drone after a crash or a reset: the last camera, a fresh on-board tilt, a re-arm.</summary>
    public void ReturnToDrones()
    {
        cameraManager.EnableLastCamera();
        cameraManager.UpdateFixedCameraAngle();
        SettingPlayer();
    }

    /// <summary>Advances the stick control mode by <paramref name="index"/> (0 re-applies the stored mode) and applies it to both sticks.</summary>
    public void ControlVoid(int index)
    {
        bool throttleReturn = settingsFileScene.settingsFile?.toggleThrottleReturn == 1;
        int mode = SettingsController.StepControlMode(Runtime.Prefs, index, throttleReturn, LeftScreenJoystick, RightScreenJoystick);
        int next = mode == 4 ? 1 : mode + 1;
        ControlText = "Control " + next.ToString(CultureInfo.InvariantCulture);
        OnControlTextChanged?.Invoke(ControlText);
    }

    /// <summary>Starts a race on the location's track <paramref name="trackIndex"/> (0-based) and re-arms the drone at its start.</summary>
    public void SelectTrack(int trackIndex)
    {
        if (trackController is null) return;
        trackController.StartTrack(trackIndex, drone.SceneObject);
        ReturnToDrones();
    }

    /// <summary>Ends the current race, finished or not, and returns to free flight.</summary>
    public void StopRace()
    {
        if (trackController is null) return;
        trackController.EndCurrentTrack();
        ReturnToDrones();
    }

    /// <summary>Leaves the location for the location chooser.</summary>
    public void LoadPreloader() => Runtime.Scenes.LoadScene(PreloaderScene);

    private void OnDroneCrashed() => Invoke(ReturnToDrones, DroneRearm.DelaySeconds);
}
