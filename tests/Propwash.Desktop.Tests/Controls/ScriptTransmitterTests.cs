/*
 * Flies the game headless from a controller script and judges the flight by its telemetry rows.
 * Each test writes its script into the data folder of a CommandLineFlight that starts without a
 * prefs file, and xUnit makes a new instance per test, so no settings carry over. One script is
 * cut out of README.md, so editing that example or its heading can fail a test here.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Propwash.Desktop.Tests.Controls;

/// <summary>A controller script from the command line is this run's transmitter, also on a first start.</summary>
public class ScriptTransmitterTests : IDisposable
{
    private readonly CommandLineFlight _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>The example script of the README's "Controller scripts" section, as written there.</summary>
    private static string ReadmeExample([CallerFilePath] string here = "")
    {
        // The compiler fills in this source file's path, so the README is found three folders up
        // whatever the working directory is.
        string readme = Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "README.md");
        string text = File.ReadAllText(readme);
        int section = text.IndexOf("## Controller scripts", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no Controller scripts section");
        // Searching from the section's heading skips csv blocks that come earlier. Adding the
        // fence's length makes the text start at the script's first line.
        int start = text.IndexOf("```csv\n", section, StringComparison.Ordinal) + "```csv\n".Length;
        int end = text.IndexOf("```", start, StringComparison.Ordinal);
        return text[start..end];
    }

    [Fact]
    public void The_readme_example_climbs_from_a_fresh_data_folder_and_the_stored_input_choice_stays()
    {
        string script = Path.Combine(_run.DataDir, "climb.csv");
        File.WriteAllText(script, ReadmeExample());
        var rows = _run.Fly("Field", script, 20);
        float ground = rows[0].Position.Y;

        // Throttle at the bottom: armed at once, no thrust, on the pad.
        Assert.True(rows.First(r => r.Time >= 0.1).Armed);
        Assert.All(rows.Where(r => r.Time < 2.0), r => Assert.True(r.Position.Y < ground + 0.02f && r.Thrust == 0f, $"lift at {r.Time}"));
        // From 2 s a little above centre: a steady climb.
        Assert.All(rows.Where(r => r.Time > 6.0), r => Assert.InRange(r.Velocity.Y, 1.5f, 4f));
        // The 14 s after 6 s give 21 m at the slowest climb accepted above, so this asks for
        // slightly more than that.
        Assert.True(rows[^1].Position.Y > ground + 25f, $"only {rows[^1].Position.Y - ground} m up after 20 s");
        Assert.All(rows, r => Assert.False(r.Crashed));

        // The run leaves a prefs.json behind. The script drives this run only, so its axes must
        // not turn up in the stored choice.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.DataDir, "prefs.json")));
        var entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal(-1, entries.GetProperty("DefaultDrone toggleScreenJoystick").GetProperty("int").GetInt32());
        Assert.Equal("", entries.GetProperty("DefaultDrone verticalLeft").GetProperty("text").GetString());
    }

    [Fact]
    public void A_script_that_moves_only_the_throttle_still_flies_all_four_channels()
    {
        string script = Path.Combine(_run.DataDir, "throttle.csv");
        // The throttle starts at -1 because the drone arms only with it down. The other three
        // channels have no column, and that must not hold up arming or the climb.
        File.WriteAllText(script, "time,Joystick 3\n0,-1\n1,0.5\n");
        var rows = _run.Fly("Field", script, 4);
        Assert.True(rows[^1].Position.Y > rows[0].Position.Y + 1f, "no climb");
        Assert.All(rows.Where(r => r.Time > 0.1), r => Assert.True(r.Armed));
    }
}
