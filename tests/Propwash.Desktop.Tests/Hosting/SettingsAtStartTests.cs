/*
 * Starts headless sessions in the test process with and without --open-settings and checks both
 * the settings flag and the clock's time scale after two ticks.
 */
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Tests.Hosting;

public class SettingsAtStartTests
{
    /// <summary>
    /// Runs on two locations, so the option is not tied to one scene.
    /// </summary>
    [Theory]
    [InlineData("Meadow")]
    [InlineData("Field")]
    public void Open_settings_shows_the_window_after_the_first_frame_with_the_game_paused(string scene)
    {
        using var folder = new TempFolder();
        var parsed = CommandLineParser.Parse(["--headless", "--open-settings", "--scene", scene, "--data-dir", folder.Path]);
        using var session = GameSession.Create(parsed.Options!, out var error)!;
        Assert.Null(error);

        session.Runtime.Tick(1f / 60f);
        // The window opens after the first frame, so its effect is checked after the second.
        session.Runtime.Tick(1f / 60f);

        Assert.True(session.Runtime.FindObjectOfType<Game.GameFlow.Game>()!.IsSettingsOpen);
        // A time scale of 0 is what holds the game still behind the window.
        Assert.Equal(0f, session.Runtime.Clock.TimeScale);
        // The drone must exist already, which shows that the pause came after the scene was set
        // up.
        Assert.NotNull(session.Runtime.FindObjectOfType<DroneController>());
    }

    [Fact]
    public void Without_the_option_the_settings_stay_closed()
    {
        using var folder = new TempFolder();
        var parsed = CommandLineParser.Parse(["--headless", "--scene", "Meadow", "--data-dir", folder.Path]);
        using var session = GameSession.Create(parsed.Options!, out _)!;
        session.Runtime.Tick(1f / 60f);
        session.Runtime.Tick(1f / 60f);
        Assert.False(session.Runtime.FindObjectOfType<Game.GameFlow.Game>()!.IsSettingsOpen);
        // The counterpart of the paused case: time runs at normal speed when the option is
        // missing.
        Assert.Equal(1f, session.Runtime.Clock.TimeScale);
    }
}
