/*
 * Checks the PID controller's arithmetic, clamping and handling of undefined numbers. A caller
 * sets SetPoint, writes ProcessVariable once a step and then calls ControlVariable with the step
 * length, which returns integral plus proportional minus derivative. State carries over between
 * calls: the integral accumulates, and each write to ProcessVariable moves the old measurement
 * into ProcessVariableLast, from which the rate is taken. Most tests zero two of the three gains
 * so that one term can be seen alone.
 */
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Flight;

public class PIDTests
{
    private static PID Unlimited(double p, double i, double d) => new(p, i, d, double.PositiveInfinity, double.NegativeInfinity);

    [Fact]
    public void Proportional_integral_and_derivative_terms_add_up()
    {
        var pid = Unlimited(2, 0.5, 0.1);
        pid.SetPoint = 10;
        pid.ProcessVariable = 4;
        // error 6, integral 6·0.5·0.1 = 0.3, rate (4 − 0) / 0.1 = 40, so 0.3 + 12 − 4.
        Assert.Equal(8.3, pid.ControlVariable(0.1f), 6);
        Assert.Equal(0.3, pid.IntegralTerm, 6);

        pid.ProcessVariable = 5;
        // error 5, integral 0.3 + 0.25, rate 10.
        Assert.Equal(0.55 + 10 - 1, pid.ControlVariable(0.1f), 6);
    }

    [Fact]
    public void Infinite_limits_never_clamp()
    {
        var pid = Unlimited(1e12, 1e12, 0);
        pid.SetPoint = 1e12;
        Assert.Equal(1e24 + 1e24 * 0.5, pid.ControlVariable(0.5f), 0);
        Assert.Equal(1e24 * 0.5, pid.IntegralTerm, 0);
    }

    [Theory]
    [InlineData(2.0, 0.0, 1.0, 1.0)]   // above the top: the top
    [InlineData(-1.0, 0.0, 1.0, 0.0)]  // below the bottom: the bottom
    [InlineData(0.5, 0.0, 1.0, 0.5)]
    [InlineData(1.0, 0.0, 1.0, 1.0)]   // on a limit
    [InlineData(0.0, 0.0, 1.0, 0.0)]
    [InlineData(-5.0, -2.0, 2.0, -2.0)]
    public void The_output_is_held_within_the_limits(double proportionalOutput, double min, double max, double expected)
    {
        // The error is 1 and the other gains are 0, so the output before clamping equals
        // proportionalOutput.
        var pid = new PID(proportionalOutput, 0, 0, max, min) { SetPoint = 1 };
        Assert.Equal(expected, pid.ControlVariable(0.02f));
    }

    [Theory]
    [InlineData(-0.5, 1.0)] // integral held at 1, output 0.5: at or below the lower limit, so the lower limit
    [InlineData(2.0, 0.0)]  // output 3: above the lower limit and at or above the upper one
    public void With_crossed_limits_the_lower_limit_is_tested_first(double proportionalGain, double expected)
    {
        var pid = new PID(proportionalGain, 0, 0, OutputMax: 0, OutputMin: 1) { SetPoint = 1 };
        Assert.Equal(expected, pid.ControlVariable(0.02f));
        // The integral starts at 0, which is below OutputMin and already equal to OutputMax;
        // ending at 1 shows that the lower limit won there too.
        Assert.Equal(1, pid.IntegralTerm);
    }

    [Theory]
    [InlineData(0.0, 10.0, 0.0)]   // 0 inside the limits: stays 0
    [InlineData(1.0, 2.0, 1.0)]    // 0 below the limits: the lower one
    [InlineData(-2.0, -1.0, -1.0)] // 0 above the limits: the upper one
    public void Without_integral_gain_the_integral_stays_at_its_clamped_start(double min, double max, double expected)
    {
        var pid = new PID(1, 0, 0, max, min) { SetPoint = 5 };
        for (int i = 0; i < 3; i++)
        {
            pid.ProcessVariable = i;
            pid.ControlVariable(0.02f);
        }
        Assert.Equal(expected, pid.IntegralTerm);
    }

