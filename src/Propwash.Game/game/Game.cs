using System.Globalization;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.MyAnalytics;
using Propwash.Game.RacingTrack;
using Propwash.Game.Range;
using Propwash.Game.Services;
using Propwash.Game.Settings;
using Propwash.Game.UI;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The one coordinator of every flyable scene, locations and test fields alike. At creation it finds the drone,
/// the input pipeline, the settings, the cameras, the screens' hub, the tracks and the range checker, sets them up
/// in a fixed order and subscribes one handler to every event they raise; at its first frame, and three seconds
/// after every crash, it re-arms the drone. Only the battery and the tutorial marker may be missing. The builder
/// places it after every object whose creation hook it relies on.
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
    public TrackController trackController = null!;

    /// <summary>The settings window; opening it pauses the game (scene).</summary>
    public SettingsUI? settingsWindow;

    /// <summary>The hub of the location's screens: every button press arrives through it, every screen is changed through it.</summary>
    public UIController uiController = null!;

    /// <summary>The controller notices; found at creation.</summary>
    public TransmitterWatch? transmitterWatch;

    /// <summary>The review prompt; found at creation.</summary>
    public InAppReview? inAppReview;

    /// <summary>The ad manager, which outlives the scene; found at the first frame.</summary>
    public AdsManager? adsManager;

    /// <summary>The battery, which outlives the scene, or none; found at creation.</summary>
    public BatteryController? batteryController;

    /// <summary>The optional 3-2-1-GO before a race, or none; found at creation.</summary>
    public RaceCountdown? raceCountdown;

    /// <summary>The flight area; found at creation, watching the drone.</summary>
    public RangeChecker rangeChecker = null!;

    /// <summary>True while the out-of-range warning shows; <see cref="RangeWarningSecondsLeft"/> is its count-down.</summary>
    public bool RangeWarningShown { get; private set; }

    /// <summary>Seconds left to get back in range while the warning shows, else 0.</summary>
    public float RangeWarningSecondsLeft { get; private set; }

    /// <summary>Raised every frame with the out-of-range warning: shown or not, and the seconds left.</summary>
    public event Action<bool, float>? OnRangeWarningChanged;

    /// <summary>Set by the time-out that crashed the drone, until the drone is back in range.</summary>
    private bool _rangeTimedOut;

    /// <summary>True while the settings window is open.</summary>
    public bool IsSettingsOpen { get; private set; }

    /// <summary>Re-arms since the scene loaded: the first frame's, one per return to the drone.</summary>
    public int RearmCount { get; private set; }

    /// <summary>The control-mode label, "Control " and the mode a step of 1 selects next.</summary>
    public string ControlText { get; private set; } = "";

    /// <summary>Raised with the new control-mode label whenever <see cref="ControlVoid"/> runs.</summary>
    public event Action<string>? OnControlTextChanged;

    public override void Awake()
    {
        inAppReview = Runtime.FindObjectOfType<InAppReview>(includeInactive: true);
        drone = Runtime.FindObjectOfType<DroneController>(includeInactive: true)!;
        droneCommandInput.droneController = drone;
        uiController = Runtime.FindObjectOfType<UIController>(includeInactive: true)!;
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true)!;
        batteryController = Runtime.FindObjectOfType<BatteryController>(includeInactive: true);
        trackController = Runtime.FindObjectOfType<TrackController>(includeInactive: true)!;
        tutorialOverrider = Runtime.FindObjectOfType<TutorialOverrider>(includeInactive: true);
        transmitterWatch = Runtime.FindObjectOfType<TransmitterWatch>(includeInactive: true);
        raceCountdown = Runtime.FindObjectOfType<RaceCountdown>(includeInactive: true);

        if (batteryController is { } battery)
        {
            // The battery outlives the scene: the last location's handlers must go. The recharge window's come with the UI controller.
            battery.ClearInvokationList();
            battery.OnDrained += () => uiController.ShowRechargeUI();
            battery.OnRecharged += () => uiController.HideRechargeUI();
        }
        uiController.SetBatteryUIShown(batteryController is not null);

        Settings.Init(SettingsKeys.DefaultDrone);
        drone.OnCrashed += OnDroneCrashed;

        droneCommandInput.OnConfigured += () => uiController.ZeroThrottleWarningSetActive(false);
        droneCommandInput.OnRequestingThrottleZeroToConfigure += () => uiController.ZeroThrottleWarningSetActive(true);
        rangeChecker = Runtime.FindObjectOfType<RangeChecker>(includeInactive: true)!;
        rangeChecker.trackable = drone.SceneObject;
        rangeChecker.OnInRange += OnInRange;
        rangeChecker.OnOutsideOfRange += OnOutsideOfRange;
        rangeChecker.OnTimeOut += OnRangeTimeOut;
        uiController.Init(trackController.tracks);
        SubscribeButtons(uiController);

        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(SystemStartedKey))
        {
            prefs.SetInt(SystemStartedKey, 1);
            prefs.SetInt(SettingsController.ControlModeKey, 1);
        }

        Settings.SetValuesForDroneController();
        drone.Init();

        if (drone.droneData is { } data) uiController.SetDroneDataForGameUI(data);
        uiController.SetSpeedInKmh(HudSettings.SpeedInKmh(prefs));
        if (trackController.tracks.Count > 0) uiController.ShowTracksButton();
        SubscribeTracks(trackController, uiController);
        trackController.Init();

        cameraManager.Init();
        cameraManager.SetTarget(drone.Transform);
    }

    /// <summary>The race as it runs: the next gate's marker, the clock, the splits and the finish with its best time.</summary>
    private static void SubscribeTracks(TrackController tracks, UIController ui)
    {
        tracks.OnTrackerSet += ui.TrackerUISetTarget;
        tracks.OnTrackCompleted += () =>
        {
            ui.ShowRaceComplete(tracks.RaceTime);
            // A first finish has no stored best yet: the time just flown is the best.
            ui.SetBestRaceTime(tracks.LastOrCurrentTrack?.BestRaceTime ?? tracks.RaceTime);
        };
        tracks.OnTrackTimeChanged += () => ui.UpdateRaceTime(tracks.RaceTime);
        tracks.OnSplit += ui.ShowSplit;
    }

    /// <summary>One handler per button event of the hub: every decision about what a button does is made here.</summary>
    private void SubscribeButtons(UIController ui)
    {
        ui.OnSettingsButtonClicked += OpenSettings;
        ui.OnCameraButtonClicked += () => cameraManager.NextCamera();
        ui.OnMapsButtonClicked += LoadPreloader;
        ui.OnCancelRaceButtonClicked += StopRace;
        ui.OnShowTracksButtonClicked += ui.ShowMapConfigurationUI;
        ui.OnResetButtonClicked += ReturnToDrones;
        ui.OnCloseSettingsButtonClicked += CloseSettings;
        ui.OnAdRechargeButtonClicked += () =>
        {
            if (batteryController is { } battery) adsManager?.ShowRewardedVideo(battery.Recharge, "");
        };
        ui.OnCompleteRaceScreenAgainButtonClicked += RestartRace;
        ui.OnCompleteRaceScreenContinueButtonClicked += StopRace;
        ui.OnMapConfigurationButtonClicked += i =>
        {
            if (i != 0) SelectTrack(i - 1);
            else ToFreeFlight();
        };
        ui.OnMapConfigurationBackButtonClicked += ToFreeFlight;
    }

    private void ToFreeFlight()
    {
        uiController.HideMapConfigurationUI();
        uiController.ShowGameUI();
    }

    public override void Start()
    {
        adsManager = Runtime.FindObjectOfType<AdsManager>(includeInactive: true);
        SettingPlayer();
        if (Runtime.FindObjectOfType<FirstTimeOnLocation>(includeInactive: true) is { isNewScene: true }) adsManager?.Show(true);
        if (tutorialOverrider is not null)
        {
            uiController.HideMapConfigurationUI();
            uiController.ShowGameUI();
            uiController.HideSecondaryElements();
            Settings.Init(SettingsKeys.TutorialDrone);
            cameraManager.EnableCamera(0);
        }
    }

    public override void OnDestroy()
    {
        if (drone is not null) drone.OnCrashed -= OnDroneCrashed;
        if (rangeChecker is not null)
        {
            rangeChecker.OnInRange -= OnInRange;
            rangeChecker.OnOutsideOfRange -= OnOutsideOfRange;
            rangeChecker.OnTimeOut -= OnRangeTimeOut;
        }
    }

    /// <summary>X opens a connected controller's set-up; the screens' buttons carry every other key (camera, reset, settings …).</summary>
    public override void Update()
    {
        if (!IsSettingsOpen && Runtime.Input.WasKeyPressed(TransmitterWatch.SetUpKey) && transmitterWatch is { OffersSetUp: true }) OpenTransmitterSetup();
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
        uiController.ShowSettings();
    }

    /// <summary>Resumes, hides the window, saves the record under "DefaultDrone" and returns onto the drone.</summary>
    public void CloseSettings()
    {
        if (!IsSettingsOpen || settingsWindow is null) return;
        IsSettingsOpen = false;
        Runtime.Clock.TimeScale = 1f;
        uiController.HideSettings();
        Settings.Save();
        uiController.SetSpeedInKmh(HudSettings.SpeedInKmh(Runtime.Prefs));
        ReturnToDrones();
    }

    /// <summary>Re-arms the drone: arming wait restarted, pose reset, motion zeroed, settings, control mode and the OSD's flight mode applied again.</summary>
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
        uiController.SetFlightModeText(FlightModeName());
        RearmCount++;
    }

    /// <summary>The mode the drone flies, as the OSD names it (the autopilot flies stabilized whatever is stored).</summary>
    private string FlightModeName()
    {
        drone.FetchSettings();
        return drone.flightMode switch
        {
            DroneController.FlightMode.Pilot => "PILOT",
            DroneController.FlightMode.Acro => "ACRO",
            _ => "STABILIZED",
        };
    }

    /// <summary>Back onto the drone after a crash or a reset: the last camera, a fresh on-board tilt, a re-arm.</summary>
    public void ReturnToDrones()
    {
        cameraManager.EnableLastCamera();
        cameraManager.UpdateFixedCameraAngle();
        SettingPlayer();
        uiController.ShowGameUI();
        OfferReview();
    }

    /// <summary>The rating prompt, once the run has really begun and only when no ad took the moment.</summary>
    private void OfferReview()
    {
        if (Runtime.FindObjectOfType<RemoteConfigsManager>(includeInactive: true) is null) return;
        if (Runtime.Clock.GameTime <= 0) return;
        if (adsManager is not null && !adsManager.Show(false)) inAppReview?.TryToRate();
    }

    /// <summary>Advances the stick control mode by <paramref name="index"/> (0 re-applies the stored mode) and applies it to both sticks.</summary>
    public void ControlVoid(int index)
    {
        bool throttleReturn = settingsFileScene.settingsFile?.toggleThrottleReturn == 1;
        int mode = SettingsController.StepControlMode(Runtime.Prefs, index, throttleReturn, LeftScreenJoystick, RightScreenJoystick);
        int next = mode == 4 ? 1 : mode + 1;
        ControlText = "Control " + next.ToString(CultureInfo.InvariantCulture);
        uiController.SetControlText(ControlText);
        OnControlTextChanged?.Invoke(ControlText);
    }

    /// <summary>
    /// Starts a race on the location's track <paramref name="trackIndex"/> (0-based) and re-arms the drone at its
    /// start; with the count-down switched on, the start waits for its GO with the drone held on the start pad.
    /// </summary>
    public void SelectTrack(int trackIndex)
    {
        if (raceCountdown is { } countdown && RaceCountdown.IsOn(Runtime.Prefs) && (uint)trackIndex < (uint)trackController.tracks.Count)
        {
            var pad = trackController.tracks[trackIndex].trackStartPoint.Transform;
            HideChooserAndFreeFlightButtons();
            countdown.Begin(drone, droneCommandInput, pad.Position, pad.Rotation, () => StartRace(trackIndex));
            return;
        }
        StartRace(trackIndex);
    }

    /// <summary>Ends the race and starts the same track anew: the race-complete panel's again, the restart button and its key.</summary>
    public void RestartRace()
    {
        StopRace();
        SelectTrack(trackController.LastOrCurrentTrackIndex);
    }

    private void StartRace(int trackIndex)
    {
        Runtime.Services.Get<AnalyticsService>()?.LogEvent("tracks_opened");
        trackController.StartTrack(trackIndex, drone.SceneObject);
        uiController.ShowRaceUI();
        HideChooserAndFreeFlightButtons();
        ReturnToDrones();
    }

    private void HideChooserAndFreeFlightButtons()
    {
        uiController.HideMapConfigurationUI();
        uiController.HideTracksButton();
        uiController.HideMapsButton();
        uiController.HideSettingsButton();
    }

    /// <summary>Ends the current race, finished or not, and returns to free flight.</summary>
    public void StopRace()
    {
        raceCountdown?.Cancel();
        trackController.EndCurrentTrack();
        uiController.HideRaceUI();
        uiController.ShowTracksButton();
        uiController.ShowMapsButton();
        uiController.ShowSettingsButton();
        uiController.ShowResetButton();
        uiController.ShowMapConfigurationUI();
        ReturnToDrones();
    }

    /// <summary>Leaves the location for the location chooser.</summary>
    public void LoadPreloader()
    {
        Runtime.Services.Get<AnalyticsService>()?.LogEvent("maps_found");
        Runtime.Scenes.LoadScene(PreloaderScene);
    }

    private void OnDroneCrashed() => Invoke(ReturnToDrones, DroneRearm.DelaySeconds);

    private void OnInRange()
    {
        _rangeTimedOut = false;
        UpdateGetBackInRangeWarning(false, 0f);
    }

    private void OnOutsideOfRange(float timeLeft) => UpdateGetBackInRangeWarning(true, timeLeft);

    /// <summary>
    /// The checker repeats its time-out every frame while the drone stays outside; crashing on each would schedule a
    /// re-arm per frame. One time-out gives one crash (and so one re-arm) until the drone is back in range.
    /// </summary>
    private void OnRangeTimeOut()
    {
        UpdateGetBackInRangeWarning(false, 0f);
        if (_rangeTimedOut) return;
        _rangeTimedOut = true;
        drone.Crashed();
    }

    private void UpdateGetBackInRangeWarning(bool active, float timeToGetBack)
    {
        RangeWarningShown = active;
        RangeWarningSecondsLeft = active ? timeToGetBack : 0f;
        uiController.UpdateGetBackInRangeWarning(active, RangeWarningSecondsLeft);
        OnRangeWarningChanged?.Invoke(active, RangeWarningSecondsLeft);
    }
}
