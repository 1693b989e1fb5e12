using System.Globalization;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.GameFlow;
using Propwash.Game.Input;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.UI;

/// <summary>
/// The "Keys" card: the keyboard keys of each stick channel, with the stick each moves in the current stick
/// mode, and the keys of the HUD's buttons. It shows by itself the first time ever a location is flown with the
/// on-screen sticks (remembered under <see cref="ShownKey"/>) and goes at the first stick movement or after
/// <see cref="FirstShowSeconds"/>; F1 shows or hides it anywhere in a location, races included, and so does its
/// button at the foot of the HUD's button column, which it shows outside races only. A click on the card hides
/// it. Real time, so it also runs while time stands still.
/// </summary>
public sealed class KeysCard : Behaviour
{
    /// <summary>Preference key (integer 1) set once the card has shown by itself.</summary>
    public const string ShownKey = "KeysCardShown";

    public const Key ShowKey = Key.F1;

    /// <summary>How long the card stays on its first showing when no stick moves, in real seconds.</summary>
    public const float FirstShowSeconds = 8f;

    /// <summary>Stick travel (of 1) that counts as the first movement.</summary>
    public const float MoveThreshold = 0.1f;

    /// <summary>Draw order: over the HUD, under the race screens and the track chooser, which it must not cover.</summary>
    public const int SortOrder = 30;

    /// <summary>The four channels in the card's order: the axis, what its keys do (positive key's word first on vertical axes).</summary>
    public static readonly IReadOnlyList<(string Axis, string Action)> Channels =
    [
        (StickAxes.Throttle, "throttle up / down"),
        (StickAxes.Yaw, "yaw left / right"),
        (StickAxes.Pitch, "pitch forward / back"),
        (StickAxes.Roll, "roll left / right"),
    ];

    public SceneObject card = null!;
    public Text title = null!, buttons = null!, footer = null!;
    public readonly Text[] channelKeys = new Text[4], channelActions = new Text[4], channelSticks = new Text[4];
    public Button? button;
    public KeyShortcut? shortcut;
    public ScreenKeys? keys;
    public DroneCommandInput? pipeline;
    public Joystick? LeftScreenJoystick, RightScreenJoystick;
    public TrackController? trackController;
    public RaceCountdown? countdown;
    public MapConfigurationScreen? trackChooser;

    private bool _firstDone;
    private bool _onItsOwn;
    private float _secondsLeft;
    private System.Numerics.Vector4 _sticksAtShow;
    private string _buttonsFor = "";

    public bool IsShown => card.ActiveSelf;

    public override void Start()
    {
        trackController ??= Runtime.FindObjectOfType<TrackController>();
        countdown ??= Runtime.FindObjectOfType<RaceCountdown>(includeInactive: true);
        trackChooser ??= Runtime.FindObjectOfType<MapConfigurationScreen>(includeInactive: true);
        _firstDone = Runtime.Prefs.HasKey(ShownKey);
    }

    public override void Update()
    {
        if (button is not null)
        {
            bool shown = trackController is not { IsRacing: true } && countdown is not { IsCounting: true };
            if (button.SceneObject.ActiveSelf != shown) button.SceneObject.SetActive(shown);
        }
        // The first showing waits for the screens that would cover it (the chooser opens when a race ends) and keeps
        // its seconds while they are up, so that it is seen.
        bool covered = keys?.OpenBlocker() is not null || trackChooser is { SceneObject.ActiveInHierarchy: true };
        if (!_firstDone && !covered && pipeline is { isTurnedOn: true } && DroneCommandInput.FliesScreenSticks(pipeline.Source))
        {
            _firstDone = true;
            Runtime.Prefs.SetInt(ShownKey, 1);
            Show(onItsOwn: true);
        }
        // The button's own shortcut takes the key while the button is live; a blocking screen keeps it.
        if (Runtime.Input.WasKeyPressed(ShowKey) && shortcut is not { IsLive: true } && keys?.OpenBlocker() is null) Toggle();
        // A count-down or a race that starts or ends under the card changes which buttons there are.
        if (IsShown && ButtonKeys() != _buttonsFor) Refresh();
        if (!IsShown || !_onItsOwn || covered) return;
        _secondsLeft -= Runtime.Clock.UnscaledDeltaTime;
        if (_secondsLeft <= 0f || SticksMoved()) Hide();
    }

    /// <summary>Shows the card if hidden, hides it if shown (F1 and the HUD button).</summary>
    public void Toggle()
    {
        if (IsShown) Hide();
        else Show(onItsOwn: false);
    }

    public void Hide() => card.SetActive(false);

    private void Show(bool onItsOwn)
    {
        _onItsOwn = onItsOwn;
        _secondsLeft = FirstShowSeconds;
        _sticksAtShow = Sticks();
        Refresh();
        card.SetActive(true);
    }

    private void Refresh()
    {
        int mode = LeftScreenJoystick?.mode ?? 0;
        title.Content = mode is >= 1 and <= 4 ? "Keys \u2014 stick mode " + mode.ToString(CultureInfo.CurrentCulture) : "Keys";
        for (int i = 0; i < Channels.Count; i++)
        {
            var (axis, action) = Channels[i];
            var (positive, negative) = KeyboardSticks.KeysFor(axis);
            bool vertical = axis is StickAxes.Throttle or StickAxes.Pitch;
            channelKeys[i].Content = vertical ? $"{positive} / {negative}" : $"{negative} / {positive}";
            channelActions[i].Content = action;
            channelSticks[i].Content = StickOf(axis);
        }
        buttons.Content = _buttonsFor = ButtonKeys();
        string then = _onItsOwn ? "F1 shows this card again" : "F1 or a click closes it";
        footer.Content = pipeline is not null && !DroneCommandInput.FliesScreenSticks(pipeline.Source)
            ? "The transmitter flies now: these keys move the on-screen sticks.  " + then
            : then;
    }

    /// <summary>Only the buttons there are now: a count-down hides tracks, maps and settings, its race adds restart and cancel.</summary>
    private string ButtonKeys() =>
        trackController is { IsRacing: true } ? "C camera   R reset   Q restart   Backspace cancel the race"
        : countdown is { IsCounting: true } ? "C camera   R reset"
        : trackController is { tracks.Count: > 0 } ? "C camera   R reset   T tracks   M maps   Esc settings" : "C camera   R reset   M maps   Esc settings";

    private string StickOf(string axis)
    {
        foreach (var stick in new[] { LeftScreenJoystick, RightScreenJoystick })
        {
            if (stick is null || (stick.horizontalAxisName != axis && stick.verticalAxisName != axis)) continue;
            return stick.joystickLocation == Joystick.JoystickLocation.Left ? "left stick" : "right stick";
        }
        return "";
    }

    private System.Numerics.Vector4 Sticks() => new(
        LeftScreenJoystick?.HorizontalValue ?? 0f, LeftScreenJoystick?.VerticalValue ?? 0f,
        RightScreenJoystick?.HorizontalValue ?? 0f, RightScreenJoystick?.VerticalValue ?? 0f);

    private bool SticksMoved()
    {
        var d = System.Numerics.Vector4.Abs(Sticks() - _sticksAtShow);
        return MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) > MoveThreshold;
    }
}
