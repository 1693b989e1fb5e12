using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Range;

namespace Propwash.Game.UI;

/// <summary>
/// The flight HUD over the flight view: height, speed, pitch and roll, the arming state and the throttle, the
/// control-mode label, the lower-the-throttle request and the out-of-range count-down, and the camera, tracks
/// and reset buttons. It decides nothing: the hub tells it what to show, its buttons only raise events, and
/// its frame update writes the read-outs from the drone's telemetry into the texts' own buffers, so a frame
/// allocates nothing.
/// </summary>
public sealed class GameUI : Behaviour, IScreenUI
{
    /// <summary>Miles per hour in one metre per second.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Kilometres per hour in one metre per second.</summary>
    public const float KmhPerMetrePerSecond = 3.6f;

    public event Action? OnCameraButtonClicked;
    public event Action? OnShowTracksButtonClicked;
    public event Action? OnResetButtonClicked;
    public event Action? OnAdRechargeButtonClicked;

    public TiltManager? tiltUI;

    /// <summary>The battery read-out, when the scene has one.</summary>
    public BatteryUI? batteryUI;

    /// <summary>The battery recharge screen, when the scene has one.</summary>
    public RechargeUI? rechargeUI;

    public Text ControlText = null!;

    /// <summary>The flight mode the drone flies: STABILIZED, ACRO or PILOT.</summary>
    public Text? FlightModeText;
    public Text SpeedText = null!;
    public Text HeightText = null!;
    public SceneObject ZeroTheTrottle = null!;
    public Text getBackInRangeText = null!;
    public Button cameraButton = null!, showTracksButton = null!, resetButton = null!;
    public SceneObject rightTopElements = null!, widgets = null!;
    public DroneData? droneDataToDisplay;

    /// <summary>ARMED or DISARMED: the arming wait of the command input, as the zero-throttle warning tells it.</summary>
    public Text? ArmedText;

    /// <summary>The throttle stick in percent, read from the command input.</summary>
    public Text? ThrottleText;

    /// <summary>The command input whose throttle is shown; none leaves the throttle read-out as it is.</summary>
    public DroneCommandInput? throttleSource;

    public Color armedColour = new(0.45f, 1f, 0.5f);
    public Color disarmedColour = new(1f, 0.36f, 0.3f);

    /// <summary>Speeds read in kilometres per hour rather than miles per hour.</summary>
    public bool SpeedInKmh { get; private set; }

    private readonly NumberTexts _heights = new(1, " m.", 20000);
    private readonly NumberTexts _mph = new(0, " mph", 2000);
    private readonly NumberTexts _kmh = new(0, " km/h", 2000);
    private readonly NumberTexts _percent = new(0, "%", 100, "THR ");
    private readonly NumberTexts _range = new(1, "s.", 6000, "Get back in range! ");
    private const string Armed = "ARMED", Disarmed = "DISARMED";

    public void Init()
    {
        if (rechargeUI is not null)
        {
            rechargeUI.Init();
            rechargeUI.OnAdButtonClicked += () => OnAdRechargeButtonClicked?.Invoke();
        }
        cameraButton.OnClick += () => OnCameraButtonClicked?.Invoke();
        showTracksButton.OnClick += () => OnShowTracksButtonClicked?.Invoke();
        resetButton.OnClick += () => OnResetButtonClicked?.Invoke();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void ShowSecondaryElements()
    {
        rightTopElements.SetActive(true);
        widgets.SetActive(true);
        ShowTracksButton();
    }

    public void HideSecondaryElements()
    {
        rightTopElements.SetActive(false);
        widgets.SetActive(false);
        HideTracksButton();
    }

    public void ShowTracksButton() => showTracksButton.SceneObject.SetActive(true);

    public void HideTracksButton() => showTracksButton.SceneObject.SetActive(false);

    public void ShowResetButton() => resetButton.SceneObject.SetActive(true);

    public void HideResetButton() => resetButton.SceneObject.SetActive(false);

    public void ShowRechargeUI() => rechargeUI?.Show();

    public void HideRechargeUI() => rechargeUI?.Hide();

    /// <summary>Shows or hides the battery read-out's panel (a scene without a battery has nothing to show there).</summary>
    public void SetBatteryUIShown(bool shown)
    {
        if (batteryUI?.Transform.Parent?.SceneObject is { } panel) panel.SetActive(shown);
    }

    /// <summary>Shows or hides the lower-the-throttle request; the arming read-out follows it (waiting means disarmed).</summary>
    public void ZeroThrottleWarningSetActive(bool active)
    {
        ZeroTheTrottle.SetActive(active);
        if (ArmedText is null) return;
        ArmedText.Content = active ? Disarmed : Armed;
        ArmedText.Color = active ? disarmedColour : armedColour;
    }

    public void UpdateGetBackInRangeWarning(bool active, float timeToGetBack)
    {
        var warning = getBackInRangeText.SceneObject;
        if (active)
        {
            _range.Write(getBackInRangeText, timeToGetBack);
            if (!warning.ActiveInHierarchy) warning.SetActive(true);
        }
        else if (warning.ActiveInHierarchy)
        {
            warning.SetActive(false);
        }
    }

    public void SetControlText(string text) => ControlText.Content = text;

    public void SetFlightModeText(string text)
    {
        if (FlightModeText is not null) FlightModeText.Content = text;
    }

    public void SetDroneData(DroneData droneData)
    {
        droneDataToDisplay = droneData;
        if (tiltUI is not null) tiltUI.droneData = droneData;
        batteryUI?.Init(droneData);
    }

    /// <summary>Speeds in kilometres per hour (true) or miles per hour (false), from the next frame on.</summary>
    public void SetSpeedInKmh(bool kmh) => SpeedInKmh = kmh;

    public override void Update()
    {
        if (throttleSource is not null && ThrottleText is not null) _percent.Write(ThrottleText, ThrottlePercent(throttleSource.GetData().z));
        // A switched-off pipeline (the race count-down holds the drone) flies nothing, whatever the last arming said.
        if (throttleSource is { isTurnedOn: false } && ArmedText is not null && !ReferenceEquals(ArmedText.Content, Disarmed))
        {
            ArmedText.Content = Disarmed;
            ArmedText.Color = disarmedColour;
        }
        if (droneDataToDisplay is not { } data) return;
        if (data.height == 0f) HeightText.Content = "-";
        else _heights.Write(HeightText, data.height);
        if (SpeedInKmh) _kmh.Write(SpeedText, data.speed * KmhPerMetrePerSecond);
        else _mph.Write(SpeedText, data.speed * MphPerMetrePerSecond);
    }

    /// <summary>The height read-out: one decimal and " m.", or "-" when the probe found no ground (exactly 0).</summary>
    public string HeightTextFor(float heightMetres) => heightMetres == 0f ? "-" : _heights.Get(heightMetres);

    /// <summary>The speed read-out of a speed in metres per second, converted to the unit it names, as a whole number.</summary>
    public string SpeedTextFor(float metresPerSecond, bool kmh) =>
        kmh ? _kmh.Get(metresPerSecond * KmhPerMetrePerSecond) : _mph.Get(metresPerSecond * MphPerMetrePerSecond);

    /// <summary>A throttle command in [-1, 1] as the stick's travel in percent, 0 to 100.</summary>
    public static float ThrottlePercent(float throttle) => float.IsFinite(throttle) ? MathX.Clamp((throttle + 1f) * 50f, 0f, 100f) : 0f;
}
