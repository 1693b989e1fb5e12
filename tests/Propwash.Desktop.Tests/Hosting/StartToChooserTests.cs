/*
 * Plays through whole starts of the game in the test process, from command-line options to a
 * running scene. The long test clicks from the splash screen to a finished race and back, then
 * checks the log, preferences and events on disk; the others cover a scene named on the command
 * line, a race without one and a stored radio button. Where frames are needed, a HeadlessLoop over
 * the session supplies them and RunUntil waits for each change of screen.
 */
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Engine;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.GameFlow;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.UI;

namespace Propwash.Desktop.Tests.Hosting;

/// <summary>A whole visit in one headless process, driven only through the screens' buttons, from a fresh data folder.</summary>
public class StartToChooserTests
{
    /// <summary>
    /// Waits in game time, not real time: the limit is turned into a number of frames. The
    /// condition is tested before each frame, so one that already holds costs no frame, and once
    /// more at the end, so the last frame counts too. A failure names the scene the run was stuck
    /// in.
    /// </summary>
    private static void RunUntil(HeadlessLoop loop, Runtime runtime, Func<bool> done, double seconds, string what)
    {
        int frames = (int)(seconds / HeadlessLoop.FrameSeconds);
        for (int i = 0; i < frames && !done(); i++) loop.Frame();
        Assert.True(done(), $"{what} within {seconds} s (at '{runtime.Scenes.ActiveScene.Name}')");
    }

    [Fact]
    public void A_first_start_goes_from_the_splash_through_the_disclaimer_into_a_race_and_back_to_the_chooser()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        var options = CommandLineParser.Parse(["--headless", "--data-dir", data]).Options!;
        // Disposed by hand further down and not by a using, because the files are read after the
        // session has closed.
        var session = GameSession.Create(options, out var error)!;
        Assert.Null(error);
        var runtime = session.Runtime;
        runtime.MakeCurrent();
        using (var loop = new HeadlessLoop(session, new FrameStats(), new StartupTimer(0)))
        {
            Assert.Equal(StartupSceneBuilder.Name, runtime.Scenes.ActiveScene.Name);
            RunUntil(loop, runtime, () => runtime.Scenes.ActiveScene.Name == PreloaderBuilder.Name, 5, "the chooser opens");

            loop.Frame();
            var disclaimer = runtime.FindObjectOfType<Disclamer>()!;
            Assert.True(disclaimer.panel.ActiveSelf);
            // The button appears some time after the panel, so clicking at once would not be what
            // a pilot can do.
            RunUntil(loop, runtime, () => disclaimer.agreeButton.IsActiveAndEnabled, 3.2, "the agree button shows");
            disclaimer.agreeButton.Click();

            ((Propwash.Engine.UI.Button)runtime.FindObjectOfType<MenuNavigator>()!.items[0]).Click();
            RunUntil(loop, runtime, () => runtime.Scenes.ActiveScene.Name == "Meadow", 1, "Meadow opens");
            loop.Frame();
            var game = runtime.FindObjectOfType<Game.GameFlow.Game>()!;
            var pilot = new RacingAutopilot(runtime);
            // The autopilot joins as one more controller, so the race is flown through the same
            // input path as a pilot's.
            runtime.Input.AddController(pilot);
            pilot.Bind(game);

            var ui = game.uiController;
            ui.gameUI.showTracksButton.Click();
            loop.Frame();
            var chooser = ui.mapConfigurationScreen;
            Assert.True(chooser.SceneObject.ActiveSelf);
            chooser.Entries.OfType<MapConfigurationButtonTrack>().First().button.Click();
            loop.Frame();
            var race = ui.raceUI;
            // Up to 120 s of game time for the whole lap, which headless frames need not spend in
            // real time.
            RunUntil(loop, runtime, () => race.raceCompleteScreen.ActiveInHierarchy, 120, "the autopilot finishes track 1");
            loop.Frame();
            race.raceCompleteAgain.Click();
            loop.Frame();
            Assert.False(race.raceCompleteScreen.ActiveInHierarchy);
            // The cancel button becoming active is the sign that the repeated race has started,
            // and it is needed for the next click.
            RunUntil(loop, runtime, () => race.cancelRace.IsActiveAndEnabled, 2, "the race runs again");
            race.cancelRace.Click();
            RunUntil(loop, runtime, () => ui.mapsButton!.IsActiveAndEnabled, 2, "the maps button is back");
            ui.mapsButton!.Click();
            RunUntil(loop, runtime, () => runtime.Scenes.ActiveScene.Name == PreloaderBuilder.Name, 1, "the chooser opens again");
            loop.Frame();
            // The chooser is a new scene here, so the panel stays hidden because of the stored
            // SeenDisclamer entry. The search includes inactive objects, as the disclaimer may be
            // switched off.
            Assert.False(runtime.FindObjectOfType<Disclamer>(includeInactive: true)!.panel.ActiveSelf);
        }
        // Comes after the loop's block has ended and before the files are read.
        session.Dispose();

        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        var loads = log.Split('\n').Where(l => l.StartsWith("scene loaded: ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        // The exact list also proves that no scene was loaded twice or in between.
        Assert.Equal(["scene loaded: Startup", "scene loaded: Preloader", "scene loaded: Meadow", "scene loaded: Preloader"], loads);
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("\"track_meadow_loop\"", prefs);
        Assert.Contains("\"SeenDisclamer\"", prefs);
        Assert.Contains("\"SentFirstLocation\"", prefs);
        var events = File.ReadAllLines(Path.Combine(data, EventsFile.FileName));
        Assert.Contains(events, e => e.Contains("\"Meadow\"") && e.Contains(EngineAnalyticsService.Name));
        Assert.Contains(events, e => e.Contains("\"maps_found\""));
        // The visit's own events, in the order the visit raised them.
        var names = events.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("name").GetString()).ToList();
        string[] visit =
        [
            "location_visited", "scene_Meadow_total_time_0", "scene_Meadow_first_time_0", "opened_tracks_UI", "tracks_opened",
            "meadow_loop_started", "TotalTracksStartedCount_1", "meadow_loop_finished", "TotalTracksFinishedCount_1", "maps_found",
        ];
        // Drops events outside the list and keeps the first of each name, so repeats do no harm
        // while the order of first appearance is still checked.
        Assert.Equal(visit, names.Where(visit.Contains).Distinct());
        using var stored = System.Text.Json.JsonDocument.Parse(prefs);
        var entries = stored.RootElement.GetProperty("entries");
        // The race was flown again from the finish screen, yet the start counts once.
        Assert.Equal(1, entries.GetProperty("TotalTracksStartedCount").GetProperty("int").GetInt32());
        Assert.Equal(1, entries.GetProperty("TotalTracksFinishedCount").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_scene_on_the_command_line_opens_before_the_first_frame_once_the_start_up_services_have_reported()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // A value set by the test, so reading 75 back shows that this file was used.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), "{\"ad_frequency\": 75}");
        var options = CommandLineParser.Parse(["--headless", "--scene", "Meadow", "--data-dir", data]).Options!;
        using var session = GameSession.Create(options, out var error)!;
        Assert.Null(error);
        var runtime = session.Runtime;
        Assert.Equal("Meadow", runtime.Scenes.ActiveScene.Name);
        // No frame has run yet, so the scene was opened within Create.
        Assert.Equal(0, runtime.Clock.FrameCount);
        var remote = runtime.FindObjectOfType<Game.Services.RemoteConfigsManager>()!;
        Assert.True(remote.isNextSceneIsAlreadyLoaded);
        Assert.Equal(75, remote.ad_frequency);
        Assert.NotNull(runtime.FindObjectOfType<Game.Services.CrashReporterInit>());
        var lines = session.Log.Lines.ToList();
        int settled = lines.FindIndex(l => l.StartsWith("Remote Config:", StringComparison.Ordinal));
        // The service line must exist and come before the scene line. FindIndex gives -1 when it
        // is missing, which falls below the range; with the scene at index 7, anything from 0 to 6
        // passes.
        Assert.InRange(settled, 0, lines.IndexOf("scene loaded: Meadow") - 1);
        Assert.DoesNotContain("scene loaded: Startup", lines);
    }

    [Fact]
    public void A_race_without_a_scene_asks_for_the_location()
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--race", "1", "--data-dir", folder.Path]).Options!;
        // A refused start gives null and a message, so there is no session to dispose.
        Assert.Null(GameSession.Create(options, out var error));
        Assert.Equal("--race: the scene 'Startup' has no race tracks; name a location with --scene NAME", error);
    }

