/*
 * Presses keys on a whole game rig and checks what the settings window, the stored preferences and
 * the settings record hold afterwards. OpenSettings writes the Pilot flag into the store before it
 * builds the rig, so the rig starts in that mode, then opens the window with Escape. The tests
 * follow the focus through the MenuNavigator. Walk gathers what the down key visits and LiveOnPage
 * gathers what the scene tree shows, and the first test compares the two.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Settings;
using Propwash.Game.Tests.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.Settings;

/// <summary>The settings window walked with the keys over the Meadow, as a keyboard or a gamepad's d-pad walks it.</summary>
public class SettingsMenuTests
{
    /// <summary>
    /// The caller has to dispose the returned rig. The Escape tap is checked here, so a window that
    /// did not open fails at once and not somewhere in a later walk.
    /// </summary>
    private static ScreensRig OpenSettings(bool pilot)
    {
        var prefs = new PreferenceStore();
        if (pilot) PilotSettings.WriteEnabled(prefs, true);
        var rig = new ScreensRig(prefs);
        rig.Tap(Key.Escape);
        Assert.True(rig.IsShown(rig.UI.settingsUI));
        return rig;
    }

    private static MenuNavigator Menu(ScreensRig rig) => rig.UI.settingsUI.GetComponent<MenuNavigator>()!;

    private static SettingsController Settings(ScreensRig rig) => rig.Runtime.FindObjectOfType<SettingsController>()!;

    /// <summary>Every widget of the shown page a player can work with.</summary>
    private static List<Selectable> LiveOnPage(ScreensRig rig)
    {
        var all = new List<Selectable>();
        rig.Runtime.FindObjectsOfType(all);
        // The search covers the whole scene, so the filter drops hidden rows and widgets that sit
        // outside the main page.
        return [.. all.Where(s => s.IsActiveAndEnabled && IsUnder(s.Transform, MainPage(rig)))];
    }

    private static Engine.Scenes.Transform MainPage(ScreensRig rig) =>
        rig.UI.settingsUI.Transform.Find("Settings Panel")!.Find("Main Page")!;

    /// <summary>
    /// Climbs the parents from t, itself included, and gives up past the top of the tree, where
    /// Parent is null.
    /// </summary>
    private static bool IsUnder(Engine.Scenes.Transform t, Engine.Scenes.Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>The items the down key visits from the first until it comes round again.</summary>
    private static List<Selectable> Walk(ScreensRig rig)
    {
        var menu = Menu(rig);
        var seen = new List<Selectable> { menu.Focused! };
        // The walk stops when the focus is back on the first item, which is not added a second
        // time. The cap of 200 taps ends it even if the focus does not return.
        for (int i = 0; i < 200; i++)
        {
            rig.Tap(Key.Down);
            if (ReferenceEquals(menu.Focused, seen[0])) break;
            seen.Add(menu.Focused!);
        }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_down_key_reaches_every_row_of_the_shown_page_once_and_comes_round(bool pilot)
    {
        using var rig = OpenSettings(pilot);
        var walked = Walk(rig);
        var live = LiveOnPage(rig);
        Assert.Equal(live.Count, walked.Distinct().Count());
        Assert.Equal(live.ToHashSet(), walked.ToHashSet());
        // The Pilot rows are picked from the table by section, so a setting added to either
        // section also changes the 14 expected below.
        var rows = SettingsTable.Default.Settings.Where(s => s.Section is SettingsSection.PilotRates or SettingsSection.PilotCamera).Select(s => s.WindowIndex!.Value);
        // A row gives its option widgets and its slider; OfType drops the null of a row that has
        // no slider.
        var pilotWidgets = rows.SelectMany(i => Settings(rig).WindowRow(i)!.Options.Cast<Selectable>().Append(Settings(rig).WindowRow(i)!.Slider).OfType<Selectable>()).ToList();
        Assert.Equal(14, pilotWidgets.Count);
        Assert.All(pilotWidgets, w => Assert.Equal(pilot, walked.Contains(w)));
        // The curve slider is the opposite case: on the page in the other modes, gone in Pilot
        // mode.
        Assert.Equal(!pilot, walked.Contains(Settings(rig).SliderCurveKey1!));
        // Only the focused item shows its ring.
        Assert.Single(Menu(rig).markers.Values, m => m.ActiveSelf);
    }

    [Fact]
    public void Right_and_left_move_a_rate_slider_and_enter_picks_a_flight_mode()
    {
        using var rig = OpenSettings(pilot: true);
        var settings = Settings(rig);
        var menu = Menu(rig);
        // The loop below ends when the focus lands on this slider, so Pilot mode must be on;
        // without it the slider is not on the page.
        var rollMax = settings.WindowRow(SettingsTable.Default[PilotSettings.MaxKey(PilotAxis.Roll)].WindowIndex!.Value)!.Slider!;
        while (!ReferenceEquals(menu.Focused, rollMax)) rig.Tap(Key.Down);

        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        // One press moves the slider by 34: two take 670 to 738, and the Left press afterwards
        // brings it back to 704.
        Assert.Equal(670f + 2 * 34f, PilotSettings.Read(rig.Runtime.Prefs).Rates.Roll.MaxRate);
        // Changing one rate by hand departs from the chosen preset, so the stored index has to
        // become the custom one.
        Assert.Equal(PilotSettings.CustomPreset, PilotSettings.Read(rig.Runtime.Prefs).PresetIndex);
        rig.Tap(Key.Left);
        Assert.Equal(670f + 34f, PilotSettings.Read(rig.Runtime.Prefs).Rates.Roll.MaxRate);
        Assert.Same(rollMax, menu.Focused);

        var acro = settings.FlightModeChoice![1];
        while (!ReferenceEquals(menu.Focused, acro)) rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        Assert.False(PilotSettings.Read(rig.Runtime.Prefs).Enabled);
        // The mode lives in two places, the Pilot flag in the preferences and toggleStableAcro in
        // the record, and one Enter has to update both.
        Assert.Equal(1, settings.settingsFile.toggleStableAcro);
        Assert.True(rig.IsShown(rig.UI.settingsUI));
        Assert.False(rollMax.IsActiveAndEnabled);
        // The focus stays where it was, though the rows around it changed.
        Assert.Same(acro, menu.Focused);

        rig.Tap(Key.Escape);
        Assert.False(rig.IsShown(rig.UI.settingsUI));
        Assert.Equal("ACRO", rig.UI.gameUI.FlightModeText!.Content);
    }

    [Fact]
    public void Enter_on_the_set_up_button_opens_the_transmitter_page_without_taking_its_first_step()
    {
        var prefs = new PreferenceStore();
        var rig = new ScreensRig(prefs);
        using var _ = rig;
        var settings = Settings(rig);
        // Assigning the field does not redraw the window, hence the UpdateEverySetting call after
        // opening it. With the value 1 the window shows the calibrate button, which the walk
        // needs.
        settings.settingsFile.toggleScreenJoystick = 1;
        rig.Tap(Key.Escape);
        settings.UpdateEverySetting();
        var menu = Menu(rig);
        var setUp = settings.CalibrateJoystickButton!;
        // With at most 60 taps, a button out of reach fails at the assertion below and does not
        // loop for ever.
        for (int i = 0; i < 60 && !ReferenceEquals(menu.Focused, setUp); i++) rig.Tap(Key.Down);
        Assert.Same(setUp, menu.Focused);
        string before = settings.DetectionStatus;

        rig.Tap(Key.Enter);
        Assert.True(rig.Runtime.FindObjectOfType<CalibrationPanel>()!.SceneObject.ActiveInHierarchy);
        // The Enter that opens the page must not also act as a press on it; the status changes
        // with the second Enter.
        Assert.Equal(before, settings.DetectionStatus);
        rig.Tap(Key.Enter);
        Assert.NotEqual(before, settings.DetectionStatus);
    }
}
