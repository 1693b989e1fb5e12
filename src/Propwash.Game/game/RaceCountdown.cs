using System.Globalization;
using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Input;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The optional 3-2-1-GO before a race. While it counts, the drone stands still on the track's start pad and
/// the sticks reach nothing; at GO it hands over to the race start as it is, which starts the clock and re-arms
/// the drone. It counts in scaled time, so it waits while the game is paused. Off unless the pilot switches it
/// on under <see cref="SettingKey"/>.
/// </summary>
public sealed class RaceCountdown : Behaviour
{
    /// <summary>1: races start with the count-down; -1 (the first-run value): at once.</summary>
    public const string SettingKey = "RaceCountdown";

    public const int Seconds = 3;
    public const string GoText = "GO!";

    /// <summary>How long "GO!" stays up after the start, in seconds.</summary>
    public float goSeconds = 0.8f;

    /// <summary>The count's big text; its object shows while there is something to show.</summary>
    public Text text = null!;

    private Action? _go;
    private DroneController? _drone;
    private DroneCommandInput? _sticks;
    private Vector3 _padPosition;
    private Quaternion _padRotation;
    private float _elapsed;
    private string _shown = "";

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(SettingKey, -1) == 1;

    /// <summary>True from <see cref="Begin"/> until GO.</summary>
    public bool IsCounting => _go is not null;

    /// <summary>What the count shows now: "3", "2", "1", "GO!" or nothing.</summary>
    public string Shown => _shown;

    /// <summary>Holds <paramref name="drone"/> on the pad and counts down; at GO runs <paramref name="go"/> once. A new count replaces one running.</summary>
    public void Begin(DroneController drone, DroneCommandInput sticks, Vector3 padPosition, Quaternion padRotation, Action go)
    {
        _drone = drone;
        _sticks = sticks;
        _padPosition = padPosition;
        _padRotation = padRotation;
        _go = go;
        _elapsed = 0f;
        Hold();
        Show(Seconds.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Stops a count without starting the race.</summary>
    public void Cancel()
    {
        _go = null;
        _elapsed = 0f;
        Show("");
    }

    public override void Update()
    {
        if (_go is null && _shown.Length == 0) return;
        _elapsed += Runtime.Clock.DeltaTime;
        if (_go is { } go)
        {
            if (_elapsed < Seconds)
            {
                Hold();
                Show(((int)MathF.Ceiling(Seconds - _elapsed)).ToString(CultureInfo.CurrentCulture));
                return;
            }
            _go = null;
            _elapsed -= Seconds;
            Show(GoText);
            go();
        }
        if (_elapsed >= goSeconds) Show("");
    }

    public override void FixedUpdate()
    {
        if (_go is not null) Hold();
    }

    /// <summary>On the pad, motionless, throttle down, and nothing from the sticks until GO re-arms them.</summary>
    private void Hold()
    {
        if (_sticks is { isTurnedOn: true } sticks) sticks.Disable();
        _drone?.ResetDrone(_padPosition, _padRotation);
    }

    private void Show(string content)
    {
        if (content == _shown) return;
        _shown = content;
        text.Content = content;
        text.SceneObject.SetActive(content.Length > 0);
    }
}
