/*
 * Starts game sessions inside the test process with options that choose which screens show, ticks
 * them by hand and reads the active state of the screens' objects. Start parses the options and
 * creates the session; the caller disposes it before the temporary folder goes.
 */
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Game.UI;

namespace Propwash.Desktop.Tests.Hosting;

public class ScreensAtStartTests
{
    private static GameSession Start(TempFolder folder, params string[] options)
    {
        var parsed = CommandLineParser.Parse(["--headless", "--scene", "Meadow", "--data-dir", folder.Path, .. options]);
        // Checked before Create, so a mistyped option fails with the parser's own message.
        Assert.Null(parsed.Error);
        var session = GameSession.Create(parsed.Options!, out var error)!;
        Assert.Null(error);
        return session;
    }

    [Fact]
    public void Open_tracks_shows_the_chooser_after_the_first_frame_over_the_hud()
    {
        using var folder = new TempFolder();
        using var session = Start(folder, "--open-tracks");
        session.Runtime.Tick(1f / 60f);
        // The chooser opens after the first frame, so a second tick comes before the check.
        session.Runtime.Tick(1f / 60f);
        var ui = session.Runtime.FindObjectOfType<UIController>()!;
        Assert.True(ui.mapConfigurationScreen.SceneObject.ActiveSelf);
        Assert.True(ui.gameUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void No_hud_keeps_the_flight_screens_hidden_through_a_race_and_its_re_arms()
    {
        using var folder = new TempFolder();
        using var session = Start(folder, "--no-hud", "--race", "1");
        var game = session.Runtime.FindObjectOfType<Game.GameFlow.Game>()!;
        session.Runtime.Advance(0.5);
        // Re-arms the race after half a second of it, since showing the flight screens again at
        // that point would undo --no-hud. The race's own screen stays visible.
        game.ReturnToDrones();
        session.Runtime.Tick(1f / 60f);
        var ui = game.uiController;
        Assert.False(ui.gameUI.SceneObject.ActiveSelf);
        Assert.False(ui.settingsButton.SceneObject.ActiveSelf);
        Assert.True(ui.raceUI.SceneObject.ActiveSelf);
    }
}