    [Fact]
    public void A_radio_button_stored_for_select_works_in_the_chooser_before_any_location_loads()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // This is JSON kept as text inside another JSON file, so its quotes must still be escaped
        // on disk. It ties "select" to button 2, the one tapped below.
        const string buttons = "{\\\"select\\\": {\\\"name\\\": \\\"Manual transmitter\\\", \\\"vendor\\\": 0, \\\"product\\\": 0, \\\"serial\\\": \\\"\\\", \\\"button\\\": 2}}";
        // SeenDisclamer is stored as well, so the disclaimer does not stand in front of the
        // chooser.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"format\": 1, \"entries\": {\"SeenDisclamer\": {\"int\": 1}, \"Transmitter buttons\": {\"text\": \"" + buttons + "\"}}}");
        var options = CommandLineParser.Parse(["--headless", "--data-dir", data]).Options!;
        var session = GameSession.Create(options, out var error)!;
        Assert.Null(error);
        var runtime = session.Runtime;
        runtime.MakeCurrent();
        var radio = new ManualController();
        runtime.Input.AddController(radio);
        using var loop = new HeadlessLoop(session, new FrameStats(), new StartupTimer(0));
        RunUntil(loop, runtime, () => runtime.Scenes.ActiveScene.Name == PreloaderBuilder.Name, 5, "the chooser opens");
        loop.Frame();

        radio.TapButton(2);
        // Leaving the chooser is enough, as the test does not depend on which card has the focus.
        RunUntil(loop, runtime, () => runtime.Scenes.ActiveScene.Name != PreloaderBuilder.Name, 1, "select opens the card in focus");
    }
}
