/*
 * Checks the controller that plays stick positions from a small comma-separated text. Parse ties
 * the script to a game clock, the registry reads it like any other device, and each Tick moves the
 * clock on and so selects the row. Bad text is refused while parsing, before there is a device to
 * add.
 */
using Propwash.Engine.Input;

namespace Propwash.Engine.Tests.Input;

public class ScriptedControllerTests
{
    /// <summary>
    /// Joystick 3 stands before Joystick 1 on purpose: columns are matched by their names, not
    /// their places. The highest number sets the axis count to 3, and the unnamed Joystick 2 reads
    /// 0.
    /// </summary>
    private const string Script = """
        # lower the throttle, then climb
        time,Joystick 3,Joystick 1
        0.5,-1,0
        1.0,0.4,0.25
        """;

    [Fact]
    public void Each_row_holds_from_its_game_time_until_the_next()
    {
        var runtime = new Runtime();
        var script = ScriptedController.Parse(Script, runtime.Clock);
        runtime.Input.AddController(script);
        Assert.Equal(3, script.AxisCount);

        var samples = new List<(double T, float Throttle, float Roll)>();
        for (int i = 0; i < 90; i++)
        {
            runtime.Tick(1 / 60f);
            samples.Add((runtime.Clock.GameTime, runtime.Input.GetAxis("Joystick 3"), runtime.Input.GetAxis("Joystick 1")));
        }
        // Before the first row's time the axes read 0. The samples leave out 0.01 s around 0.5 and
        // 1.0, where rounding of the summed frame times could put a row change on either side.
        Assert.All(samples.Where(s => s.T < 0.49), s => Assert.Equal(0f, s.Throttle));
        Assert.All(samples.Where(s => s.T > 0.51 && s.T < 0.99), s => Assert.Equal(-1f, s.Throttle));
        Assert.All(samples.Where(s => s.T > 1.01), s => Assert.Equal((0.4f, 0.25f), (s.Throttle, s.Roll)));
        Assert.Equal(0f, runtime.Input.GetAxis("Joystick 2"));
    }

    [Fact]
    public void The_script_follows_scaled_game_time()
    {
        var runtime = new Runtime();
        runtime.Input.AddController(ScriptedController.Parse(Script, runtime.Clock));
        // Game time stands still, so two seconds of frames never reach the row at 0.5.
        runtime.Clock.TimeScale = 0f;
        runtime.Advance(2);
        Assert.Equal(0f, runtime.Input.GetAxis("Joystick 3"));
    }

    [Theory]
    [InlineData("", "empty controller script")]
    [InlineData("seconds,Joystick 1\n0,0", "first column must be 'time'")]
    [InlineData("time,Joystick 1,Throttle\n0,0,0", "column 3 'Throttle'")]
    [InlineData("time,Joystick 30\n0,0", "column 2 'Joystick 30'")]
    [InlineData("time,Joystick 1\n0,0,1", "script:2: 3 values")]
    [InlineData("time,Joystick 1\nsoon,0", "script:2: time 'soon'")]
    [InlineData("time,Joystick 1\n1,0\n0.5,0", "script:3: time 0.5 comes before")]
    [InlineData("time,Joystick 1\n0,up", "'up' in column 'Joystick 1'")]
    [InlineData("time,Joystick 1\n0,NaN", "'NaN' in column 'Joystick 1'")]
    public void A_bad_script_is_refused_with_line_and_reason(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedController.Parse(text, new Runtime().Clock));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Values_outside_the_stick_range_are_clamped()
    {
        var runtime = new Runtime();
        runtime.Input.AddController(ScriptedController.Parse("time,Joystick 1\n0,4", runtime.Clock));
        runtime.Tick(1 / 60f);
        Assert.Equal(1f, runtime.Input.GetAxis("Joystick 1"));
    }

    /// <summary>
    /// The count is the larger of the minimum and the highest column number, capped at 28: 2 gives
    /// 3, and 99 gives 28.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 4)]
    [InlineData(2, 3)]
    [InlineData(99, 28)]
    public void A_script_provides_at_least_the_axes_asked_for_and_the_ones_it_leaves_out_read_0(int minimum, int count)
    {
        var runtime = new Runtime();
        var script = ScriptedController.Parse("time,Joystick 3\n0,0.5", runtime.Clock, minimumAxes: minimum);
        runtime.Input.AddController(script);
        runtime.Tick(1 / 60f);
        Assert.Equal(count, script.AxisCount);
        Assert.Equal(0.5f, runtime.Input.GetAxis("Joystick 3"));
        Assert.Equal(0f, runtime.Input.GetAxis("Joystick 1"));
    }
}
