/*
 * Checks, pixel by pixel, the pictures CurveVisualizer draws for the stick response and for the
 * rotation rates. Scene sets up a settings record with two slopes, adds the visualizer and calls
 * Init, after which Current holds the picture. The curve fills columns 6 to 243: the right half
 * rises from row 86 at column 125, and the left half falls from row 85 at column 124. PointRow
 * finds a column's centre row, which the tests compare with values worked out from the curve's
 * formula. ShowRates puts the rate curves in its place until it is given null.
 */
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class CurveVisualizerTests
{
    /// <summary>
    /// Pixels are matched by exact equality, so this must be the very colour the response curve is
    /// drawn in.
    /// </summary>
    private static readonly Color Ink = new(0.25f, 0.78f, 1f, 1f);

    private static (Runtime, CurveVisualizer, SettingsFile) Scene(float key1, float key2)
    {
        var runtime = new Runtime();
        var record = new SettingsFile { sliderCurveKey1 = key1, sliderCurveKey2 = key2 };
        // The record has to be in the scene before Init, since the first picture is drawn from its
        // slopes.
        runtime.CreateObject("Settings").AddComponent<SettingsFileScene>().settingsFile = record;
        var preview = runtime.CreateObject("Curve");
        preview.AddComponent<Image>();
        var visualizer = preview.AddComponent<CurveVisualizer>();
        visualizer.Init();
        return (runtime, visualizer, record);
    }

    /// <summary>The rows inked in column x (the three-pixel point), lowest first.</summary>
    private static int[] InkedRows(Picture p, int x) =>
        Enumerable.Range(0, p.Height).Where(y => p.GetPixel(x, y) == Ink).ToArray();

    /// <summary>
    /// Requires exactly three inked rows without a gap and returns the middle one: rows 85, 86 and
    /// 87 give 86. A column with a missing or broken point fails here, before any position is
    /// compared.
    /// </summary>
    private static int PointRow(Picture p, int x)
    {
        var rows = InkedRows(p, x);
        Assert.Equal(3, rows.Length);
        Assert.Equal(rows[0] + 2, rows[2]);
        return rows[1];
    }

    [Fact]
    public void A_straight_line_runs_corner_to_corner_with_its_two_halves()
    {
        var (runtime, v, _) = Scene(1f, 1f);
        using var _r = runtime;
        var p = v.Current!;
        Assert.Equal(86, PointRow(p, 125));
        // Column 243 is 118/119 of the way to full stick, and 118/119 of 81 rows rounds to 80,
        // hence 166 and not 167.
        Assert.Equal(166, PointRow(p, 243));
        Assert.Equal(5, PointRow(p, 6));
        Assert.Equal(84, PointRow(p, 124));
        // Every column in between is on the line.
        for (int x = 125; x <= 243; x++) Assert.Equal(86 + MathX.RoundToInt((x - 125) / 119f * 81f), PointRow(p, x));
    }

    [Fact]
    public void The_preset_slopes_stay_flat_next_to_the_centre_and_reach_the_same_ends()
    {
        var (runtime, v, _) = Scene(-0.03f, 1.819535f);
        using var _r = runtime;
        var p = v.Current!;
        Assert.Equal(86, PointRow(p, 125));
        Assert.Equal(86, PointRow(p, 126));
        Assert.Equal(85, PointRow(p, 124));
        Assert.Equal(85, PointRow(p, 123));
        Assert.Equal(166, PointRow(p, 243));
        Assert.Equal(5, PointRow(p, 6));
        // Near halfway (t = 59/119) the command is about 0.264: 21 of the 81 rows up.
        Assert.Equal(107, PointRow(p, 125 + 59));
    }

    [Fact]
    public void An_overshooting_curve_is_cut_at_the_frame()
    {
        var (runtime, v, _) = Scene(4f, 0f);
        using var _r = runtime;
        var p = v.Current!;
        // With slopes 4 and 0 the curve peaks at about 1.037 two thirds of the way out. That is 84
        // rows above 86, so row 170 is brought down to 167. PointRow still finds three rows there,
        // so the point is moved whole, not trimmed.
        int top = Enumerable.Range(125, 119).Max(x => PointRow(p, x));
        int bottom = Enumerable.Range(6, 119).Min(x => PointRow(p, x));
        Assert.Equal(167, top);
        Assert.Equal(5, bottom);
    }

    [Fact]
    public void Zero_slopes_draw_the_smooth_step()
    {
        var (runtime, v, _) = Scene(0f, 0f);
        using var _r = runtime;
        var p = v.Current!;
        // Samples every seventeenth column. With both slopes zero the curve is 3t² - 2t³: at
        // column 176, t is 51/119, the value about 0.394, and 32 of 81 rows up gives row 118.
        for (int x = 125; x <= 243; x += 17)
        {
            float t = (x - 125) / 119f;
            Assert.Equal(86 + MathX.RoundToInt((3 * t * t - 2 * t * t * t) * 81f), PointRow(p, x));
        }
    }

    [Fact]
    public void A_redraw_starts_again_from_the_background_and_shows_in_the_image()
    {
        var (runtime, v, record) = Scene(1f, 1f);
        using var _r = runtime;
        record.sliderCurveKey1 = 0f;
        record.sliderCurveKey2 = 0f;
        // Changing the record does not redraw by itself in this test; this call does, and Current
        // is read only afterwards.
        v.EditKeysAngle();
        var p = v.Current!;
        Assert.Same(p, v.GetComponent<Image>()!.Picture);
        // Only the 3 × 238 curve pixels differ from the background.
        int changed = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (p.GetPixel(x, y) != v.defaultImage!.GetPixel(x, y)) changed++;
        // Columns 6 to 243 are 238 columns of three pixels. Any remains of the earlier straight
        // line would raise the count.
        Assert.Equal(3 * 238, changed);
        // The picture must hold column 243 and row 168, the upper pixel of a point centred on the
        // highest row, 167.
        Assert.True(p.Width >= 244 && p.Height >= 169);
    }

    public static TheoryData<float, float, float, float> RateSets => new()
    {
        // Roll max, pitch max, yaw max, the picture's full height.
        { 670f, 670f, 540f, 800f },
        { 900f, 850f, 750f, 1000f },
        { 1000f, 300f, 120f, 1000f },
        { 90f, 90f, 90f, 200f },
    };

    /// <summary>Each axis reaches its maximum at the frame's side columns, at the picture's scale; roll and pitch equal still show both inks.</summary>
    [Theory]
    [MemberData(nameof(RateSets))]
    public void The_rate_curves_end_at_each_axis_maximum_on_the_picture_scale(float roll, float pitch, float yaw, float scale)
    {
        var (runtime, v, _) = Scene(-0.03f, 1.819535f);
        using var _r = runtime;
        var rates = new PilotRates(new(roll / 5f, roll, 0.5f), new(pitch / 5f, pitch, 0.5f), new(yaw / 5f, yaw, 0.3f));
        v.ShowRates(rates);
        Assert.Equal(scale, v.RateScale);
        var p = v.Current!;
        // Row of an axis maximum at full left stick: 670 on a scale of 800 takes 67 of the 80
        // rows, so 85 - 67 = 18.
        int Bottom(float max) => Math.Clamp(85 - MathX.RoundToInt(max / scale * 80f), 5, 85);
        int[] Rows(int x, Color ink) => Enumerable.Range(0, p.Height).Where(y => p.GetPixel(x, y) == ink).ToArray();

        // Full stick left is column 6: each maximum on the scale, pitch's one-pixel line over roll's three-pixel point.
        Assert.Equal([Bottom(pitch)], Rows(6, v.rateInks[1]));
        // Only the outer two rows of roll's point are checked, because pitch covers the middle one
        // when both maxima are equal.
        Assert.Contains(Bottom(roll) + 1, Rows(6, v.rateInks[0]));
        Assert.Contains(Bottom(roll) - 1, Rows(6, v.rateInks[0]));
        // Yaw is checked only where roll's point and pitch's line leave its row free; with 90 on
        // all three axes it is skipped.
        if (Math.Abs(Bottom(yaw) - Bottom(roll)) > 2 && Bottom(yaw) != Bottom(pitch)) Assert.Contains(Bottom(yaw), Rows(6, v.rateInks[2]));
        // The right half mirrors it, one column short of full stick.
        Assert.InRange(Rows(243, v.rateInks[1]).Single(), 86 + (85 - Bottom(pitch)) - 2, 86 + (85 - Bottom(pitch)) + 1);
        // The stick's centre asks for no rotation.
        Assert.Equal([86], Rows(125, v.rateInks[1]));
        Assert.Equal([85], Rows(124, v.rateInks[1]));
    }

    [Fact]
    public void Without_rates_the_response_curve_is_drawn_again()
    {
        var (runtime, v, _) = Scene(1f, 1f);
        using var _r = runtime;
        var response = v.Current!;
        v.ShowRates(PilotRatePreset.Freestyle.Rates);
        // The earlier picture is read after ShowRates has run, so this holds only if the redraw
        // made a new picture and left that one untouched.
        Assert.NotEqual(response.GetPixel(200, PointRow(response, 200)), v.Current!.GetPixel(200, PointRow(response, 200)));
        v.ShowRates(null);
        for (int x = 6; x <= 243; x++) Assert.Equal(PointRow(response, x), PointRow(v.Current!, x));
    }
}
