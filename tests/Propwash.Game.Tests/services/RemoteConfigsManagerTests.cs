/*
 * Checks how RemoteConfigsManager settles on ad_frequency and rate_delay, from an answer, a cache
 * file or the defaults, and that it settles once. Start builds a scene whose driver subscribes to
 * OnSettingsLoaded and calls Load; a test then steps game time with RunUntil and answers or fails
 * the manual source at a chosen moment. An answer before three seconds settles the values soon
 * after it arrives, otherwise the fall-back does so at three seconds. The outcome is read from the
 * driver's times, the values the fake ads component received and the log.
 */
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Game.Services;

namespace Propwash.Game.Tests.Services;

public sealed class RemoteConfigsManagerTests : IDisposable
{
    private const string RemoteLine = "New Settings loaded this session; update values accordingly";
    private const string CachedLine = "No settings loaded this session; using cached values from a previous session.";
    private const string DefaultLine = "No settings Loaded this session; using default values";

    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new();
    private readonly ManualRemoteConfigSource _source = new();
    private RemoteConfigsManager _manager = null!;
    private StartupDriver _driver = null!;
    private FakeAds? _ads;

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    /// <summary>A start-up scene as the game builds it: the manager, maybe an ads component, and a driver that loads at its first frame.</summary>
    private void Start(bool withAds = true, string? cache = null)
    {
        // The cache file is in place before the service is created, so the service finds it
        // whenever it reads it.
        if (cache is not null) File.WriteAllText(_folder.File(RemoteConfigService.CacheFileName), cache);
        _runtime.Services.Set(new RemoteConfigService(_runtime, new RemoteConfigOptions { DataFolder = _folder.Path, Source = _source }));
        // The fields are filled when the scene is built, so they are null until LoadSceneNow runs
        // below.
        _runtime.Scenes.Register("Startup", r =>
        {
            _manager = r.CreateObject("RemoteConfigs").AddComponent<RemoteConfigsManager>();
            _ads = withAds ? r.CreateObject("Ads").AddComponent<FakeAds>() : null;
            _driver = r.CreateObject("Driver").AddComponent<StartupDriver>();
        });
        // This scene adds no manager of its own, so one found after moving here must have come
        // along from the start-up scene.
        _runtime.Scenes.Register("Preloader", r => r.CreateObject("Chooser"));
        _runtime.Scenes.LoadSceneNow("Startup");
    }

    /// <summary>
    /// Takes an absolute game time, not a duration, and may overshoot it by up to a frame. The
    /// small tolerance avoids an extra frame when the summed sixtieths end just short of the
    /// target. It would not return if game time stood still.
    /// </summary>
    private void RunUntil(double seconds)
    {
        while (_runtime.Clock.GameTime < seconds - 1e-6) _runtime.Tick(1f / 60f);
    }

    private int LinesContaining(string text) => _runtime.Log.Lines.Count(l => l.Contains(text));

    [Fact]
    public void An_answer_at_one_second_settles_then_and_the_fall_back_does_nothing()
    {
        Start();
        RunUntil(1.0);
        Assert.Equal(1, _source.FetchCount);
        Assert.Empty(_driver.SettledAt);
        // The answer leaves out rate_delay, which is why the line expected below pairs the
        // received 90 with the default 100.
        _source.Answer("""{"ad_frequency": 90}""");
        RunUntil(1.05);

        var settledAt = Assert.Single(_driver.SettledAt);
        Assert.InRange(settledAt, 1.0, 1.05);
        Assert.Equal([90], _ads!.Received);
        Assert.Equal(90, _manager.ad_frequency);
        Assert.Equal(1, LinesContaining(RemoteLine));

        // Runs past the three-second mark to show that the fall-back neither settles again nor
        // hands the ads component a second value.
        RunUntil(4.0);
        Assert.Single(_driver.SettledAt);
        Assert.Equal([90], _ads.Received);
        Assert.Equal(1, LinesContaining("Remote Config: ad_frequency=90, rate_delay=100;"));
    }

    /// <summary>
    /// Without a cache the defaults 120 and 100 apply; with one, its 75 and 50 do. The source stays
    /// silent in both cases.
    /// </summary>
    [Theory]
    [InlineData(null, 120, 100)]
    [InlineData("""{"ad_frequency": 75, "rate_delay": 50}""", 75, 50)]
    public void No_answer_settles_at_three_seconds_on_the_cache_or_the_defaults(string? cache, int adFrequency, int rateDelay)
    {
        Start(cache: cache);
        RunUntil(2.95);
        Assert.Empty(_driver.SettledAt);
        RunUntil(3.05);

        var settledAt = Assert.Single(_driver.SettledAt);
        // The upper bound leaves room for one frame, about 0.017 seconds, after the three-second
        // mark.
        Assert.InRange(settledAt, 3.0, 3.02);
        Assert.Equal(adFrequency, _manager.ad_frequency);
        Assert.Equal(rateDelay, _manager.rate_delay);
        Assert.Equal([adFrequency], _ads!.Received);
        Assert.Equal(1, LinesContaining($"Remote Config: ad_frequency={adFrequency}, rate_delay={rateDelay};"));
        // A sum of zero means that none of the three origin lines was written: the fall-back logs
        // the values but not where they came from.
        Assert.Equal(0, LinesContaining(RemoteLine) + LinesContaining(CachedLine) + LinesContaining(DefaultLine));

        RunUntil(10);
        Assert.Single(_driver.SettledAt);
    }