    [Fact]
    public void The_integral_is_held_within_the_limits_too()
    {
        var pid = new PID(0, 100, 0, 1, -1) { SetPoint = 1 };
        // Each step adds 1 × 100 × 0.1 = 10, so an unclamped sum would reach 100.
        for (int i = 0; i < 10; i++) pid.ControlVariable(0.1f);
        Assert.Equal(1, pid.IntegralTerm);
        // Held at the limit, it unwinds at once instead of working off a wound-up sum.
        pid.SetPoint = 0.9;
        pid.ProcessVariable = 1;
        pid.ControlVariable(0.01f);
        // The error is 0.9 − 1 = −0.1, so one 0.01 s step takes 0.1 off the 1, leaving 0.9.
        Assert.Equal(1 - 0.1 * 100 * (double)0.01f, pid.IntegralTerm, 9);
    }

    [Fact]
    public void Writing_the_measurement_moves_the_old_one_to_last_and_only_then()
    {
        var pid = Unlimited(0, 0, 1);
        pid.ProcessVariable = 3;
        pid.ProcessVariable = 7;
        Assert.Equal(3, pid.ProcessVariableLast);
        pid.ControlVariable(1f);
        pid.ControlVariable(1f);
        // ControlVariable leaves the stored measurements alone, so calling it again without a
        // write repeats the same rate.
        Assert.Equal(3, pid.ProcessVariableLast);
        Assert.Equal(7, pid.ProcessVariable);
    }

    [Fact]
    public void The_same_measurement_twice_gives_no_derivative_contribution()
    {
        var pid = Unlimited(0, 0, 5);
        pid.ProcessVariable = 4;
        // The second write is needed: after the first, the last value is still 0 and the rate
        // would be 4 / 0.02 = 200.
        pid.ProcessVariable = 4;
        Assert.Equal(0, pid.ControlVariable(0.02f));
    }

    [Fact]
    public void The_derivative_acts_on_the_measurement_not_on_the_set_point()
    {
        var pid = Unlimited(0, 0, 1);
        pid.ProcessVariable = 0;
        pid.ProcessVariable = 0;
        pid.SetPoint = 100;
        // A derivative of the error would jump with the set point, by 100 / 0.02 = 5000.
        Assert.Equal(0, pid.ControlVariable(0.02f));

        pid.ProcessVariable = 1;
        Assert.Equal(-1 / (double)0.02f, pid.ControlVariable(0.02f), 9);
    }

    [Fact]
    public void A_negative_derivative_gain_adds_the_measurement_rate()
    {
        var pid = Unlimited(0, 0, -0.7);
        pid.ProcessVariable = 2;
        Assert.Equal(0.7 * 2 / 0.5, pid.ControlVariable(0.5f), 9);
    }

    [Fact]
    public void Not_a_number_passes_through_the_limits()
    {
        var pid = new PID(1, 0, 0, 1, -1) { ProcessVariable = double.NaN };
        // Comparisons with NaN are false, so the limits do not catch it and a caller has to check
        // for itself.
        Assert.True(double.IsNaN(pid.ControlVariable(0.02f)));
    }

    [Fact]
    public void A_zero_step_gives_an_undefined_rate_that_infinite_limits_pass_on()
    {
        var pid = Unlimited(0, 0, 1);
        pid.ProcessVariable = 1;
        Assert.Equal(double.NegativeInfinity, pid.ControlVariable(0f));
        pid.ProcessVariable = 1;
        // Writing 1 again makes the difference 0, and 0 / 0 is NaN, where the first call had −1 /
        // 0.
        Assert.True(double.IsNaN(pid.ControlVariable(0f)));
    }

    [Fact]
    public void The_step_length_is_widened_from_32_bits()
    {
        var pid = Unlimited(0, 1, 0);
        pid.SetPoint = 1;
        pid.ControlVariable(0.1f);
        // 0.1f widens to about 0.1000000015, so the exact comparison fails if the step is rounded
        // or taken as a double 0.1.
        Assert.Equal((double)0.1f, pid.IntegralTerm);
        Assert.NotEqual(0.1, pid.IntegralTerm);
    }
}
