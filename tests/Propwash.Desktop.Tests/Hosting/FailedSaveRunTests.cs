namespace Propwash.Desktop.Tests.Hosting;

/// <summary>Runs whose data folder takes no saves: what the pilot did is never lost in silence.</summary>
public sealed class FailedSaveRunTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A data folder that cannot be made at all (so no log file either), and one where only prefs.json cannot be replaced.</summary>
    private string DataFolder(string kind)
    {
        if (kind == "no folder") return _folder.UnwritableFolder();
        string dir = _folder.File("data");
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));
        return dir;
    }

    [Theory]
    [InlineData("no folder")]
    [InlineData("prefs.json is a folder")]
    public void A_new_best_that_cannot_be_saved_ends_the_run_with_exit_1_and_one_line_naming_it(string kind)
    {
        string dir = DataFolder(kind);
        var (exit, _, stderr) = PropwashProcess.Run(["--headless", "--scene", "Meadow", "--race", "1", "--autopilot", "--seconds", "60", "--data-dir", dir]);

        Assert.Equal(1, exit);
        var lost = Assert.Single(stderr.Split('\n'), l => l.StartsWith("propwash: ", StringComparison.Ordinal));
        Assert.StartsWith($"propwash: progress not saved to {Path.Combine(dir, "prefs.json")} (", lost);
        Assert.Contains("the best time meadow_loop 48.75 s", lost);
        bool logWritten = File.Exists(Path.Combine(dir, "log.txt"));
        Assert.Equal(kind != "no folder", logWritten);
        // The save's own error reaches the pilot: in the log when it can be written, else on stderr.
        if (logWritten) Assert.Contains("ERROR Preferences: cannot save", File.ReadAllText(Path.Combine(dir, "log.txt")));
        else Assert.Contains("ERROR Preferences: cannot save", stderr);
    }

    [Fact]
    public void A_crash_test_without_a_writable_crash_folder_exits_1_saying_reports_are_off()
    {
        string dir = _folder.File("data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "crashes"), "a file where the crash folder belongs");

        var (exit, _, stderr) = PropwashProcess.Run(["--headless", "--scene", "Meadow", "--seconds", "5", "--data-dir", dir, "--crash-test", "hook"]);

        Assert.Equal(1, exit);
        Assert.Contains($"propwash: --crash-test: Crash reports are off: the folder {Path.Combine(dir, "crashes")} cannot be written (", stderr);
    }
}
