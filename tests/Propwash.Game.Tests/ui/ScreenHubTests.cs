/*
 * Calls the UIController's operations directly and checks the labels, active flags and events that
 * come out, often without running a frame, so those effects must be in place when the call
 * returns. Button presses are covered by a table: Buttons supplies the names, and Pair turns a
 * name into the button to press and the hub event to listen to. Cases that need a different
 * location load their own runtime instead of using the shared rig, and the background test places
 * bare widgets with WidgetFactoryFor.
 */
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>The hub between the coordinator and the screens: each press re-raised once, each operation passed to its screen.</summary>
public sealed class ScreenHubTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UIController UI => _rig.UI;

    /// <summary>
    /// A name added here needs its own arm in Pair, where the default arm serves "Back".
    /// </summary>
    public static TheoryData<string> Buttons => new()
    {
        "Camera", "Reset", "Tracks", "Settings", "Cancel", "Continue", "Again", "Back",
    };

    /// <summary>
    /// The subscription is returned as a function, so one test body can attach its counter to
    /// whichever event belongs to the button.
    /// </summary>
    private (Button Button, Action<Action> Subscribe) Pair(string name) => name switch
    {
        "Camera" => (UI.gameUI.cameraButton, h => UI.OnCameraButtonClicked += h),
        "Reset" => (UI.gameUI.resetButton, h => UI.OnResetButtonClicked += h),
        "Tracks" => (UI.gameUI.showTracksButton, h => UI.OnShowTracksButtonClicked += h),
        "Settings" => (UI.settingsButton, h => UI.OnSettingsButtonClicked += h),
        "Cancel" => (UI.raceUI.cancelRace, h => UI.OnCancelRaceButtonClicked += h),
        "Continue" => (UI.raceUI.raceCompleteContinue, h => UI.OnCompleteRaceScreenContinueButtonClicked += h),
        "Again" => (UI.raceUI.raceCompleteAgain, h => UI.OnCompleteRaceScreenAgainButtonClicked += h),
        _ => (UI.mapConfigurationScreen.backButton!, h => UI.OnMapConfigurationBackButtonClicked += h),
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_press_of_each_button_raises_the_hubs_event_once(string name)
    {
        var (button, subscribe) = Pair(name);
        int raised = 0;
        subscribe(() => raised++);
        // Every screen shown, so each button can be pressed.
        UI.ShowRaceUI();
        // Set after ShowRaceUI, which turns this panel off, and set directly because
        // ShowRaceComplete would hide the HUD along with its camera, reset and tracks buttons.
        UI.raceUI.raceCompleteScreen.SetActive(true);
        UI.ShowMapConfigurationUI();
        UI.ShowTracksButton();
        button.Click();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Before_init_a_press_raises_nothing()
    {
        // This hub is only constructed and given a screen. The handler is attached and the button
        // is live, so a count of 0 shows that assigning gameUI does not connect its buttons.
        var hub = new UIController();
        int raised = 0;
        hub.OnCameraButtonClicked += () => raised++;
        var button = _rig.Runtime.CreateObject("Loose").AddComponent<Button>();
        hub.gameUI = new GameUI { cameraButton = button };
        button.Click();
        Assert.Equal(0, raised);
    }

    [Fact]
    public void The_chooser_index_reaches_the_hub_unchanged_including_free_flight()
    {
        var seen = new List<int>();
        UI.OnMapConfigurationButtonClicked += seen.Add;
        foreach (var entry in UI.mapConfigurationScreen.Entries)
        {
            // Shown again for each entry because choosing one closes the chooser. The expected 0,
            // 1, 2 are free flight and the two tracks.
            UI.ShowMapConfigurationUI();
            entry.button.Click();
        }
        Assert.Equal([0, 1, 2], seen);
    }

    /// <summary>
    /// The running, best and finish times share one format: 61.5 stays in seconds, and 12.345 is
    /// rounded to 12.35. The running time is checked before ShowRaceComplete, which empties its
    /// label.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00 s.")]
    [InlineData(61.5f, "61.50 s.")]
    [InlineData(7.5f, "7.50 s.")]
    [InlineData(12.345f, "12.35 s.")]
    public void Race_and_best_times_show_two_decimals_and_never_minutes(float seconds, string shown)
    {
        UI.ShowRaceUI();
        UI.UpdateRaceTime(seconds);
        Assert.Equal(shown, UI.raceUI.raceTime.Content);
        UI.SetBestRaceTime(seconds);
        Assert.Equal(shown, UI.raceUI.raceCompleteBestTime.Content);
        UI.ShowRaceComplete(seconds);
        Assert.Equal(shown, UI.raceUI.raceCompleteFinishTime.Content);
    }

    [Fact]
    public void The_race_complete_panel_hides_the_hud_and_the_marker_until_they_are_shown_again()
    {
        UI.ShowRaceUI();
        // Gives the running time a text, so that the empty label below proves it was cleared.
        UI.UpdateRaceTime(3f);
        UI.ShowRaceComplete(9f);
        Assert.False(UI.gameUI.SceneObject.ActiveSelf);
        Assert.False(UI.raceUI.trackerUI.SceneObject.ActiveSelf);
        Assert.True(UI.raceUI.raceCompleteScreen.ActiveSelf);
        Assert.Equal("", UI.raceUI.raceTime.Content);

        // Starting the race screen again drops the panel and brings back the marker, but the HUD
        // stays hidden until ShowGameUI is called as well.
        UI.ShowRaceUI();
        Assert.False(UI.raceUI.raceCompleteScreen.ActiveSelf);
        Assert.True(UI.raceUI.trackerUI.SceneObject.ActiveSelf);
        Assert.False(UI.gameUI.SceneObject.ActiveSelf);
        UI.ShowGameUI();
        Assert.True(UI.gameUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_or_hiding_twice_changes_nothing()
    {
        UI.HideTracksButton();
        UI.HideTracksButton();
        Assert.False(UI.gameUI.showTracksButton.SceneObject.ActiveSelf);
        // The tracks button counts as a secondary element here: showing the group undoes the
        // earlier HideTracksButton, and hiding the group takes the button away again.
        UI.ShowSecondaryElements();
        UI.ShowSecondaryElements();
        Assert.True(UI.gameUI.rightTopElements.ActiveSelf);
        Assert.True(UI.gameUI.showTracksButton.SceneObject.ActiveSelf);
        UI.HideSecondaryElements();
        Assert.False(UI.gameUI.widgets.ActiveSelf);
        Assert.False(UI.gameUI.showTracksButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The sign and colour follow the difference as displayed: 0.004 is positive but rounds to
    /// 0.00, so it has no sign and stays white.
    /// </summary>
    [Theory]
    [InlineData(-0.42f, "-0.42 s", "faster")]
    [InlineData(0.3f, "+0.30 s", "slower")]
    [InlineData(0.004f, "0.00 s", "even")]
    public void A_split_shows_its_gate_time_and_difference_green_when_faster_red_when_slower(float difference, string shown, string colour)
    {
        UI.ShowRaceUI();
        // The gate index counts from 0 and the label from 1, so index 2 reads "Gate 3".
        UI.ShowSplit(2, 8.214f, difference);
        Assert.Equal("Gate 3   8.21 s.", UI.raceUI.splitText!.Content);
        Assert.Equal(shown, UI.raceUI.splitDifference!.Content);
        var expected = colour switch
        {
            "faster" => UI.raceUI.fasterColour,
            "slower" => UI.raceUI.slowerColour,
            _ => Engine.Color.White,
        };
        Assert.Equal(expected, UI.raceUI.splitDifference.Color);
    }

    [Fact]
    public void A_split_without_a_best_run_has_no_difference_and_a_new_race_starts_without_a_split()
    {
        UI.ShowRaceUI();
        // A null difference means there is no best run to compare with; the label is emptied
        // rather than showing zero.
        UI.ShowSplit(0, 4f, null);
        Assert.Equal("", UI.raceUI.splitDifference!.Content);
        Assert.Equal("Gate 1   4.00 s.", UI.raceUI.splitText!.Content);
        UI.ShowRaceUI();
        Assert.Equal("", UI.raceUI.splitText.Content);
    }

    [Fact]
    public void A_completed_race_on_a_track_without_a_best_time_shows_the_race_time_as_best()
    {
        _rig.Game.SelectTrack(1);
        _rig.Tick(10);
        var track = _rig.Tracks.tracks[1];
        // No frame runs between the last gate and the checks, so both labels must be filled within
        // the call that completes the race.
        foreach (var gate in track.waypoints) track.user!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
        Assert.Equal(UI.raceUI.raceCompleteFinishTime.Content, UI.raceUI.raceCompleteBestTime.Content);
        Assert.Equal(UI.raceUI.TimeText(_rig.Tracks.RaceTime), UI.raceUI.raceCompleteFinishTime.Content);
    }

    [Fact]
    public void A_location_without_tracks_has_only_free_flight_in_the_chooser_and_no_tracks_button()
    {
        // Loads a location without tracks instead of the rig's scene. The button's own ActiveSelf
        // flag is checked, so a hidden parent would not satisfy the test.
        using var runtime = Propwash.Game.Tests.GameFlow.LocationRig.Load();
        runtime.Tick(1f / 60f);
        var ui = runtime.FindObjectOfType<UIController>()!;
        var entry = Assert.Single(ui.mapConfigurationScreen.Entries);
        Assert.IsType<MapConfigurationButtonFreeFlight>(entry);
        Assert.False(ui.gameUI.showTracksButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_show_of_the_chooser_reports_its_opening_once()
    {
        var analytics = new Engine.Services.Analytics.AnalyticsService();
        // Registered after the scene has loaded, so the chooser has to find the service when it
        // opens; a reference taken during loading would miss both events.
        _rig.Runtime.Services.Set(analytics);
        UI.ShowMapConfigurationUI();
        UI.HideMapConfigurationUI();
        UI.ShowMapConfigurationUI();
        Assert.Equal(2, analytics.Events.Count(e => e.Name == "opened_tracks_UI"));
    }

    [Fact]
    public void A_tutorial_shows_the_hud_without_its_secondary_elements_or_the_tracks_button()
    {
        // The tutorial flag is set in the location's data, so the reduced HUD comes from loading
        // alone, with no call to the hub.
        using var runtime = Propwash.Game.Tests.GameFlow.LocationRig.Load(json: Propwash.Game.Tests.Content.LocationJson.With("tutorial", "true"));
        runtime.Tick(1f / 60f);
        var ui = runtime.FindObjectOfType<UIController>()!;
        Assert.True(ui.gameUI.SceneObject.ActiveSelf);
        Assert.False(ui.gameUI.rightTopElements.ActiveSelf);
        Assert.False(ui.gameUI.widgets.ActiveSelf);
        Assert.False(ui.gameUI.showTracksButton.SceneObject.ActiveSelf);
        Assert.False(ui.mapConfigurationScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_background_keeps_its_place_on_the_screen_while_the_element_it_sits_under_moves()
    {
        var target = WidgetFactoryFor(_rig, "Target", new System.Numerics.Vector2(200f, 200f));
        var background = WidgetFactoryFor(_rig, "Background", new System.Numerics.Vector2(100f, 300f));
        // Gives the target a child beforehand, so finding the background at index 0 shows that it
        // was inserted in front of existing children.
        var other = WidgetFactoryFor(_rig, "Child", Vector2Zero);
        other.Transform.SetParent(target.Transform, keepWorldPose: false);
        background.SceneObject.AddComponent(new BackgroundApplierUI { targetUI = target });
        // Taken before the first tick, which moves the background under the target; neither that
        // change of parent nor the later move may shift it.
        var placed = background.ScreenPosition;
        _rig.Tick();
        Assert.Same(target.Transform, background.Transform.Parent);
        Assert.Same(background.Transform, target.Transform.Children[0]);
        Assert.Equal(placed, background.ScreenPosition);
        // The target moves by (50, -20), so the background's offset from it has to change by the
        // opposite amount for its screen position to hold.
        target.AnchoredPosition += new System.Numerics.Vector2(50f, -20f);
        _rig.Tick();
        Assert.Equal(placed, background.ScreenPosition);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    /// <summary>
    /// Makes the object in the rig's runtime, so the rig's ticks drive components added to it.
    /// Anchor and size are the same for each widget, which leaves the position as the only
    /// difference.
    /// </summary>
    private static Widget WidgetFactoryFor(ScreensRig rig, string name, System.Numerics.Vector2 at)
    {
        var w = rig.Runtime.CreateObject(name).AddComponent<Widget>();
        w.SetAnchor(System.Numerics.Vector2.Zero);
        w.AnchoredPosition = at;
        w.SizeDelta = new System.Numerics.Vector2(40f, 40f);
        return w;
    }
}
