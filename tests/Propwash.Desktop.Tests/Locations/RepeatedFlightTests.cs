using System.Globalization;
using System.Runtime.CompilerServices;
using Propwash.Desktop.Tests.Hosting;

namespace Propwash.Desktop.Tests.Locations;

/// <summary>
/// The same controller script flown twice, each time in a process of its own or both in one: the telemetry
/// files are the same bytes. The script keeps the drone low with random sticks, so it skids, bounces and tumbles over the
/// ground and the props; contacts are where a solver's order shows.
/// </summary>
public class RepeatedFlightTests
{
    private const int Seconds = 40;

    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    [Theory]
    [InlineData("Meadow")]
    [InlineData("Field")]
    [InlineData("FlightTest")]
    [InlineData("Lab")]
    public async Task Two_processes_flying_the_same_script_write_byte_identical_telemetry(string scene)
    {
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => Task.Run(() => Fly(folder, scene, $"run{i}"))));
        byte[] first = File.ReadAllBytes(runs[0]), second = File.ReadAllBytes(runs[1]);

        Assert.True(first.Length > 1000, "no telemetry written");
        int differs = Enumerable.Range(0, Math.Min(first.Length, second.Length)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(first.Length == second.Length && differs < 0,
            $"the runs part at byte {differs}: line {first.Take(Math.Max(differs, 0)).Count(b => b == '\n') + 1}");
        if (scene == "Meadow") Assert.True(MovingOnTheGround(runs[0]) > 200, "the flight never met the ground");
    }

    [Fact]
    public void Two_runs_in_one_process_write_byte_identical_telemetry()
    {
        using var first = new CommandLineFlight(Fixture("transmitter-prefs.json"));
        using var second = new CommandLineFlight(Fixture("transmitter-prefs.json"));
        first.Fly("Meadow", Fixture("meadow-random-sticks.csv"), Seconds);
        second.Fly("Meadow", Fixture("meadow-random-sticks.csv"), Seconds);

        Assert.Equal(File.ReadAllBytes(Path.Combine(first.DataDir, "t.csv")), File.ReadAllBytes(Path.Combine(second.DataDir, "t.csv")));
    }

    private static string Fly(TempFolder folder, string scene, string name)
    {
        string data = folder.File(name);
        Directory.CreateDirectory(data);
        File.Copy(Fixture("transmitter-prefs.json"), Path.Combine(data, "prefs.json"));
        string telemetry = folder.File(name + ".csv");
        var (exit, _, stderr) = PropwashProcess.Run(
            ["--headless", "--scene", scene, "--seconds", Seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
             "--controller", Fixture("meadow-random-sticks.csv"), "--telemetry", telemetry]);
        Assert.True(exit == 0, stderr);
        return telemetry;
    }

    // Steps in which the drone moves at over 1 m/s within 30 cm of its start height (the ground round the pad).
    private static int MovingOnTheGround(string telemetry)
    {
        var lines = File.ReadAllLines(telemetry);
        var header = lines[0].Split(',');
        int y = Array.IndexOf(header, "y"), vx = Array.IndexOf(header, "vx"), vy = Array.IndexOf(header, "vy"), vz = Array.IndexOf(header, "vz");
        float F(string[] c, int i) => float.Parse(c[i], CultureInfo.InvariantCulture);
        float ground = F(lines[1].Split(','), y);
        return lines.Skip(1).Select(l => l.Split(',')).Count(c =>
            MathF.Abs(F(c, y) - ground) < 0.3f && F(c, vx) * F(c, vx) + F(c, vy) * F(c, vy) + F(c, vz) * F(c, vz) > 1f);
    }
}
