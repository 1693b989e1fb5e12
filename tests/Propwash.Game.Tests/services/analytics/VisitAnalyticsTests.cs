/*
 * Checks which events the location components send as game time passes, and what they keep in the
 * preferences from one visit to the next. Visit disposes the previous runtime and builds a new one
 * over the same PreferenceStore but with a fresh AnalyticsService. Stored times and counts
 * therefore carry over, while Names lists the events of the latest visit only. Time is reported in
 * steps of ten seconds, and TimeCounter.DecideToSend tests a time against a filter list or an
 * upper limit.
 */
using Propwash.Engine;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.Storage;
using Propwash.Game.MyAnalytics;
using Propwash.Game.Tests.GameFlow;

namespace Propwash.Game.Tests.Services.Analytics;

public sealed class VisitAnalyticsTests : IDisposable
{
    private readonly PreferenceStore _prefs = new();
    private Runtime? _runtime;
    private AnalyticsService _analytics = null!;

    public void Dispose() => _runtime?.Dispose();

    /// <summary>One visit of a scene carrying the analytics components in the order the location builder adds them.</summary>
    private Runtime Visit(string scene = "Forest", bool withTotal = true, Action<Runtime>? configure = null)
    {
        _runtime?.Dispose();
        _runtime = new Runtime(new RuntimeOptions { Prefs = _prefs });
        _analytics = new AnalyticsService();
        _runtime.Services.Set(_analytics);
        _runtime.Scenes.Register(scene, r =>
        {
            var o = r.CreateObject("Analytics");
            o.AddComponent<LocVisited>();
            // Added before the first-time component, and the expected lists have the total ahead
            // of the first time at each step. Leaving it out shows how the first-time component
            // behaves alone.
            if (withTotal) o.AddComponent<TotalTimeOnLocation>();
            o.AddComponent<FirstTimeOnLocation>();
            // Runs while the scene is being built, after the components are added, so a test can
            // change their options before time advances.
            configure?.Invoke(r);
        });
        _runtime.Scenes.LoadSceneNow(scene);
        return _runtime;
    }

    private List<string> Names() => _analytics.Events.Select(e => e.Name).ToList();

    [Fact]
    public void A_first_visit_of_35_seconds_reports_the_visit_and_the_first_and_total_times_up_to_30()
    {
        // Thirty-five seconds cover the steps 0, 10, 20 and 30; the unfinished fourth interval is
        // neither sent nor stored.
        Visit().Advance(35);

        Assert.Equal(
        [
            "location_visited",
            "scene_Forest_total_time_0", "scene_Forest_first_time_0",
            "scene_Forest_total_time_10", "scene_Forest_first_time_10",
            "scene_Forest_total_time_20", "scene_Forest_first_time_20",
            "scene_Forest_total_time_30", "scene_Forest_first_time_30",
        ], Names());
        var visit = _analytics.Events[0];
        Assert.Equal([("scene", "Forest"), ("visit_index", "0")], visit.Parameters.Select(p => (p.Name, p.Text!)));
        Assert.Equal(30, _prefs.GetInt("Forest_total_time"));
        Assert.Equal(1, _prefs.GetInt("location_visited_count Forest"));
        Assert.Equal(1, _prefs.GetInt("VisitedScenesCount"));
        // Each time event is also a line of the debug log.
        Assert.Contains("scene_Forest_first_time_30", _runtime!.Log.Lines);
    }

    [Fact]
    public void A_second_visit_with_40_stored_has_no_first_time_events_and_reports_the_total_again_at_60()
    {
        // Forty-five seconds store 40, the last full step, and the next visit counts on from
        // there.
        Visit().Advance(45);
        Assert.Equal(40, _prefs.GetInt("Forest_total_time"));

        var runtime = Visit();
        Assert.False(runtime.FindObjectOfType<FirstTimeOnLocation>(includeInactive: true)!.isNewScene);
        // After 15 seconds the total has moved from 40 to 50, which the default filter holds back.
        // Ten more bring it to 60, which is sent.
        runtime.Advance(15);
        Assert.Equal(["location_visited"], Names());
        Assert.Equal("1", _analytics.Events[0].Parameters[1].Text);
        runtime.Advance(10);
        Assert.Equal(["location_visited", "scene_Forest_total_time_60"], Names());
        Assert.Equal(1, _prefs.GetInt("VisitedScenesCount"));
    }

