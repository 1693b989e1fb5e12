/*
 * Runs the game host in-process with real command lines and checks its exit codes, its output and
 * the files it leaves. Arguments or input files refused at the start give exit code 2, while a
 * failure during the run gives 1. Each run gets its own temporary data folder, apart from the help
 * listing, which plays nothing. The scripted controller test builds a session directly, because it
 * has to read the input between steps.
 */
using System.Globalization;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Game.Flight;

namespace Propwash.Desktop.Tests.Hosting;

public class GameHostTests
{
    private static (int Exit, string Out, string Err) Run(params string[] args) => Run(args, null);

    /// <summary>
    /// A null folder leaves the host to its own choice of location files; a test passes a folder to
    /// supply its own set.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(string[] args, string? locationsFolder)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = GameHost.Run(args, stdout, stderr, locationsFolder);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Help_lists_the_options_and_every_scene_with_the_test_scenes_marked()
    {
        var (exit, stdout, _) = Run("--help");
        Assert.Equal(0, exit);
        Assert.Contains("--telemetry FILE.csv", stdout);
        // Picks scene lines by their wording, so any other help line that mentions "location"
        // would end up in this list and fail the comparison below.
        var scenes = stdout.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("location") || l.Contains("test scene:")).ToList();
        Assert.Equal(["Preloader", "Startup", "Meadow", "Quarry", "Warehouse", "Field", "FlightTest", "Lab"], scenes.Select(l => l.Split(' ')[0]));
        Assert.Equal("Preloader   location chooser", scenes[0]);
        Assert.Equal("Startup     start-up splash, then the location chooser (the default)", scenes[1]);
        Assert.Equal(["Meadow      location", "Quarry      location", "Warehouse   location"], scenes.Skip(2).Take(3));
        // Skips the two start-up scenes and the three locations, which leaves Field, FlightTest
        // and Lab.
        Assert.All(scenes.Skip(5), l => Assert.Contains(" test scene: ", l));
    }

    [Fact]
    public void A_scene_whose_location_file_was_rejected_says_so_with_every_problem()
    {
        using var folder = new TempFolder();
        string locations = folder.File("locations");
        Directory.CreateDirectory(locations);
        // The broken copy is made by exact text replacement. If Meadow.json changes its start
        // position or the prop with scale 1.5, update the strings below, or the copy stays valid
        // and is not rejected.
        string meadow = File.ReadAllText(Path.Combine(Propwash.Game.Scenes.LocationCatalog.DefaultFolder, "Meadow.json"));
        // The start moved into the pond, and a prop blown up past the terrain.
        File.WriteAllText(Path.Combine(locations, "Sunken.json"), meadow
            .Replace("\"position\": [0, 0.05, -30]", "\"position\": [50, 0.05, 30]")
            .Replace("\"scale\": 1.5 }", "\"scale\": 1e30 }"));
        File.Copy(Path.Combine(Propwash.Game.Scenes.LocationCatalog.DefaultFolder, "Meadow.json"), Path.Combine(locations, "Meadow.json"));

        var (exit, _, stderr) = Run(["--headless", "--frames", "1", "--scene", "Sunken", "--data-dir", folder.Path], locations);

        Assert.Equal(2, exit);
        var lines = stderr.TrimEnd().Split('\n');
        // One heading line with the count, then one line a problem, hence three lines. The prop is
        // reported before the start.
        Assert.Equal("propwash: there is no scene 'Sunken': its location file Sunken.json was rejected with 2 problems:", lines[0]);
        Assert.StartsWith("  Sunken.json: props[12].scale: makes the tree", lines[1]);
        Assert.StartsWith("  Sunken.json: start.position: lies in water[0]", lines[2]);
        Assert.Equal(3, lines.Length);

        var (helpExit, help, _) = Run(["--help"], locations);
        Assert.Equal(0, helpExit);
        Assert.Contains("rejected location files (--scene NAME says why): Sunken.json", help);
    }

    [Fact]
    public void An_unknown_scene_is_refused_naming_the_scenes_there_are()
    {
        using var folder = new TempFolder();
        var (exit, _, stderr) = Run("--headless", "--frames", "1", "--scene", "Moon", "--data-dir", folder.Path);
        Assert.Equal(2, exit);
        // The list is checked as far as Meadow, so scenes sorted after it can be added without
        // touching this test.
        Assert.Contains("there is no scene 'Moon'; the scenes are: Field, FlightTest, Lab, Meadow", stderr);
    }

    [Fact]
    public void A_broken_controller_script_is_refused_with_its_file_line_and_reason()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("c.csv"), "time,Joystick 1\n0,fast\n");
        var (exit, _, stderr) = Run("--headless", "--frames", "1", "--controller", folder.File("c.csv"), "--data-dir", folder.Path);
        Assert.Equal(2, exit);
        Assert.Contains("--controller: ", stderr);
        Assert.Contains("c.csv:2: 'fast' in column 'Joystick 1' is not a number", stderr);

        var (missing, _, err2) = Run("--headless", "--frames", "1", "--controller", folder.File("none.csv"), "--data-dir", folder.Path);
        Assert.Equal(2, missing);
        Assert.Contains("cannot read the controller script", err2);
    }

    [Fact]
    public void A_telemetry_file_that_cannot_be_written_is_refused()
    {
        using var folder = new TempFolder();
        // A directory where the file should go makes opening it fail without relying on file
        // permissions.
        Directory.CreateDirectory(folder.File("taken"));
        var (exit, _, stderr) = Run("--headless", "--frames", "1", "--telemetry", folder.File("taken"), "--data-dir", folder.Path);
        Assert.Equal(2, exit);
        Assert.Contains("--telemetry: cannot write", stderr);
    }

    [Fact]
    public void A_scripted_controller_is_connected_first_and_read_over_game_time()
    {
        using var folder = new TempFolder();
        // Joystick 2 is left out, so values must be matched by column name and not by position.
        File.WriteAllText(folder.File("c.csv"), "time,Joystick 1,Joystick 3\n0,0.5,0\n1,-0.25,1\n");
        var options = CommandLineParser.Parse(["--headless", "--controller", folder.File("c.csv"), "--data-dir", folder.Path]).Options!;
        using var session = GameSession.Create(options, out var error)!;
        Assert.Null(error);
        var input = session.Runtime.Input;
        session.Runtime.Tick(1f / 60f);
        Assert.Equal(0.5f, input.GetAxis("Joystick 1"));
        // Carries game time past the script's row at 1 s, where both columns take their new
        // values.
        session.Runtime.Advance(1.0);
        Assert.Equal(-0.25f, input.GetAxis("Joystick 1"));
        Assert.Equal(1f, input.GetAxis("Joystick 3"));
    }

    [Fact]
    public void Seconds_count_game_time_on_the_fixed_60_hz_clock()
    {
        using var folder = new TempFolder();
        var (exit, stdout, _) = Run("--headless", "--seconds", "1.5", "--stats", "--data-dir", folder.Path);
        Assert.Equal(0, exit);
        // 1.5 s × 60 = 90 frames, and 1.5 s / 0.02 s = 75 physics steps.
        Assert.Contains("{\"frames\":90,\"physics_steps\":75,", stdout);
    }

    [Fact]
    public void Telemetry_of_the_flight_test_drone_has_one_invariant_row_per_physics_step()
    {
        using var folder = new TempFolder();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal culture must not leak into the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var (exit, _, stderr) = Run("--headless", "--scene", "FlightTest", "--seconds", "2", "--telemetry", folder.File("t.csv"), "--data-dir", folder.Path);
            // Passes the error output as the failure message, so a failed run explains itself.
            Assert.True(exit == 0, stderr);
        }
        finally
        {
            // Restored even when the run fails, so that the German culture does not reach later
            // tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
        var lines = File.ReadAllLines(folder.File("t.csv"));
        Assert.StartsWith("time,x,y,z,vx,vy,vz,pitch,yaw,roll,thrust,cmd_pitch,cmd_roll,cmd_throttle,cmd_yaw,armed,crashed", lines[0]);
        Assert.StartsWith("time,x,y,z,vx,vy,vz,pitch,yaw,roll,thrust,cmd_pitch,cmd_roll,cmd_throttle,cmd_yaw,armed,crashed,race_time,gate,", lines[0]);
        Assert.EndsWith(",rate_roll,rate_pitch,rate_yaw,motor_1,motor_2,motor_3,motor_4", lines[0]);
        // The recorder's own constant alone would accept any renaming; the literal names above are
        // what hold the column order that readers of the file depend on.
        Assert.Equal(TelemetryRecorder.Header, lines[0]);
        // 2 s / 0.02 s = 100 steps; the extra line is the header. The first row is at time 0, the
        // last at 1.98.
        Assert.Equal(100, lines.Length - 1);
        var times = lines.Skip(1).Select(l => double.Parse(l.Split(',')[0], CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < times.Length; i++) Assert.Equal(i * 0.02, times[i], 3);
        // 17 columns up to crashed, then race_time, gate, three rates and four motors make 26. The
        // row ending checked below reads armed 1, crashed 0, race_time 0, gate -1, then seven
        // zeros.
        Assert.All(lines.Skip(1), l => Assert.Equal(26, l.Split(',').Length));
        // Stabilized flight on the pad: no rotation, and no motors of its own.
        Assert.All(lines.Skip(1), l => Assert.EndsWith(",1,0,0,-1,0,0,0,0,0,0,0", l));
    }

    [Fact]
    public void A_telemetry_file_on_a_full_disk_is_reported_and_the_run_exits_non_zero()
    {
        using var folder = new TempFolder();
        // On Linux /dev/full opens normally but fails each write with "no space left". The fault
        // therefore appears after the start-up check has passed, which is why the code is 1 and
        // not 2.
        var (exit, _, stderr) = Run("--headless", "--scene", "FlightTest", "--seconds", "2", "--telemetry", "/dev/full", "--data-dir", folder.Path);

        Assert.Equal(1, exit);
        Assert.Contains("propwash: --telemetry: cannot write /dev/full to the end (", stderr);
        // The log lives in the data folder, away from the full device, so it can still record the
        // error.
        Assert.Contains("ERROR Telemetry stopped: the file cannot be written", File.ReadAllText(folder.File("log.txt")));
    }
}
