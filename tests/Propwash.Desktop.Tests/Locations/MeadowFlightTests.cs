/*
 * Flies scripted flights with CommandLineFlight and checks the rows read back for position,
 * velocity, arming and crash state. xUnit builds a new instance of the class for each test, so
 * each flight has a CommandLineFlight of its own, disposed afterwards. One test follows a climb
 * and return, the other a crash and the reset after it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Propwash.Desktop.Tests.Locations;

/// <summary>
/// Free flight over the Meadow from the command line: a stored transmitter record, a controller script for the
/// transmitter, and the telemetry file read back.
/// </summary>
public class MeadowFlightTests : IDisposable
{
    /// <summary>
    /// Only X and Z are compared with this point; heights are measured from the first telemetry
    /// row.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 7.05f, -30f);
    private readonly CommandLineFlight _run = new(Fixture("transmitter-prefs.json"));

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source file for the second parameter, so fixtures are
    /// looked up beside the source and not in the build output.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    private List<CommandLineFlight.Row> Fly(string script, int seconds) => _run.Fly("Meadow", Fixture(script), seconds);
    [Fact]
    public void The_drone_arms_lifts_off_flies_forward_and_comes_back_down()
    {
        var rows = Fly("meadow-out-and-back.csv", 20);
        float ground = rows[0].Position.Y;

        Assert.True(rows[0].Armed);
        Assert.True(rows.Where(r => r.Time < 1.0).All(r => r.Position.Y < ground + 0.05f), "no lift before the climb");
        Assert.True(rows.First(r => r.Time >= 3.0).Position.Y > ground + 4f, "climbed");

        var highest = rows.MaxBy(r => r.Position.Y)!;
        Assert.InRange(highest.Position.Y - ground, 8f, 30f);
        float forward = rows.Max(r => r.Position.Z) - Start.Z;
        Assert.InRange(forward, 8f, 40f);
        Assert.All(rows, r => Assert.True(MathF.Abs(r.Position.X) < 1f, $"drifted sideways at {r.Time}"));

        // From 17 s on the drone must already be at rest, which leaves the last three seconds of
        // the 20 s flight to prove it.
        var end = rows.Where(r => r.Time >= 17).ToList();
        Assert.All(end, r => Assert.True(r.Velocity.Length() < 0.1f, $"still moving at {r.Time}"));
        Assert.InRange(end[^1].Position.Y, ground - 1f, ground + 1f);
        Assert.All(rows, r => Assert.False(r.Crashed));
    }

    [Fact]
    public void A_dive_into_the_pond_crashes_and_the_drone_is_re_armed_at_its_start_three_seconds_later()
    {
        var rows = Fly("meadow-into-the-pond.csv", 18);
        var crash = rows.First(r => r.Crashed);
        // The pond lies ahead and to the right of the start.
        Assert.InRange(crash.Position.X, 30f, 70f);
        Assert.InRange(crash.Position.Z, 10f, 50f);

        var back = rows.First(r => r.Time > crash.Time && !r.Crashed);
        // The range leaves room for rows that fall a little to either side of the exact three
        // seconds.
        Assert.InRange(back.Time - crash.Time, 2.95, 3.1);
        Assert.True(rows.Where(r => r.Time >= crash.Time && r.Time < back.Time).All(r => r.Crashed));
        // Height is left out, so only the horizontal distance to the start counts.
        Assert.True(Vector2.Distance(new(Start.X, Start.Z), new(back.Position.X, back.Position.Z)) < 0.3f, $"re-armed at {back.Position}");
        Assert.True(back.Velocity.Length() < 0.5f);
        Assert.True(back.Armed);
    }
}
