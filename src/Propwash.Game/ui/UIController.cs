using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.RacingTrack;
using Propwash.Game.Settings;

namespace Propwash.Game.UI;

/// <summary>
/// The one object between the location's coordinator and its screens: it re-raises every button event of the
/// HUD, the settings window, the race layer, the track chooser and its own settings and maps buttons as its
/// own, and offers one operation per show, hide and set, each passed to the screen that owns the widget. It
/// holds no state and decides nothing. Before <see cref="Init"/> a press raises nothing.
/// </summary>
public sealed class UIController : Behaviour
{
    public event Action? OnCloseSettingsButtonClicked;

    public GameUI gameUI = null!;
    public SettingsUI settingsUI = null!;
    public RaceUI raceUI = null!;
    public MapConfigurationScreen mapConfigurationScreen = null!;

    public event Action? OnCameraButtonClicked;
    public event Action? OnSettingsButtonClicked;
    public event Action? OnCancelRaceButtonClicked;
    public event Action? OnMapsButtonClicked;
    public event Action? OnResetButtonClicked;
    public event Action? OnShowTracksButtonClicked;
    public event Action? OnAdRechargeButtonClicked;
    public event Action? OnCompleteRaceScreenContinueButtonClicked;
    public event Action? OnCompleteRaceScreenAgainButtonClicked;
    public event Action<int>? OnMapConfigurationButtonClicked;

    /// <summary>The track chooser's back button.</summary>
    public event Action? OnMapConfigurationBackButtonClicked;

    public Button settingsButton = null!;

    /// <summary>Back to the location chooser; none while the game has no location chooser to go back to.</summary>
    public Button? mapsButton;

    public void Init(List<Track> tracks)
    {
        gameUI.Init();
        settingsUI.Init();
        raceUI.Init();
        raceUI.OnCancelRaceButtonClicked += () => OnCancelRaceButtonClicked?.Invoke();
        raceUI.OnCompleteRaceScreenAgainButtonClicked += () => OnCompleteRaceScreenAgainButtonClicked?.Invoke();
        raceUI.OnCompleteRaceScreenContinueButtonClicked += () => OnCompleteRaceScreenContinueButtonClicked?.Invoke();
        gameUI.OnCameraButtonClicked += () => OnCameraButtonClicked?.Invoke();
        gameUI.OnAdRechargeButtonClicked += () => OnAdRechargeButtonClicked?.Invoke();
        settingsButton.OnClick += () => OnSettingsButtonClicked?.Invoke();
        if (mapsButton is not null) mapsButton.OnClick += () => OnMapsButtonClicked?.Invoke();
        gameUI.OnShowTracksButtonClicked += () => OnShowTracksButtonClicked?.Invoke();
        gameUI.OnResetButtonClicked += () => OnResetButtonClicked?.Invoke();
        settingsUI.OnCloseButtonClicked += () => OnCloseSettingsButtonClicked?.Invoke();
        mapConfigurationScreen.Init(tracks);
        mapConfigurationScreen.OnMapConfigurationButtonClicked += i => OnMapConfigurationButtonClicked?.Invoke(i);
        mapConfigurationScreen.OnBackButtonClicked += () => OnMapConfigurationBackButtonClicked?.Invoke();
    }

    public void ShowSettingsButton() => settingsButton.SceneObject.SetActive(true);
    public void HideSettingsButton() => settingsButton.SceneObject.SetActive(false);
    public void ShowMapsButton() => mapsButton?.SceneObject.SetActive(true);
    public void HideMapsButton() => mapsButton?.SceneObject.SetActive(false);
    public void ShowGameUI() => gameUI.Show();
    public void HideGameUI() => gameUI.Hide();
    public void ShowSecondaryElements() => gameUI.ShowSecondaryElements();
    public void HideSecondaryElements() => gameUI.HideSecondaryElements();
    public void ShowTracksButton() => gameUI.ShowTracksButton();
    public void HideTracksButton() => gameUI.HideTracksButton();
    public void ShowResetButton() => gameUI.ShowResetButton();
    public void HideResetButton() => gameUI.HideResetButton();
    public void ZeroThrottleWarningSetActive(bool active) => gameUI.ZeroThrottleWarningSetActive(active);
    public void UpdateGetBackInRangeWarning(bool active, float timeToGetBack) => gameUI.UpdateGetBackInRangeWarning(active, timeToGetBack);
    public void SetControlText(string text) => gameUI.SetControlText(text);
    public void SetFlightModeText(string text) => gameUI.SetFlightModeText(text);
    public void SetDroneDataForGameUI(DroneData droneData) => gameUI.SetDroneData(droneData);
    public void SetSpeedInKmh(bool kmh) => gameUI.SetSpeedInKmh(kmh);
    public void ShowRechargeUI() => gameUI.ShowRechargeUI();
    public void HideRechargeUI() => gameUI.HideRechargeUI();
    public void SetBatteryUIShown(bool shown) => gameUI.SetBatteryUIShown(shown);
    public void ShowSettings() => settingsUI.Show();
    public void HideSettings() => settingsUI.Hide();
    public void ShowMapConfigurationUI() => mapConfigurationScreen.Show();
    public void HideMapConfigurationUI() => mapConfigurationScreen.Hide();
    public void ShowRaceUI() => raceUI.Show();
    public void HideRaceUI() => raceUI.Hide();
    public void ShowTrackerUI() => raceUI.ShowTrackerUI();
    public void HideTrackerUI() => raceUI.HideTrackerUI();
    public void TrackerUISetTarget(Transform target, Vector3 offset) => raceUI.TrackerUISetTarget(target, offset);

    /// <summary>Hides the HUD (a later <see cref="ShowGameUI"/> brings it back), then shows the race-complete panel.</summary>
    public void ShowRaceComplete(float finishTime)
    {
        gameUI.Hide();
        raceUI.ShowRaceComplete(finishTime);
    }

    /// <summary>The running time with two decimals and " s." (seconds are never split into minutes).</summary>
    public void UpdateRaceTime(float raceTime) => raceUI.UpdateRaceTime(raceUI.TimeText(raceTime));

    public void SetBestRaceTime(float bestTime) => raceUI.SetBestRaceTime(raceUI.TimeText(bestTime));

    /// <summary>The split of a counted gate and its difference to the best run (none without one).</summary>
    public void ShowSplit(int gate, float splitSeconds, float? differenceSeconds) => raceUI.ShowSplit(gate, splitSeconds, differenceSeconds);
}
