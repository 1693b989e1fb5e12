/*
 * Starts the built program as a child process in headless mode and checks what a caller sees from
 * outside: the exit code, stdout, stderr, the JSON statistics line and the log in the data folder.
 * One test runs a full 600 frames with no display variables set, the other stops at argument
 * parsing.
 */
namespace Propwash.Desktop.Tests.Hosting;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_600_frames_needs_no_display_and_reports_its_frames_and_steps()
    {
        using var folder = new TempFolder();
        // The null values make Run remove both display variables from the child's environment,
        // even where the test machine has them.
        var (exit, stdout, stderr) = PropwashProcess.Run(
            ["--headless", "--frames", "600", "--stats", "--data-dir", folder.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(exit == 0, stderr);
        var stats = PropwashProcess.Stats(stdout);
        Assert.Equal(600, stats.GetProperty("frames").GetInt32());
        // Ten seconds of a 60 Hz clock at 0.02 s a step.
        Assert.Equal(500, stats.GetProperty("physics_steps").GetInt32());
        // 60 of the 600 frames are left out of the timing figures: 600 - 60 = 540.
        Assert.Equal(540, stats.GetProperty("measured_frames").GetInt32());
        // A fixed 60 Hz clock never falls behind.
        Assert.Equal(0, stats.GetProperty("dropped_steps").GetInt32());
        Assert.Equal(0, stats.GetProperty("clamped_frames").GetInt32());
        Assert.True(stats.GetProperty("avg_frame_ms").GetDouble() >= 0);
        // The bound is loose because a few very slow frames can lift the average above the 99th
        // percentile.
        Assert.True(stats.GetProperty("p99_frame_ms").GetDouble() >= stats.GetProperty("avg_frame_ms").GetDouble() * 0.5);
        Assert.Equal(System.Text.Json.JsonValueKind.Number, stats.GetProperty("alloc_bytes_per_frame").ValueKind);
        Assert.True(stats.GetProperty("startup_ms").GetDouble() > 0);
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "log.txt"));
        Assert.Contains($"Propwash starting: scene {Propwash.Game.Scenes.SceneCatalog.DefaultScene}", log);
        Assert.Contains("scene loaded: Preloader", log);
        Assert.Matches(@"Start-up \d+ ms to the first frame: \.NET start \d+, data folder and store \d+, .*scene build \d+, first frame \d+", log);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_a_message_on_stderr()
    {
        var (exit, stdout, stderr) = PropwashProcess.Run(["--frames", "lots"]);
        Assert.Equal(2, exit);
        Assert.Contains("propwash: --frames needs a whole number", stderr);
        Assert.Contains("usage: propwash", stderr);
        // Usage text belongs on stderr, so a script that reads stdout gets nothing from a refused
        // call.
        Assert.Equal("", stdout);
    }
}
