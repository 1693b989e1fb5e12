/*
 * Checks how the game refuses to start without a usable display, first by asking DisplayProbe
 * directly, then by running the game in its own process with the display variables set for each
 * case.
 */
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests.Hosting;

public class NoDisplayTests
{
    // No X server answers on this number (a display's socket is /tmp/.X11-unix/X<number>).
    private const string Unserved = ":59999";

    [Fact]
    public void The_probe_refuses_a_display_no_server_runs_on_and_names_it()
    {
        Assert.Equal($"cannot open display \"{Unserved}\": set DISPLAY, or run with --headless", DisplayProbe.Problem(Unserved));
    }

    /// <summary>
    /// Each row holds DISPLAY (null for not set), the arguments, the exit code and the start of the
    /// error line. Code 1 means no display and 2 a bad command line.
    /// </summary>
    public static TheoryData<string?, string[], int, string> Runs => new()
    {
        { null, [], 1, "propwash: cannot open display (DISPLAY is not set): set DISPLAY, or run with --headless" },
        { Unserved, ["--scene", "Meadow"], 1, $"propwash: cannot open display \"{Unserved}\": set DISPLAY, or run with --headless" },
        // The command line's own mistakes come first, with their own code.
        { null, ["--scene", "Nowhere"], 2, "propwash: there is no scene 'Nowhere'; the scenes are: " },
        { Unserved, ["--race", "9", "--scene", "Meadow"], 2, "propwash: --race 9: the scene 'Meadow' has tracks 1 to " },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Without_a_display_the_game_says_so_in_one_line_instead_of_crashing(string? display, string[] args, int exit, string line)
    {
        using var folder = new TempFolder();
        var (code, stdout, stderr) = PropwashProcess.Run([.. args, "--data-dir", folder.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(code == exit, $"exit {code}, stderr: {stderr}");
        var lines = stderr.TrimEnd().Split('\n');
        Assert.Single(lines);
        // Only the start is compared, since the messages about scenes and tracks go on with lists
        // and counts. This also catches an empty stderr, which still splits into one line.
        Assert.StartsWith(line, lines[0]);
        Assert.Equal("", stdout);
    }
}
