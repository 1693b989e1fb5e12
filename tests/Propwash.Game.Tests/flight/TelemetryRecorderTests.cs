/*
 * Checks the recorder that writes one comma-separated row of drone telemetry per physics step.
 * Most tests run it inside a runtime against a fake source with a fixed sample, writing to a
 * string that is then split into rows and columns. One calls the row writer directly, one gives it
 * a writer that always throws, and the last uses the real drone of the flight test scene. Column
 * positions are fixed by the header, so tests that pick a column by index depend on its order.
 */
using System.Globalization;
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Flight;

public class TelemetryRecorderTests
{
    /// <summary>
    /// Supplies whatever sample the test sets, found by the recorder through ITelemetrySource like
    /// a real drone.
    /// </summary>
    private sealed class FakeDrone : Behaviour, ITelemetrySource
    {
        public TelemetrySample Sample { get; set; }

        /// <summary>
        /// Lets a test tell that this particular source was read, even when its rows look like
        /// another's.
        /// </summary>
        public int Reads { get; private set; }

        public TelemetrySample ReadTelemetry()
        {
            Reads++;
            return Sample;
        }
    }

    /// <summary>
    /// Both overloads throw, so text fails whether it arrives as single characters or as spans.
    /// </summary>
    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("disk full");

        public override void Write(ReadOnlySpan<char> buffer) => throw new IOException("disk full");
    }

    private static (Runtime Runtime, StringWriter File, TelemetryRecorder Recorder) Rig(Action<Runtime> build)
    {
        var runtime = new Runtime();
        var file = new StringWriter();
        var holder = runtime.CreateObject("Recorder");
        // Needed before the load below, which would otherwise take the recorder away with the old
        // scene.
        holder.KeepAcrossLoads();
        var recorder = holder.AddComponent(new TelemetryRecorder(file));
        runtime.Scenes.Register("Test", build);
        runtime.Scenes.LoadSceneNow("Test");
        return (runtime, file, recorder);
    }

    /// <summary>
    /// Index 0 is the header. Empty entries are dropped because the text after the last line break
    /// would count as a row.
    /// </summary>
    private static string[] Rows(StringWriter file) => file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Each_physics_step_of_the_drone_writes_one_row_under_the_fixed_header()
    {
        // The values are picked to show rounding: 670.125 is written as 670.13, a rate with two
        // decimals, and 0.31254 as 0.3125, a motor with four.
        var sample = new TelemetrySample(new Vector3(1.5f, -2.25f, 3f), new Vector3(0.5f, 0f, -4f), new Vector3(10f, 350f, 2.5f), 7.75f,
            0.1f, -0.2f, 0.5f, -1f, Armed: true, Crashed: false, BodyRates: new Vector3(670.125f, -12.5f, 0f),
            Motors: new System.Numerics.Vector4(1f, 0.05f, 0.31254f, 0f));
        var (runtime, file, recorder) = Rig(r => r.CreateObject("Drone").AddComponent(new FakeDrone { Sample = sample }));
        using var _ = runtime;
        runtime.Advance(0.5);

        var rows = Rows(file);
        // The body rates and motors were appended after the gate: older readers still find their columns.
        Assert.Equal("time,x,y,z,vx,vy,vz,pitch,yaw,roll,thrust,cmd_pitch,cmd_roll,cmd_throttle,cmd_yaw,armed,crashed,race_time,gate,"
            + "rate_roll,rate_pitch,rate_yaw,motor_1,motor_2,motor_3,motor_4", rows[0]);
        // Half a second at 0.02 s makes 25 steps, timed 0 to 0.48, and the header accounts for the
        // extra row.
        Assert.Equal(runtime.Clock.PhysicsStepCount, rows.Length - 1);
        Assert.Equal(rows.Length - 1, recorder.RowCount);
        Assert.Equal("0,1.5,-2.25,3,0.5,0,-4,10,350,2.5,7.75,0.1,-0.2,0.5,-1,1,0,0,-1,670.13,-12.5,0,1,0.05,0.3125,0", rows[1]);
        Assert.StartsWith("0.02,", rows[2]);
        Assert.StartsWith("0.48,", rows[^1]);
    }

    [Fact]
    public void Numbers_are_written_with_dots_in_any_culture_and_never_as_minus_zero()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1234,5, and a decimal comma would split one value into two columns.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var file = new StringWriter();
            var recorder = new TelemetryRecorder(file);
            // No runtime is needed here. The x of -0.000001 rounds to zero and would print as -0
            // if the sign were kept.
            recorder.WriteRow(12.3456789, new TelemetrySample(new Vector3(-0.000001f, 1234.5f, 0f), Vector3.Zero, Vector3.Zero, 0f, 0f, 0f, 0f, 0f, false, true));
            Assert.Equal("12.3457,0,1234.5,0,0,0,0,0,0,0,0,0,0,0,0,0,1,0,-1,0,0,0,0,0,0,0", Rows(file)[1]);
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread keep their own
            // culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Without_a_drone_only_the_header_is_written()
    {
        var (runtime, file, _) = Rig(r => r.CreateObject("Empty"));
        using var _ = runtime;
        runtime.Advance(1.0);
        Assert.Single(Rows(file));
    }

    [Fact]
    public void After_a_scene_load_the_new_scenes_drone_is_recorded()
    {
        var first = new FakeDrone { Sample = new TelemetrySample { Thrust = 1f } };
        var second = new FakeDrone { Sample = new TelemetrySample { Thrust = 2f } };
        var (runtime, file, _) = Rig(r => r.CreateObject("Drone").AddComponent(first));
        using var _ = runtime;
        runtime.Scenes.Register("Next", r => r.CreateObject("Drone").AddComponent(second));
        runtime.Advance(0.1);
        runtime.Scenes.LoadScene("Next");
        // One frame for the requested load to go through before the second stretch is recorded.
        runtime.Tick(1f / 60f);
        runtime.Advance(0.1);

        Assert.True(first.Reads > 0);
        Assert.True(second.Reads > 0);
        // Column 10 is the thrust. The distinct values in order show that rows from the first
        // drone are followed by rows from the second.
        var thrusts = Rows(file).Skip(1).Select(r => r.Split(',')[10]).Distinct().ToArray();
        Assert.Equal(["1", "2"], thrusts);
    }

    [Fact]
    public void A_file_that_stops_taking_rows_is_reported_once_and_the_game_goes_on()
    {
        using var runtime = new Runtime();
        runtime.Scenes.Register("Test", r => r.CreateObject("Drone").AddComponent(new FakeDrone()));
        runtime.Scenes.LoadSceneNow("Test");
        var holder = runtime.CreateObject("Recorder");
        var recorder = holder.AddComponent(new TelemetryRecorder(new BrokenWriter()));
        runtime.Advance(1.0);
        // Exactly one error, although a second holds dozens of physics steps that each could have
        // reported it.
        Assert.Single(runtime.Log.Errors, e => e.StartsWith("Telemetry stopped: the file cannot be written (disk full)", StringComparison.Ordinal));
        // All 60 frames ran, so the failed write did not stop the loop.
        Assert.Equal(60, runtime.Clock.FrameCount);
        Assert.Equal("disk full", recorder.Failure);
    }

    [Fact]
    public void The_flight_models_drone_is_recorded_as_armed_until_it_crashes()
    {
        using var runtime = new Runtime();
        var file = new StringWriter();
        var holder = runtime.CreateObject("Recorder");
        holder.KeepAcrossLoads();
        holder.AddComponent(new TelemetryRecorder(file));
        var drone = FlightTestScene.Load(runtime);
        runtime.Advance(0.5);
        // Crashed by a direct call, which avoids having to fly the drone into something.
        drone.Crashed();
        runtime.Advance(0.2);

        var rows = Rows(file).Skip(1).ToArray();
        Assert.NotEmpty(rows);
        // Armed, crashed, race time and gate.
        static string Flags(string row) => string.Join(',', row.Split(',')[15..19]);
        // Armed comes first and crashed second, so the crash swaps 1,0 for 0,1. Race time 0 and
        // gate -1 are what is written with no race on.
        Assert.Equal("1,0,0,-1", Flags(rows[0]));
        Assert.Equal("0,1,0,-1", Flags(rows[^1]));
        // Column 2 is the height: the first row must find the drone still on the ground.
        var y = float.Parse(rows[0].Split(',')[2], CultureInfo.InvariantCulture);
        Assert.InRange(y, 0f, 0.1f);
    }
}
