using System.Globalization;
using System.Runtime.CompilerServices;
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests.Controls;

/// <summary>
/// The whole chain from the command line: a stored transmitter-mode record bound to "Joystick 1" … "Joystick 4",
/// a controller script standing in for the transmitter, the input pipeline's arming wait, the flight model and
/// the telemetry file.
/// </summary>
public class TransmitterFlightTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "propwash-transmitter-" + Guid.NewGuid().ToString("N"));

    public TransmitterFlightTests()
    {
        Directory.CreateDirectory(_dataDir);
        File.Copy(Fixture("transmitter-prefs.json"), Path.Combine(_dataDir, "prefs.json"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    private sealed record Row(double Time, float Y, float Vy, float Thrust, float Throttle, bool Armed, bool Crashed);

    [Fact]
    public void A_scripted_transmitter_lowers_the_throttle_arms_climbs_and_hovers()
    {
        string telemetry = Path.Combine(_dataDir, "t.csv");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameHost.Run(
            ["--headless", "--scene", "Field", "--seconds", "15", "--data-dir", _dataDir,
             "--controller", Fixture("climb-and-hover.csv"), "--telemetry", telemetry],
            stdout, stderr);
        Assert.True(code == GameHost.ExitOk, stderr.ToString());

        var rows = Read(telemetry);
        float ground = rows[0].Y;

        // Throttle high at the start: no arming, no thrust, the drone stays on its pad.
        var waiting = rows.Where(r => r.Time < 0.98).ToList();
        Assert.All(waiting, r => Assert.False(r.Armed));
        Assert.All(waiting, r => Assert.Equal(0f, r.Thrust));

        // The throttle comes down at 1 s: armed within a frame, still on the ground.
        var armedAt = rows.First(r => r.Armed).Time;
        Assert.InRange(armedAt, 1.0, 1.06);
        Assert.True(rows.Where(r => r.Time < 2.0).All(r => r.Y < ground + 0.02f));

        // The climb from 2 s lifts it off.
        var liftOff = rows.First(r => r.Y > ground + 0.2f).Time;
        Assert.InRange(liftOff, 2.0, 2.8);

        // Centre stick from 3.4 s: it holds its height, neither sinking back nor climbing away.
        var hold = rows.Where(r => r.Time >= 12.0).ToList();
        Assert.All(hold, r => Assert.InRange(r.Vy, -0.1f, 0.1f));
        float holdFrom = hold[0].Y;
        Assert.InRange(holdFrom, ground + 2f, ground + 10f);
        Assert.InRange(hold[^1].Y - holdFrom, -0.3f, 0.3f);
        Assert.All(rows, r => Assert.False(r.Crashed));
        Assert.All(rows.Where(r => r.Time > 1.1), r => Assert.True(r.Armed));
    }

    private static List<Row> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        int Col(string name) => Array.IndexOf(header, name);
        int t = Col("time"), y = Col("y"), vy = Col("vy"), thrust = Col("thrust"), throttle = Col("cmd_throttle"), armed = Col("armed"), crashed = Col("crashed");
        var rows = new List<Row>();
        foreach (var line in lines.Skip(1))
        {
            var c = line.Split(',');
            float F(int i) => float.Parse(c[i], CultureInfo.InvariantCulture);
            rows.Add(new Row(double.Parse(c[t], CultureInfo.InvariantCulture), F(y), F(vy), F(thrust), F(throttle), c[armed] == "1", c[crashed] == "1"));
        }
        Assert.NotEmpty(rows);
        return rows;
    }
}