    [Fact]
    public void A_visit_that_ended_at_exactly_60_sends_the_60_again_at_the_next_start()
    {
        // The stored total is tested at the first frame before any time is added, so a 60 that
        // passes the filter is reported once more.
        _prefs.SetInt("Forest_total_time", 60);
        Visit().Tick(1f / 60f);
        Assert.Equal(["location_visited", "scene_Forest_total_time_60"], Names());
    }

    [Fact]
    public void Without_a_total_time_component_a_first_visit_reports_at_every_step()
    {
        // Here 40 is reported as well, although the default filter withholds 40 from the total
        // time. Nothing is stored under the total's key, since its component is absent.
        Visit(withTotal: false).Advance(45);
        Assert.Equal(
        [
            "location_visited", "scene_Forest_first_time_0", "scene_Forest_first_time_10", "scene_Forest_first_time_20",
            "scene_Forest_first_time_30", "scene_Forest_first_time_40",
        ], Names());
        Assert.False(_prefs.HasKey("Forest_total_time"));
    }

    [Fact]
    public void With_clamp_at_60_the_totals_are_sent_at_every_step_up_to_60_and_never_after()
    {
        var runtime = Visit(configure: r =>
        {
            var total = r.FindObjectOfType<TotalTimeOnLocation>()!;
            total.sendTimeOptions = TimeCounter.SendTimeOptions.CLAMP;
            total.clampMaxTime = 60;
        });
        // Ninety-five seconds reach step 90, but only 0 to 60 are within the limit, which makes
        // the seven names expected below.
        runtime.Advance(95);
        var totals = Names().Where(n => n.Contains("_total_time_", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"scene_Forest_total_time_{i * 10}"), totals);
    }

    [Fact]
    public void Steps_stand_still_while_the_time_scale_is_0()
    {
        var runtime = Visit();
        runtime.Advance(5);
        // At scale 0 the sixty seconds add no game time. The 5 seconds before and the 6 after make
        // 11, so just one step is counted.
        runtime.Clock.TimeScale = 0f;
        runtime.Advance(60);
        Assert.Equal(0, _prefs.GetInt("Forest_total_time"));

        runtime.Clock.TimeScale = 1f;
        var total = runtime.FindObjectOfType<TotalTimeOnLocation>()!;
        runtime.Advance(6);
        Assert.Equal(1, total.tenSecondsCount);
    }

    /// <summary>
    /// The clamp includes its limit, so 60 passes and 61 does not, and it has no lower bound, so -5
    /// passes. The value 7 is not a defined option and sends nothing, even for a time of 10 that
    /// both real options let through.
    /// </summary>
    [Theory]
    [InlineData(0, TimeCounter.SendTimeOptions.FILTER, true)]
    [InlineData(60, TimeCounter.SendTimeOptions.FILTER, true)]
    [InlineData(40, TimeCounter.SendTimeOptions.FILTER, false)]
    [InlineData(2000, TimeCounter.SendTimeOptions.FILTER, true)]
    [InlineData(60, TimeCounter.SendTimeOptions.CLAMP, true)]
    [InlineData(61, TimeCounter.SendTimeOptions.CLAMP, false)]
    [InlineData(-5, TimeCounter.SendTimeOptions.CLAMP, true)]
    [InlineData(10, (TimeCounter.SendTimeOptions)7, false)]
    public void DecideToSend_tests_the_time_by_the_chosen_option(int time, TimeCounter.SendTimeOptions option, bool expected) =>
        Assert.Equal(expected, TimeCounter.DecideToSend(time, option, 60, TimeCounter.DefaultFilterTime()));

    [Fact]
    public void A_location_scene_reports_its_visit_and_leaving_for_the_chooser_reports_maps_found()
    {
        var prefs = new PreferenceStore();
        using var runtime = LocationRig.Load(prefs);
        var analytics = new AnalyticsService();
        // Registered after the scene has loaded but before its first frame, which is early enough
        // because the visit is reported in that frame.
        runtime.Services.Set(analytics);
        runtime.Tick(1f / 60f);
        Assert.Equal(LocationRig.SceneName, analytics.Events[0].Parameters[0].Text);
        Assert.True(runtime.FindObjectOfType<FirstTimeOnLocation>()!.isNewScene);

        runtime.Game().LoadPreloader();
        Assert.Equal("maps_found", analytics.Events[^1].Name);
    }
}
