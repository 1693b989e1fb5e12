using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.UI;

/// <summary>
/// The race layer: the running time, the last gate's split with its difference to the best run (green when
/// faster, red when slower) and the gate counter, the restart and cancel buttons and the next-gate marker; at the finish the race-complete panel
/// with the finish and best times and the continue and again buttons. It shows what it is told and raises an
/// event per button.
/// </summary>
public sealed class RaceUI : Behaviour, IScreenUI
{
    public event Action? OnCancelRaceButtonClicked;
    public event Action? OnCompleteRaceScreenContinueButtonClicked;
    public event Action? OnCompleteRaceScreenAgainButtonClicked;

    public Text raceTime = null!;
    public Button cancelRace = null!;
    public TrackerUI trackerUI = null!;
    public SceneObject raceCompleteScreen = null!;
    public Button raceCompleteContinue = null!, raceCompleteAgain = null!;
    public Text raceCompleteFinishTime = null!, raceCompleteBestTime = null!;

    /// <summary>Starts the same track anew at once, as the race-complete panel's again does (it raises that event).</summary>
    public Button? restartRace;

    /// <summary>The running time's backing, shown with the running time.</summary>
    public SceneObject? raceClock;

    /// <summary>The split line: the gate and its time, and beside it the difference to the best run.</summary>
    public Text? splitText, splitDifference;

    public Color fasterColour = new(0.4f, 1f, 0.45f), slowerColour = new(1f, 0.38f, 0.32f);

    private readonly NumberTexts _times = new(2, " s.", 100000);
    private readonly NumberTexts _faster = new(2, " s", 100000, "");
    private readonly NumberTexts _slower = new(2, " s", 100000, "+");
    private readonly string[] _gateCaptions = new string[64];

    /// <summary>The race-time text of <paramref name="seconds"/>: two decimals and " s.".</summary>
    public string TimeText(float seconds) => _times.Get(seconds);

    public void Init()
    {
        cancelRace.OnClick += () => OnCancelRaceButtonClicked?.Invoke();
        raceCompleteContinue.OnClick += () => OnCompleteRaceScreenContinueButtonClicked?.Invoke();
        raceCompleteAgain.OnClick += () => OnCompleteRaceScreenAgainButtonClicked?.Invoke();
        if (restartRace is not null) restartRace.OnClick += () => OnCompleteRaceScreenAgainButtonClicked?.Invoke();
    }

    /// <summary>Shows the racing look whatever was shown before: time, cancel and marker, no panel, no split yet.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        raceCompleteScreen.SetActive(false);
        raceClock?.SetActive(true);
        ClearSplit();
        ShowTrackerUI();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void ShowTrackerUI() => trackerUI.SceneObject.SetActive(true);

    public void HideTrackerUI() => trackerUI.SceneObject.SetActive(false);

    /// <summary>The race clock's read-out, rewritten every frame of a race without making garbage.</summary>
    public void UpdateRaceTime(float seconds) => _times.Write(raceTime, seconds);

    public void SetBestRaceTime(string bestTimeText) => raceCompleteBestTime.Content = bestTimeText;

    public void TrackerUISetTarget(Transform target, System.Numerics.Vector3 offset) => trackerUI.SetTarget(target, offset);

    public void ShowRaceComplete(float finishTime)
    {
        HideTrackerUI();
        raceCompleteScreen.SetActive(true);
        raceTime.Content = "";
        raceClock?.SetActive(false);
        ClearSplit();
        raceCompleteFinishTime.Content = TimeText(finishTime);
    }

    /// <summary>
    /// Shows the split of gate <paramref name="gate"/> (0-based) at <paramref name="splitSeconds"/> from the
    /// start, and its difference to the best run's split there (negative is faster); none without a best run.
    /// </summary>
    public void ShowSplit(int gate, float splitSeconds, float? differenceSeconds)
    {
        if (splitText is not null) _times.Write(splitText, GateCaption(gate), splitSeconds);
        if (splitDifference is not null) WriteDifference(splitDifference, differenceSeconds);
    }

    /// <summary>A difference to the best run into <paramref name="text"/>: signed, green when faster, red when slower; empty for none.</summary>
    public void WriteDifference(Text text, float? differenceSeconds)
    {
        if (differenceSeconds is not float d || !float.IsFinite(d))
        {
            text.Content = "";
            return;
        }
        // Rounded as shown, so a difference that reads 0.00 is neither faster nor slower.
        float shown = MathF.Round(d * 100f) / 100f;
        (shown > 0f ? _slower : _faster).Write(text, d);
        text.Color = shown > 0f ? slowerColour : shown < 0f ? fasterColour : Color.White;
    }

    private void ClearSplit()
    {
        if (splitText is not null) splitText.Content = "";
        if (splitDifference is not null) splitDifference.Content = "";
    }

    private string GateCaption(int gate)
    {
        string Make() => "Gate " + (gate + 1).ToString(System.Globalization.CultureInfo.CurrentCulture) + "   ";
        if (gate < 0 || gate >= _gateCaptions.Length) return Make();
        return _gateCaptions[gate] ??= Make();
    }
}
