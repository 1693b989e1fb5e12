/*
 * Runs the game host headless inside the test process and lets its autopilot fly the races. Run
 * and RunIn put the common arguments before a test's own and return the exit code with the error
 * text. Afterwards Entry reads a stored value from prefs.json and GatesInOrder reads the telemetry
 * file. xUnit makes a new instance for each test case, so the data folder holds only what that
 * case wrote or its run stored.
 */
using System.Globalization;
using System.Text.Json;
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests.Racing;

/// <summary>Every location's races flown headless from the command line by the autopilot, in a data folder of their own.</summary>
public sealed class AutopilotRaceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (int Exit, string Err) Run(params string[] args) => RunIn("Meadow", args);

    private (int Exit, string Err) RunIn(string scene, params string[] args)
    {
        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--scene", scene, "--data-dir", _folder.Path, .. args], new StringWriter(), stderr);
        return (exit, stderr.ToString());
    }

    private JsonElement Entry(string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.Path, "prefs.json")));
        // The element is cloned because it would become unusable once the document is disposed. A
        // missing key gives a default element, on which GetProperty throws, so the calling test
        // fails.
        return prefs.RootElement.GetProperty("entries").TryGetProperty(key, out var e) ? e.Clone() : default;
    }

    /// <summary>The last gate passed on each telemetry row, in order, without repeats.</summary>
    private static List<int> GatesInOrder(string telemetry)
    {
        var lines = File.ReadAllLines(telemetry);
        // The column is found by its header, so the order of the other columns does not matter.
        int gate = Array.IndexOf(lines[0].Split(','), "gate");
        var seen = new List<int>();
        foreach (var line in lines.Skip(1))
        {
            int g = int.Parse(line.Split(',')[gate], CultureInfo.InvariantCulture);
            // Only a change from the previous row is recorded: -1, -1, 0, 0, 1 becomes -1, 0, 1. A
            // gate that comes back later is listed again and so stays visible.
            if (seen.Count == 0 || seen[^1] != g) seen.Add(g);
        }
        return seen;
    }

    [Theory]
    [InlineData("Meadow", 1, "meadow_loop", 7)]
    [InlineData("Meadow", 2, "meadow_arches", 10)]
    [InlineData("Warehouse", 1, "warehouse_flow", 7)]
    [InlineData("Warehouse", 2, "warehouse_technical", 9)]
    [InlineData("Quarry", 1, "quarry_benches", 12)]
    [InlineData("Quarry", 2, "quarry_freestyle", 10)]
    public void The_autopilot_finishes_every_track_and_its_best_time_and_counter_are_stored(string scene, int race, string trackId, int gates)
    {
        string telemetry = _folder.File("t.csv");
        var (exit, err) = RunIn(scene, "--race", race.ToString(CultureInfo.InvariantCulture), "--autopilot", "--seconds", "180", "--telemetry", telemetry);

        Assert.True(exit == GameHost.ExitOk, err);
        float best = Entry("track_" + trackId).GetProperty("float").GetSingle();
        // The upper bound lies well inside the 180 seconds the run is given.
        Assert.InRange(best, 10f, 120f);
        // The data folder starts without a record, so the counter shows this run's finish alone.
        Assert.Equal(1, Entry("TotalTracksFinishedCount").GetProperty("int").GetInt32());
        // The second argument of Range is a count: 7 gates give the 8 values -1 to 6, where -1 is
        // the state before the first gate. Equality rules out skipped, repeated and reordered
        // gates.
        Assert.Equal(Enumerable.Range(-1, gates + 1), GatesInOrder(telemetry));
        // The autopilot's transmitter binding is the run's only: the stored record still uses the on-screen sticks.
        Assert.Equal(-1, Entry("DefaultDrone toggleScreenJoystick").GetProperty("int").GetInt32());
    }

    [Fact]
    public void The_autopilot_flies_beside_a_pilots_stored_radio_on_numbers_of_its_own()
    {
        // The pilot's radio held Joystick 1 to 8 last time, with a learned throttle travel; it is not plugged in.
        string devices = JsonSerializer.Serialize(new[] { new { name = "OpenTX RM TX16S Joystick", vendor = 4617, product = 20308, serial = "", port = "", first = 1, count = 8 } });
        string travel = JsonSerializer.Serialize(new { verticalLeft = new { axis = "Joystick 3", device = "OpenTX RM TX16S Joystick", travel = new[] { -0.9f, -0.9f, 0.2f } } });
        string prefs = JsonSerializer.Serialize(new { format = 1, entries = new Dictionary<string, object>
        {
            ["Transmitter devices"] = new { text = devices }, ["Transmitter calibration"] = new { text = travel },
        } });
        // The record must be in place before the run, because the host reads its data folder.
        File.WriteAllText(_folder.File("prefs.json"), prefs);
        string telemetry = _folder.File("t.csv");
        var (exit, err) = Run("--race", "1", "--autopilot", "--seconds", "40", "--telemetry", telemetry);

        Assert.True(exit == GameHost.ExitOk, err);
        // The stored radio starts at 1 and has a count of 8, so it keeps 1 to 8 although it is
        // absent, and the autopilot's four numbers begin at 9.
        Assert.Contains("Autopilot flies on Joystick 9 to 12", File.ReadAllText(_folder.File("log.txt")));
        // The list begins with the -1 from before any gate, so three entries mean two gates
        // passed.
        Assert.True(GatesInOrder(telemetry).Count >= 3, "the autopilot passes its first gates");
    }

    [Fact]
    public void A_race_the_location_does_not_have_is_refused()
    {
        // Races are numbered from 1 and Meadow has two, so 3 is the first number out of range.
        var (exit, err) = Run("--race", "3", "--frames", "1");
        Assert.Equal(GameHost.ExitBadArguments, exit);
        Assert.Contains("--race 3: the scene 'Meadow' has tracks 1 to 2", err);
    }
}