    [Fact]
    public void An_answer_at_five_seconds_writes_its_origin_line_and_changes_nothing()
    {
        Start();
        // By now the fall-back has settled on 120 and 100, so the answer below comes two seconds
        // too late to change them.
        RunUntil(5.0);
        Assert.Single(_driver.SettledAt);
        _source.Answer("""{"ad_frequency": 90, "rate_delay": 5}""");
        RunUntil(5.1);

        Assert.Equal(1, LinesContaining(RemoteLine));
        Assert.Single(_driver.SettledAt);
        Assert.Equal(120, _manager.ad_frequency);
        Assert.Equal(100, _manager.rate_delay);
        // The list holds every value handed over, so a second hand-over of 90 would show here even
        // if the manager's own fields stayed put.
        Assert.Equal([120], _ads!.Received);
        Assert.Equal(1, LinesContaining("Remote Config: "));
        Assert.Equal("Remote Config: ad_frequency=120, rate_delay=100;", _runtime.Log.Lines.Single(l => l.StartsWith("Remote Config: ")));
    }

    [Fact]
    public void A_missing_rate_delay_is_reported_as_one_hundred()
    {
        Start();
        RunUntil(0.5);
        _source.Answer("""{"ad_frequency": 90}""");
        RunUntil(0.6);

        Assert.Equal(100, _manager.rate_delay);
        Assert.Equal(1, LinesContaining("Remote Config: ad_frequency=90, rate_delay=100;"));
    }

    /// <summary>
    /// In the "ok" row the first value is the body of the answer, not a cache: Start gets null and
    /// the text is sent by the source. In the other rows it is the cache. "not json" is sent as it
    /// stands and must end like a failed fetch, on the cached 75.
    /// </summary>
    [Theory]
    [InlineData("""{"ad_frequency": 60}""", "ok", RemoteLine, 60)]
    [InlineData(null, "fail", DefaultLine, 120)]
    [InlineData("""{"ad_frequency": 75}""", "fail", CachedLine, 75)]
    [InlineData("""{"ad_frequency": 75}""", "not json", CachedLine, 75)]
    public void The_origin_decides_the_line_written_before_settling(string? cache, string answer, string line, int adFrequency)
    {
        Start(cache: answer == "ok" ? null : cache);
        RunUntil(0.5);
        if (answer == "ok") _source.Answer(cache!);
        else if (answer == "fail") _source.Fail("offline");
        else _source.Answer(answer);
        RunUntil(0.6);

        Assert.Equal(1, LinesContaining(line));
        int lineIndex = _runtime.Log.Lines.ToList().FindIndex(l => l.Contains(line));
        int settleIndex = _runtime.Log.Lines.ToList().FindIndex(l => l.StartsWith("Remote Config: "));
        // The origin has to be logged before the values line, so the log explains the numbers that
        // follow it.
        Assert.True(lineIndex < settleIndex);
        Assert.Equal(adFrequency, _manager.ad_frequency);
        Assert.Single(_driver.SettledAt);
    }

    [Fact]
    public void Without_an_ads_component_the_hand_over_is_skipped()
    {
        Start(withAds: false);
        RunUntil(0.5);
        _source.Answer("""{"ad_frequency": 90}""");
        RunUntil(0.6);

        Assert.Single(_driver.SettledAt);
        Assert.Equal(90, _manager.ad_frequency);
        // A missing ads component must not surface as a logged failure either, so the log is
        // searched as well as the values.
        Assert.DoesNotContain(_runtime.Log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void The_manager_outlives_the_start_up_scene_and_keeps_its_values()
    {
        Start();
        RunUntil(0.5);
        _source.Answer("""{"ad_frequency": 90}""");
        RunUntil(0.6);
        _runtime.Scenes.LoadScene("Preloader");
        RunUntil(1.0);

        Assert.Equal("Preloader", _runtime.Scenes.ActiveScene.Name);
        var found = _runtime.FindObjectOfType<RemoteConfigsManager>();
        // The same instance is required, because a newly created manager would not hold the 90
        // received earlier.
        Assert.Same(_manager, found);
        Assert.Equal(90, found!.ad_frequency);
    }

    [Fact]
    public void Without_the_service_the_fall_back_settles_on_the_defaults()
    {
        // Registers its own scene because the Start helper puts a RemoteConfigService in place,
        // and this test needs there to be none.
        _runtime.Scenes.Register("Startup", r =>
        {
            _manager = r.CreateObject("RemoteConfigs").AddComponent<RemoteConfigsManager>();
            _driver = r.CreateObject("Driver").AddComponent<StartupDriver>();
        });
        _runtime.Scenes.LoadSceneNow("Startup");
        RunUntil(3.05);

        Assert.Single(_driver.SettledAt);
        Assert.Equal(1, LinesContaining("Remote Config: ad_frequency=120, rate_delay=100;"));
    }

    private sealed class StartupDriver : Behaviour
    {
        public List<double> SettledAt { get; } = new();

        public override void Start()
        {
            var manager = Runtime.FindObjectOfType<RemoteConfigsManager>()!;
            // Subscribes before calling Load, so that settling cannot be missed even if it
            // happened within the call.
            manager.OnSettingsLoaded += () => SettledAt.Add(Runtime.Clock.GameTime);
            manager.Load();
        }
    }

    private sealed class FakeAds : Behaviour, IAdFrequencyReceiver
    {
        /// <summary>
        /// Keeps each value in order rather than the last one, so a repeated hand-over makes the
        /// tests fail.
        /// </summary>
        public List<int> Received { get; } = new();

        public void SetAdFrequency(int adFrequency) => Received.Add(adFrequency);
    }
}
