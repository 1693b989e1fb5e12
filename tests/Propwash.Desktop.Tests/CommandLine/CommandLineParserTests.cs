/*
 * Pins down how CommandLineParser.Parse turns an argument array into either a set of options or an
 * error text. Accepted lines go through the Ok helper, which fails the test with the parser's own
 * message and otherwise hands the options to the asserts. Refused lines call the parser directly,
 * since there the options must be null and the message is what counts. The tests share no state,
 * so their order does not matter.
 */
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Tests.CommandLine;

public class CommandLineParserTests
{
    private static CommandLineOptions Ok(params string[] args)
    {
        var result = CommandLineParser.Parse(args);
        // The parser's error doubles as the assertion message, so a line refused by mistake shows
        // its reason in the test output.
        Assert.True(result.Error is null, result.Error);
        return result.Options!;
    }

    [Fact]
    public void No_arguments_open_a_1280_by_720_window_with_nothing_else_asked()
    {
        var o = Ok();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless);
        // Null, not zero, stands for a limit that was not given; "--frames 0" is an error of its
        // own.
        Assert.Null(o.Frames);
        Assert.Null(o.Seconds);
        Assert.Null(o.Scene);
        Assert.False(o.Stats);
    }

    [Fact]
    public void Every_option_is_read_with_its_value_after_a_space_or_an_equals_sign()
    {
        // Both value forms are mixed with bare flags on purpose: if --headless swallowed the
        // argument after it, "--frames=600" would be lost and Frames would stay null.
        var o = Ok("--scene", "Meadow", "--headless", "--frames=600", "--data-dir", "/tmp/pw", "--controller", "c.csv",
            "--telemetry=t.csv", "--stats", "--size", "1920x1080");
        Assert.Equal("Meadow", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/pw", o.DataDir);
        Assert.Equal("c.csv", o.ControllerFile);
        Assert.Equal("t.csv", o.TelemetryFile);
        Assert.True(o.Stats);
        Assert.Equal((1920, 1080), (o.Width, o.Height));

        var race = Ok("--race", "2", "--autopilot");
        Assert.Equal(2, race.Race);
        Assert.True(race.Autopilot);
        Assert.Equal("radio.json", Ok("--replay-device=radio.json").ReplayDeviceFile);
        Assert.Equal(CrashTestKind.Hook, Ok("--crash-test", "hook").CrashTest);
        Assert.Equal(CrashTestKind.Thread, Ok("--crash-test=thread").CrashTest);

        // These need a line of their own: --seconds is refused beside --frames, and --screenshot
        // and --fullscreen beside --headless. The upper-case .PNG shows that the ending is checked
        // in any case and the path kept as typed.
        var w = Ok("--seconds", "2.5", "--screenshot", "out/shot.PNG", "--fullscreen");
        Assert.Equal(2.5, w.Seconds);
        Assert.Equal("out/shot.PNG", w.ScreenshotFile);
        Assert.True(w.Fullscreen);
    }

    [Fact]
    public void Help_wins_over_everything_else_on_the_line()
    {
        Assert.True(Ok("--help").Help);
        // Without --help this line is refused, as --frames and --seconds exclude each other, so
        // help must win over that check too.
        Assert.True(Ok("--frames", "3", "--seconds", "2", "--help").Help);
        Assert.True(Ok("-h").Help);
    }

    [Theory]
    [InlineData(GraphicsQuality.Low, "--quality", "low")]
    [InlineData(GraphicsQuality.Medium, "--quality", "Medium")]
    [InlineData(GraphicsQuality.High, "--quality=HIGH")]
    public void The_quality_is_read_in_any_case(GraphicsQuality expected, params string[] args) => Assert.Equal(expected, Ok(args).Quality);

    /// <summary>
    /// The first row passes no arguments and expects null, which differs from "off": that is an
    /// explicit choice and gives None. Enum names are compared as text so that one parameter can
    /// hold both.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(nameof(SceneSmoothing.Multisample), "--antialias", "multisample")]
    [InlineData(nameof(SceneSmoothing.EdgeFilter), "--antialias=Filter")]
    [InlineData(nameof(SceneSmoothing.None), "--antialias", "OFF")]
    public void The_smoothing_is_left_to_the_quality_unless_named(string? expected, params string[] args) =>
        Assert.Equal(expected, Ok(args).Smoothing?.ToString());

    /// <summary>
    /// Each row holds a fragment of the message, then the arguments. An option name is not taken as
    /// a value ("--frames --headless" lacks one), yet "-5" is, and is then refused as a number.
    /// "2,5" must fail whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'Meadow'", "Meadow")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("at least 1, not '0'", "--frames", "0")]
    [InlineData("not '-5'", "--frames", "-5")]
    [InlineData("not '2.5'", "--frames", "2.5")]
    [InlineData("above 0 (like 2.5), not 'soon'", "--seconds", "soon")]
    [InlineData("not '0'", "--seconds", "0")]
    [InlineData("not 'NaN'", "--seconds", "NaN")]
    [InlineData("not '2,5'", "--seconds", "2,5")]
    [InlineData("WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("WIDTHxHEIGHT", "--size", "wide")]
    [InlineData("between 160 and 16384", "--size", "100x100")]
    [InlineData("between 160 and 16384", "--size", "99999x720")]
    [InlineData("does not end in .png", "--screenshot", "shot.jpg")]
    [InlineData("given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("cannot be used together", "--frames", "10", "--seconds", "1")]
    [InlineData("needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("needs a window", "--headless", "--fullscreen")]
    [InlineData("--stats takes no value", "--stats=yes")]
    [InlineData("--open-settings takes no value", "--open-settings=1")]
    [InlineData("--open-tracks takes no value", "--open-tracks=1")]
    [InlineData("--no-hud takes no value", "--no-hud=yes")]
    [InlineData("needs a scene name", "--scene", " ")]
    [InlineData("--race needs a track number of at least 1", "--race", "0")]
    [InlineData("--race needs a track number of at least 1", "--race", "first")]
    [InlineData("--autopilot flies a race; give the track with --race N", "--autopilot")]
    [InlineData("--autopilot takes no value", "--race", "1", "--autopilot=fast")]
    [InlineData("--replay-device needs a file or folder name", "--replay-device=")]
    [InlineData("--crash-test needs 'hook' or 'thread', not 'now'", "--crash-test", "now")]
    [InlineData("--quality needs 'low', 'medium' or 'high', not 'ultra'", "--quality", "ultra")]
    [InlineData("--quality needs a value", "--quality")]
    [InlineData("--quality needs a window", "--headless", "--quality", "low")]
    [InlineData("--antialias needs 'multisample', 'filter' or 'off', not 'fxaa'", "--antialias", "fxaa")]
    [InlineData("--antialias needs a window", "--headless", "--antialias", "off")]
    public void Bad_arguments_are_refused_with_a_message_that_names_the_problem(string expected, params string[] args)
    {
        var result = CommandLineParser.Parse(args);
        // An error never comes with half-filled options.
        Assert.Null(result.Options);
        // The match is case-sensitive, so rewording a message inside its fragment breaks the row,
        // while the text around it may change.
        Assert.Contains(expected, result.Error);
    }
}
