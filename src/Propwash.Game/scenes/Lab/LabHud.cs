/*
 * Drives the Lab's on-screen read-outs and scene controls. Awake fills the text tables, Start
 * copies the scene's lighting into the controls and then connects their events, and each Update
 * picks ready-made texts from the drone's speed and lap. LabHudBuilder assigns the widget
 * properties, which must be set before Start, since a control still null there gets no handler.
 */
using System.Globalization;
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Scenes.Lab;

/// <summary>
/// Runs the Lab's HUD: the drone gauge (speed, lap progress, heading) and the scene controls (sun height, fog,
/// shadows, reset view). Every read-out text is made once when the HUD wakes, so frames make no strings.
/// </summary>
public sealed class LabHud : Behaviour
{
    private const int SpeedSteps = 300;

    /// <summary>
    /// Indexed by speed in tenths of a metre per second: 3.14 m/s rounds to entry 31, and speeds
    /// above 30 m/s show the last entry.
    /// </summary>
    private readonly string[] _speedTexts = new string[SpeedSteps + 1];
    private readonly string[] _lapTexts = new string[101];
    private SceneLighting? _lighting;
    /// <summary>
    /// The sun's bearing about the vertical, read once in Start. The slider changes only the
    /// height, so SetSunHeight needs this to keep the sun on the same side.
    /// </summary>
    private float _sunAzimuthRad;

    public LabCameraRig? Rig { get; set; }
    public LabDrone? Drone { get; set; }
    public Text? TitleText { get; set; }
    public Text? SpeedText { get; set; }
    public Text? LapText { get; set; }
    public Image? LapRing { get; set; }
    public Widget? HeadingArrow { get; set; }
    public Slider? SunSlider { get; set; }
    public Toggle? FogToggle { get; set; }
    public Toggle? ShadowToggle { get; set; }
    public Button? ResetButton { get; set; }

    public override void Awake()
    {
        var culture = CultureInfo.CurrentCulture;
        for (int i = 0; i <= SpeedSteps; i++) _speedTexts[i] = (i / 10f).ToString("F1", culture) + " m/s";
        for (int i = 0; i <= 100; i++) _lapTexts[i] = "Lap " + i.ToString("F0", culture) + " %";
    }

    public override void Start()
    {
        _lighting = Runtime.FindObjectOfType<SceneLighting>();
        if (_lighting is { } light)
        {
            // SunDirection points from the sun into the scene, hence the minus. The clamp keeps a
            // Y rounded just past 1 from making Asin return NaN.
            var towardsSun = -light.SunDirection;
            _sunAzimuthRad = MathF.Atan2(towardsSun.X, towardsSun.Z);
            SunSlider?.SetValueWithoutNotify(MathF.Asin(Math.Clamp(towardsSun.Y, -1f, 1f)) * MathX.Rad2Deg);
            FogToggle?.SetIsOnWithoutNotify(light.FogEnabled);
            ShadowToggle?.SetIsOnWithoutNotify(light.ShadowsEnabled);
        }
        if (SunSlider is not null) SunSlider.OnValueChanged += SetSunHeight;
        if (FogToggle is not null) FogToggle.OnValueChanged += on => { if (_lighting is not null) _lighting.FogEnabled = on; };
        if (ShadowToggle is not null) ShadowToggle.OnValueChanged += on => { if (_lighting is not null) _lighting.ShadowsEnabled = on; };
        if (ResetButton is not null) ResetButton.OnClick += () => Rig?.ResetView();
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (Drone is null) return;
        float speed = Drone.Speed;
        int speedStep = Math.Clamp((int)MathF.Round(speed * 10f), 0, SpeedSteps);
        if (SpeedText is not null) SpeedText.Content = _speedTexts[speedStep];
        // The cast drops the fraction, so 0.999 of a lap reads 99 %; the clamp keeps a start phase
        // outside one lap from indexing off the table.
        int lap = Math.Clamp((int)(Drone.LapFraction * 100f), 0, 100);
        if (LapText is not null) LapText.Content = _lapTexts[lap];
        if (LapRing is not null) LapRing.FillAmount = Drone.LapFraction;
        // Heading turns right for positive angles; a widget turns counter-clockwise.
        if (HeadingArrow is not null) HeadingArrow.Rotation = -Drone.Transform.EulerAngles.Y;
    }

    private void SetSunHeight(float degrees)
    {
        if (_lighting is null) return;
        // Height and bearing give a unit vector: 30° at bearing 0 is (0, 0.5, 0.866), so the light
        // shines along (0, -0.5, -0.866).
        float e = degrees * MathX.Deg2Rad;
        var towardsSun = new Vector3(MathF.Sin(_sunAzimuthRad) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(_sunAzimuthRad) * MathF.Cos(e));
        _lighting.SunDirection = -towardsSun;
    }
}
