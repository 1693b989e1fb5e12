/*
 * Checks that exceptions become crash report files and that the reporter limits, lists and
 * announces them as it should. The constructor loads a scene and builds a reporter on a temporary
 * folder without starting it, so a test that wants reports calls Start first. Some tests add
 * behaviours that throw from their hooks and tick the runtime; others hand an exception straight
 * to Report. Cleanup runs from the reporter to the runtime it uses, and then to the folder.
 */
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Crashes;

namespace Propwash.Engine.Tests.Services.Crashes;

public sealed class CrashReporterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new();
    private readonly CrashReporter _reporter;

    public CrashReporterTests()
    {
        _runtime.Scenes.Register("Hangar", r => r.CreateObject("Floor"));
        _runtime.Scenes.LoadSceneNow("Hangar");
        _reporter = new CrashReporter(_runtime, CrashFolder, "9.8.7");
    }

    private string CrashFolder => _folder.File("crashes");

    public void Dispose()
    {
        _reporter.Dispose();
        _runtime.Dispose();
        _folder.Dispose();
    }

    private sealed class Throws : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("rotor came off");
    }

    /// <summary>
    /// Fails in two different hooks, so one behaviour must yield two reports.
    /// </summary>
    private sealed class ThrowsLate : Behaviour
    {
        public override void LateUpdate() => throw new ArgumentException("late");
        public override void Update() => throw new ArgumentException("early");
    }

    [Fact]
    public void A_hook_that_keeps_failing_gives_one_report_per_behaviour_and_hook_and_the_game_runs_on()
    {
        _reporter.Start();
        _runtime.CreateObject("Motor A").AddComponent<Throws>();
        _runtime.CreateObject("Motor B").AddComponent<Throws>();
        _runtime.CreateObject("Both").AddComponent<ThrowsLate>();
        for (int i = 0; i < 10; i++) _runtime.Tick(1f / 60f);

        Assert.Equal(10, _runtime.Clock.FrameCount);
        var reports = _reporter.Reports();
        // Ten frames still give four reports: Update on each of the two motors, then Update and
        // LateUpdate on 'Both'.
        Assert.Equal(4, reports.Count);
        var texts = reports.Select(File.ReadAllText).ToList();
        Assert.Single(texts, t => t.Contains("Where: Update of Throws on 'Motor A'", StringComparison.Ordinal));
        Assert.Single(texts, t => t.Contains("Where: LateUpdate of ThrowsLate on 'Both'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_holds_the_exception_with_its_stack_the_version_the_scene_and_the_last_200_log_lines()
    {
        _reporter.Start();
        for (int i = 0; i < 250; i++) _runtime.Log.Info($"line {i}");
        Exception thrown;
        try
        {
            // The exception is really thrown because .NET fills in the stack trace only then; the
            // check for this method's name in the report depends on it.
            throw new InvalidOperationException("battery fire");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        string path = _reporter.Report(thrown, "a test")!;

        Assert.StartsWith(CrashFolder, path);
        string text = File.ReadAllText(path);
        Assert.Contains("Version: 9.8.7", text);
        Assert.Contains("Scene: Hangar", text);
        Assert.Contains("System.InvalidOperationException: battery fire", text);
        Assert.Contains(nameof(A_report_holds_the_exception_with_its_stack_the_version_the_scene_and_the_last_200_log_lines), text);
        Assert.Contains("Last 200 log lines:", text);
        Assert.Contains("line 249", text);
        Assert.Contains("line 50\n", text);
        Assert.DoesNotContain("line 49\n", text);
    }

    [Fact]
    public void Only_the_newest_50_reports_are_kept()
    {
        var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so each step of the clock in the loop
        // reaches the reporter and every report gets its own second.
        using var reporter = new CrashReporter(_runtime, CrashFolder, "1", () => clock);
        reporter.Start();
        var written = new List<string>();
        for (int i = 0; i < 55; i++)
        {
            clock = clock.AddSeconds(1);
            written.Add(reporter.Report(new Exception($"fault {i}"), "a test")!);
        }
        // Of 55 reports the first 5 must be gone. Comparing sequences also fixes the order of
        // Reports as oldest first.
        Assert.Equal(written.Skip(5), reporter.Reports());
    }

    [Fact]
    public void Nothing_is_written_before_the_reporter_is_started()
    {
        _runtime.CreateObject("Motor").AddComponent<Throws>();
        _runtime.Tick(1f / 60f);
        // Neither the failing hook above nor this direct call may write anything; the call returns
        // null instead of a path.
        Assert.Null(_reporter.Report(new Exception("x"), "a test"));
        Assert.False(Directory.Exists(CrashFolder));
    }

    [Fact]
    public async Task The_dependency_check_says_whether_the_crash_folder_can_be_written()
    {
        Assert.Equal(CrashReporterStatus.Available, await _reporter.CheckDependenciesAsync());
        // The check must leave no trial file behind. Enumerating a missing folder throws, so this
        // also requires that the check has created the folder.
        Assert.Empty(Directory.EnumerateFiles(CrashFolder));

        Assert.Null(_reporter.Problem);
        string unwritable = _folder.UnwritableFolder();
        using var blocked = new CrashReporter(_runtime, unwritable, "1");
        Assert.NotEqual(CrashReporterStatus.Available, await blocked.CheckDependenciesAsync());
        // The status names no folder and no cause; the problem names both.
        Assert.Contains(Path.GetFullPath(unwritable), blocked.Problem);
        Assert.Matches(@"\(.+\)", blocked.Problem);
        using var none = new CrashReporter(_runtime, null, "1");
        Assert.Equal(CrashReporterStatus.UnavailableMissing, await none.CheckDependenciesAsync());
    }

    [Fact]
    public void A_start_announces_the_reports_earlier_runs_left_once_each()
    {
        _reporter.Start();
        string first = _reporter.Report(new Exception("one"), "a test")!;

        // A new runtime with an empty log plays the part of the next run; it shares only the crash
        // folder with the earlier reporter.
        using var nextRun = new Runtime();
        using var second = new CrashReporter(nextRun, CrashFolder, "1");
        second.Start();
        Assert.Single(nextRun.Log.Lines, l => l == $"A crash report from an earlier run exists: {first}");

        using var thirdRun = new Runtime();
        using var third = new CrashReporter(thirdRun, CrashFolder, "1");
        third.Start();
        // The third reporter can know that the report was already announced only from what the
        // second left on disk.
        Assert.DoesNotContain(thirdRun.Log.Lines, l => l.Contains("crash report", StringComparison.Ordinal));
    }
}
