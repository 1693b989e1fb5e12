using System.Globalization;
using System.Numerics;
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests;

/// <summary>
/// A headless run of the game from its command line in a data folder of its own, seeded with a prefs file
/// (or fresh, as on a first start), and the telemetry it wrote read back.
/// </summary>
public sealed class CommandLineFlight : IDisposable
{
    private readonly TempFolder _folder = new();

    public CommandLineFlight(string? prefsFile = null)
    {
        if (prefsFile is not null) File.Copy(prefsFile, Path.Combine(DataDir, "prefs.json"));
    }

    public string DataDir => _folder.Path;

    public sealed record Row(double Time, Vector3 Position, Vector3 Velocity, float Thrust, float Throttle, bool Armed, bool Crashed);

    /// <summary>Runs <paramref name="scene"/> for <paramref name="seconds"/> of game time driven by <paramref name="script"/>.</summary>
    public List<Row> Fly(string scene, string script, double seconds) => Run(scene, seconds, "--controller", script);

    /// <summary>Runs <paramref name="scene"/> for <paramref name="seconds"/> of game time with more options.</summary>
    public List<Row> Run(string scene, double seconds, params string[] options)
    {
        string telemetry = Path.Combine(DataDir, "t.csv");
        var stderr = new StringWriter();
        int code = GameHost.Run(
            ["--headless", "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir,
             "--telemetry", telemetry, .. options],
            new StringWriter(), stderr);
        Assert.True(code == GameHost.ExitOk, stderr.ToString());
        return Read(telemetry);
    }

    public void Dispose() => _folder.Dispose();

    private static List<Row> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        int Col(string name) => Array.IndexOf(header, name);
        int t = Col("time"), x = Col("x"), y = Col("y"), z = Col("z"), vx = Col("vx"), vy = Col("vy"), vz = Col("vz");
        int thrust = Col("thrust"), throttle = Col("cmd_throttle"), armed = Col("armed"), crashed = Col("crashed");
        var rows = new List<Row>();
        foreach (var line in lines.Skip(1))
        {
            var c = line.Split(',');
            float F(int i) => float.Parse(c[i], CultureInfo.InvariantCulture);
            rows.Add(new Row(double.Parse(c[t], CultureInfo.InvariantCulture), new(F(x), F(y), F(z)), new(F(vx), F(vy), F(vz)),
                F(thrust), F(throttle), c[armed] == "1", c[crashed] == "1"));
        }
        Assert.NotEmpty(rows);
        return rows;
    }
}
