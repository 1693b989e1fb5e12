/*
 * Checks the curve that turns a stick position between -1 and 1 into a turn rate, shaped by a
 * centre slope, a maximum and an expo. The tests sample its form over several parameter sets, pin
 * one value worked out by hand, and cover how unusable parameters and stick positions are held to
 * range. The last test leaves the formula aside and compares the ready-made presets with each
 * other and with fixed bands.
 */
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Flight;

public class PilotAxisRatesTests
{
    /// <summary>
    /// Edge cases are among the rows: expo at 0 and 1, a centre of 0, and a centre equal to the
    /// maximum, which leaves a straight line.
    /// </summary>
    public static TheoryData<float, float, float> Curves() => new()
    {
        { 70f, 670f, 0.54f },
        { 200f, 900f, 0f },
        { 200f, 900f, 1f },
        { 500f, 500f, 0.5f },
        { 0f, 1200f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_curve_is_odd_monotone_and_hits_its_centre_slope_and_maximum(float centre, float max, float expo)
    {
        var rates = new PilotAxisRates(centre, max, expo);

        Assert.Equal(max, rates.RateAt(1f), 3);
        Assert.Equal(-max, rates.RateAt(-1f), 3);
        Assert.Equal(0f, rates.RateAt(0f));
        // So near the centre the curved part adds less than 1200 · 1e-5 = 0.012 to the slope, well
        // inside the 0.05 allowed below.
        const float h = 1e-5f;
        Assert.InRange(rates.RateAt(h) / h, centre - 0.05f, centre + 0.05f);
        float previous = rates.RateAt(-1f);
        for (int i = -99; i <= 100; i++)
        {
            float x = i / 100f;
            float r = rates.RateAt(x);
            Assert.True(r >= previous, $"falls at {x}");
            Assert.Equal(-r, rates.RateAt(-x), 3);
            previous = r;
        }
    }

    [Fact]
    public void Half_stick_follows_the_flight_controller_formula()
    {
        // 0.5·70 + 600·0.5·(0.5⁵·0.54 + 0.5·0.46) = 35 + 74.06
        Assert.Equal(109.0625f, new PilotAxisRates(70f, 670f, 0.54f).RateAt(0.5f), 3);
    }

    /// <summary>
    /// A centre above the maximum comes down to it (900 to 600), and an infinite maximum becomes 0,
    /// not the limit.
    /// </summary>
    [Theory]
    [InlineData(900f, 600f, 0.5f, 600f, 600f, 0.5f)]
    [InlineData(-50f, 5000f, 2f, 0f, PilotAxisRates.RateLimit, 1f)]
    [InlineData(float.NaN, float.PositiveInfinity, float.NaN, 0f, 0f, 0f)]
    public void Values_are_held_to_what_the_curve_can_use(float centre, float max, float expo, float heldCentre, float heldMax, float heldExpo)
    {
        var rates = new PilotAxisRates(centre, max, expo);
        Assert.Equal((heldCentre, heldMax, heldExpo), (rates.CentreRate, rates.MaxRate, rates.Expo));
    }

    [Theory]
    [InlineData(1.5f, 670f)]
    [InlineData(-7f, -670f)]
    [InlineData(float.NaN, 0f)]
    public void A_stick_outside_its_travel_is_held_to_it(float stick, float rate)
    {
        Assert.Equal(rate, new PilotAxisRates(70f, 670f, 0.54f).RateAt(stick), 3);
    }

    [Fact]
    public void The_presets_match_common_tunes_with_yaw_a_little_lower()
    {
        Assert.Equal(670f, PilotRatePreset.RaceBeginner.Rates.Roll.MaxRate);
        foreach (var preset in PilotRatePreset.All)
        {
            var r = preset.Rates;
            Assert.InRange(r.Roll.MaxRate, 650f, 1000f);
            Assert.Equal(r.Roll, r.Pitch);
            Assert.True(r.Yaw.MaxRate < r.Roll.MaxRate, preset.Name);
        }
        Assert.InRange(PilotRatePreset.Freestyle.Rates.Roll.MaxRate, 850f, 1000f);
        Assert.Equal(PilotRatePreset.All.Count, PilotRatePreset.All.Select(p => p.Name).Distinct().Count());
    }
}
