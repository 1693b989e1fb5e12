using System.Runtime.CompilerServices;

namespace Propwash.Desktop.Tests.Controls;

/// <summary>
/// The whole chain from the command line: a stored transmitter-mode record bound to "Joystick 1" … "Joystick 4",
/// a controller script standing in for the transmitter, the input pipeline's arming wait, the flight model and
/// the telemetry file.
/// </summary>
public class TransmitterFlightTests : IDisposable
{
    private readonly CommandLineFlight _run = new(Fixture("transmitter-prefs.json"));

    public void Dispose() => _run.Dispose();

    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    [Fact]
    public void A_scripted_transmitter_lowers_the_throttle_arms_climbs_and_hovers()
    {
        var rows = _run.Fly("Field", Fixture("climb-and-hover.csv"), 15);
        float ground = rows[0].Position.Y;

        // Throttle high at the start: no arming, no thrust, the drone stays on its pad.
        var waiting = rows.Where(r => r.Time < 0.98).ToList();
        Assert.All(waiting, r => Assert.False(r.Armed));
        Assert.All(waiting, r => Assert.Equal(0f, r.Thrust));

        // The throttle comes down at 1 s: armed within a frame, still on the ground.
        var armedAt = rows.First(r => r.Armed).Time;
        Assert.InRange(armedAt, 1.0, 1.06);
        Assert.True(rows.Where(r => r.Time < 2.0).All(r => r.Position.Y < ground + 0.02f));

        // The climb from 2 s lifts it off.
        var liftOff = rows.First(r => r.Position.Y > ground + 0.2f).Time;
        Assert.InRange(liftOff, 2.0, 2.8);

        // Centre stick from 3.4 s: it holds its height, neither sinking back nor climbing away.
        var hold = rows.Where(r => r.Time >= 12.0).ToList();
        Assert.All(hold, r => Assert.InRange(r.Velocity.Y, -0.1f, 0.1f));
        float holdFrom = hold[0].Position.Y;
        Assert.InRange(holdFrom, ground + 2f, ground + 10f);
        Assert.InRange(hold[^1].Position.Y - holdFrom, -0.3f, 0.3f);
        Assert.All(rows, r => Assert.False(r.Crashed));
        Assert.All(rows.Where(r => r.Time > 1.1), r => Assert.True(r.Armed));
    }
}
