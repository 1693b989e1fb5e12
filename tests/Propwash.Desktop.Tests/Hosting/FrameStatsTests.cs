/*
 * Checks the figures a run reports about its frames: average, percentiles, draw counts and the
 * JSON line holding them. Each test feeds a new FrameStats hand-picked times and compares the
 * results with sums done by hand. BeginMeasuring splits the run: frames added before it count in
 * the total only, and those after it make the averages and percentiles. When it is not called, the
 * times cover all frames.
 */
using Propwash.Desktop.Hosting;
using Propwash.Desktop.Rendering;

namespace Propwash.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void Figures_cover_the_frames_after_the_first_second_when_there_are_any()
    {
        var stats = new FrameStats();
        // These ten frames reach Frames (110) but not the average, which would be about 54.8 ms
        // with them in it.
        for (int i = 0; i < 10; i++) stats.AddFrame(500);
        stats.BeginMeasuring();
        // With the 40 ms frame below, the sum is 1030 ms over 100 frames, so 10.3 on average,
        // while the 99th of the sorted times is still 10.
        for (int i = 0; i < 99; i++) stats.AddFrame(10);
        stats.AddFrame(40);
        stats.Finish();
        Assert.Equal(110, stats.Frames);
        Assert.Equal(100, stats.MeasuredFrames);
        Assert.Equal(10.3, stats.AverageMs, 6);
        Assert.Equal(10.0, stats.P99Ms, 1);
        Assert.NotNull(stats.AllocatedBytesPerFrame);
    }

    [Fact]
    public void The_99th_percentile_is_the_frame_time_that_99_percent_of_frames_stay_within()
    {
        var stats = new FrameStats();
        stats.BeginMeasuring();
        for (int i = 0; i < 98; i++) stats.AddFrame(16.6);
        // Sorted, this is the 99th time of 100, so the single 900 ms frame after it must not show
        // in P99.
        stats.AddFrame(33.3);
        stats.AddFrame(900);
        Assert.Equal(33.3, stats.P99Ms, 1);
    }

    [Fact]
    public void The_95th_percentile_is_the_frame_time_that_one_frame_in_twenty_exceeds()
    {
        var stats = new FrameStats();
        stats.BeginMeasuring();
        // 200 frames: 188 smooth, 8 hitches of 25 ms, 4 stalls of 50 ms.
        for (int i = 0; i < 188; i++) stats.AddFrame(8);
        // Of 200 sorted times, 95 percent is rank 190, inside the 25 ms frames (ranks 189 to 196);
        // 99 percent is rank 198, inside the 50 ms ones (197 to 200).
        for (int i = 0; i < 8; i++) stats.AddFrame(25);
        for (int i = 0; i < 4; i++) stats.AddFrame(50);
        Assert.Equal(25.0, stats.P95Ms, 1);
        Assert.Equal(50.0, stats.P99Ms, 1);
        var json = System.Text.Json.JsonDocument.Parse(stats.ToJson(0, 0, 0)).RootElement;
        Assert.Equal(25.0, json.GetProperty("p95_frame_ms").GetDouble(), 1);
    }

    [Fact]
    public void A_run_shorter_than_a_second_reports_its_times_over_all_frames_and_no_allocation_figure()
    {
        var stats = new FrameStats();
        stats.AddFrame(2);
        stats.AddFrame(4);
        var json = stats.ToJson(physicsSteps: 5, droppedSteps: 3, clampedFrames: 1);
        // The whole string is compared, so key order and the nulls are fixed too. The average is
        // (2 + 4) / 2 = 3, and both percentiles land on the slower of the two frames.
        Assert.Equal("{\"frames\":2,\"physics_steps\":5,\"avg_frame_ms\":3,\"p95_frame_ms\":4,\"p99_frame_ms\":4,\"alloc_bytes_per_frame\":null,"
            + "\"dropped_steps\":3,\"clamped_frames\":1,\"measured_frames\":0,\"startup_ms\":null}", json);
    }

    [Fact]
    public void A_window_run_adds_draws_a_frame_averaged_over_the_steady_frames_and_processor_time_a_frame()
    {
        var stats = new FrameStats();
        var counts = new RenderCounts();
        counts.Add(500);
        // Draws of the first second are not counted.
        stats.AddDraws(counts);
        stats.BeginMeasuring();
        for (int frame = 0; frame < 4; frame++)
        {
            counts.Reset();
            counts.Add(1000, calls: 10);
            // Shadow triangles run 200, 300, 400, 500 and average 350. They count in the totals as
            // well: 1000 + 350 = 1350 triangles and 10 + 1 = 11 draw calls a frame.
            counts.AddShadow(200 + frame * 100);
            stats.AddFrame(5);
            stats.AddDraws(counts);
            // Busy, so the process spends some processor time between the two readings.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 50;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
        var json = System.Text.Json.JsonDocument.Parse(stats.ToJson(0, 0, 0)).RootElement;

        Assert.Equal(11, json.GetProperty("draw_calls").GetInt32());
        Assert.Equal(1350, json.GetProperty("triangles").GetInt32());
        Assert.Equal(1, json.GetProperty("shadow_draw_calls").GetInt32());
        Assert.Equal(350, json.GetProperty("shadow_triangles").GetInt32());
        Assert.True(json.GetProperty("cpu_ms_per_frame").GetDouble() > 0);
    }

    [Fact]
    public void The_json_line_uses_dots_whatever_the_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German number formatting would write 1,25, and that comma would break the JSON.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var stats = new FrameStats();
            stats.AddFrame(1.25);
            Assert.Contains("\"avg_frame_ms\":1.25", stats.ToJson(0, 0, 0));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
