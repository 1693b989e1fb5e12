/*
 * Tests the service that fetches integer settings from a source, caches a good answer on disk and
 * raises a notice when a fetch ends. Most tests build a service with Make, call FetchConfigs,
 * answer through a source worked by hand, and then tick the runtime, because a finished fetch is
 * announced in a later frame or by DeliverFinished. The cache is read when the service is
 * constructed, so a test that needs one writes the file before Make. Notices from all services
 * built by Make collect in one list.
 */
using Propwash.Engine.Services.RemoteConfig;

namespace Propwash.Engine.Tests.Services.RemoteConfig;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new();
    private readonly List<RemoteConfigResponse> _notices = new();

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    private string CachePath => _folder.File(RemoteConfigService.CacheFileName);

    /// <summary>
    /// With neither a source nor an address, the service chooses for itself: the local file if the
    /// data folder has one, otherwise no source at all.
    /// </summary>
    private RemoteConfigService Make(IRemoteConfigSource? source = null, Uri? url = null, TimeSpan? timeout = null)
    {
        var service = new RemoteConfigService(_runtime, new RemoteConfigOptions
        {
            DataFolder = _folder.Path,
            Source = source,
            Url = url,
            Timeout = timeout ?? TimeSpan.FromSeconds(2),
        });
        // Subscribed before the service is handed out, so a test cannot miss a notice.
        service.FetchCompleted += _notices.Add;
        return service;
    }

    /// <summary>
    /// Advances game time only and sets aside no real time, so it suits sources answered by hand;
    /// for work on another thread use WaitForNotice.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _runtime.Tick(1f / 60f);
    }

    /// <summary>Ticks until a notice arrives from a source on another thread; bounded by real time.</summary>
    private void WaitForNotice(int expected = 1)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The sleep between ticks gives the other thread real time to finish. If the deadline
        // passes, the loop just ends and the count check below reports the failure.
        while (_notices.Count < expected && DateTime.UtcNow < deadline)
        {
            _runtime.Tick(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(expected, _notices.Count);
    }

    [Fact]
    public void Holds_the_cache_from_the_start_and_nothing_without_one()
    {
        var empty = Make(new ManualRemoteConfigSource());
        Assert.Equal(RemoteConfigOrigin.Default, empty.Origin);
        // With no value held, the caller's own fallback comes back.
        Assert.Equal(7, empty.GetInt("ad_frequency", 7));

        File.WriteAllText(CachePath, """{"ad_frequency": 75}""");
        var cached = Make(new ManualRemoteConfigSource());
        Assert.Equal(RemoteConfigOrigin.Cached, cached.Origin);
        Assert.Equal(75, cached.GetInt("ad_frequency", 7));
        // A cache that lacks a key does not hide the fallback for that key.
        Assert.Equal(100, cached.GetInt("rate_delay", 100));
    }

    [Fact]
    public void A_good_answer_is_held_as_remote_and_becomes_the_next_runs_cache()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        Frames(2);
        source.Answer("""{"ad_frequency": 90, "rate_delay": 40}""");
        // The answer is already in, but no frame has run since, so nothing may be announced yet.
        Assert.Empty(_notices);

        Frames(1);
        Assert.Equal([new RemoteConfigResponse(RemoteConfigOrigin.Remote, null)], _notices);
        Assert.Equal(90, service.GetInt("ad_frequency", 0));
        Assert.Equal(0, service.FetchesInFlight);

        // Built without Make, so it adds nothing to the notice list. It shares only the data
        // folder with the first service, so the 40 must come from the cache file.
        var nextRun = new RemoteConfigService(_runtime, new RemoteConfigOptions { DataFolder = _folder.Path });
        Assert.Equal(RemoteConfigOrigin.Cached, nextRun.Origin);
        Assert.Equal(40, nextRun.GetInt("rate_delay", 0));
    }

    [Fact]
    public void The_notice_arrives_on_the_main_thread_in_a_frame()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        int mainThread = Environment.CurrentManagedThreadId;
        // Neither a managed thread id nor a frame count is negative, so -1 means that the handler
        // has not run.
        int noticeThread = -1;
        int frameAtNotice = -1;
        service.FetchCompleted += _ =>
        {
            noticeThread = Environment.CurrentManagedThreadId;
            frameAtNotice = _runtime.Clock.FrameCount;
        };
        service.FetchConfigs();
        Frames(3);
        // Answered from another thread, as a network answer would be.
        var answering = new Thread(() => source.Answer("""{"ad_frequency": 90}"""));
        answering.Start();
        Assert.True(answering.Join(TimeSpan.FromSeconds(10)));
        // Join guarantees that the answer has been given by now; a value still at -1 shows that
        // the answering thread did not raise the notice itself.
        Assert.Equal(-1, noticeThread);
        Frames(1);
        Assert.Equal(mainThread, noticeThread);
        Assert.Equal(_runtime.Clock.FrameCount, frameAtNotice);
    }

    [Fact]
    public void An_answer_ready_in_the_frame_of_its_fetch_comes_in_the_next_frame_and_a_host_can_wait_for_it()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        // Updated before the service's own pump, which the first fetch makes.
        var asker = _runtime.CreateObject("Asker").AddComponent(new AskInUpdate(service, source));
        service.FetchConfigs();
        source.Answer("{}");
        Frames(2);
        Assert.Single(_notices);

        asker.Go = true;
        Frames(1);
        // Proves that the fetch was made in this frame; without it, an unchanged notice count
        // could just mean that nobody asked.
        Assert.True(asker.Asked);
        // Answered at once, inside the frame that asked: still not in that frame.
        Assert.Single(_notices);
        // The answer is already in, so the wait succeeds, and the following frame brings the
        // second notice.
        Assert.True(service.WaitForFetches(TimeSpan.FromSeconds(1)));
        Frames(1);
        Assert.Equal(2, _notices.Count);
    }

    [Fact]
    public void Waiting_for_a_fetch_that_never_answers_ends_at_its_bound_and_a_host_can_deliver_before_the_first_frame()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        // Running out of time does not end the fetch: it stays open, and the answer given next
        // still counts.
        Assert.False(service.WaitForFetches(TimeSpan.FromMilliseconds(30)));
        source.Answer("""{"ad_frequency": 60}""");
        Assert.True(service.WaitForFetches(TimeSpan.FromSeconds(1)));
        // Takes the place of a frame; this test never ticks the runtime.
        service.DeliverFinished();
        Assert.Equal(RemoteConfigOrigin.Remote, Assert.Single(_notices).Origin);
        Assert.Equal(60, service.GetInt("ad_frequency", 0));
    }

    /// <summary>
    /// Asks and answers once, inside its own Update, when the test sets Go. Asked stops later
    /// frames from fetching again and tells the test that the fetch took place.
    /// </summary>
    private sealed class AskInUpdate(RemoteConfigService service, ManualRemoteConfigSource source) : Propwash.Engine.Scenes.Behaviour
    {
        public bool Go, Asked;

        public override void Update()
        {
            if (!Go || Asked) return;
            Asked = true;
            service.FetchConfigs();
            source.Answer("{}");
        }
    }

    /// <summary>
    /// Both rows fail in the same way, so the origin in the notice depends only on whether a cache
    /// file existed.
    /// </summary>
    [Theory]
    [InlineData(true, RemoteConfigOrigin.Cached)]
    [InlineData(false, RemoteConfigOrigin.Default)]
    public void A_failed_fetch_falls_back_to_the_cache_or_to_nothing(bool hasCache, RemoteConfigOrigin expected)
    {
        if (hasCache) File.WriteAllText(CachePath, """{"ad_frequency": 75}""");
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        source.Fail("connection refused");
        Frames(1);

        var notice = Assert.Single(_notices);
        Assert.Equal(expected, notice.Origin);
        Assert.Equal("connection refused", notice.FailureReason);
        // 75 can only come from the cache file, while 120 is the fallback passed in this call.
        Assert.Equal(hasCache ? 75 : 120, service.GetInt("ad_frequency", 120));
        Assert.Contains(_runtime.Log.Lines, l => l.Contains("connection refused"));
    }

    [Theory]
    [InlineData(true, RemoteConfigOrigin.Cached)]
    [InlineData(false, RemoteConfigOrigin.Default)]
    public void With_nothing_configured_the_notice_names_the_cache_or_the_defaults(bool hasCache, RemoteConfigOrigin expected)
    {
        if (hasCache) File.WriteAllText(CachePath, """{"ad_frequency": 75}""");
        var service = Make();
        // No source, address or local file was given, so there is nothing to ask, yet FetchConfigs
        // must still lead to a notice.
        Assert.Null(service.Source);
        service.FetchConfigs();
        // Even with nothing to wait for, the notice is not raised inside FetchConfigs, so a caller
        // may rely on it coming later.
        Assert.Empty(_notices);
        Frames(2);
        Assert.Equal(expected, Assert.Single(_notices).Origin);
    }

    /// <summary>
    /// Values must be JSON integers that fit 32 bits: 90.5, "90" and null fail, and so does
    /// 3000000000, which is above 2147483647. One bad entry rejects the whole answer, even when
    /// another, such as rate_delay, is good.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("ad_frequency=90", "not JSON")]
    [InlineData("""{"ad_frequency": 90""", "not JSON")]
    [InlineData("[90, 100]", "array, not an object")]
    [InlineData("90", "number, not an object")]
    [InlineData("""{"ad_frequency": 90.5}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": "90"}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": true}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": null}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": {"value": 90}}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": 3000000000}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"rate_delay": 40, "ad_frequency": [90]}""", "\"ad_frequency\" is not a 32-bit integer")]
    [InlineData("""{"ad_frequency": 90, "\ud800": 5}""", "holds a name that is not valid text")]
    public void A_malformed_answer_is_a_failure_and_leaves_the_cache_alone(string answer, string reason)
    {
        const string cache = """{"ad_frequency": 75}""";
        File.WriteAllText(CachePath, cache);
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        source.Answer(answer);
        Frames(1);

        var notice = Assert.Single(_notices);
        Assert.Equal(RemoteConfigOrigin.Cached, notice.Origin);
        Assert.Contains(reason, notice.FailureReason);
        Assert.Equal(75, service.GetInt("ad_frequency", 0));
        // Guards the row whose rate_delay is valid: no part of a rejected answer may be taken
        // over.
        Assert.False(service.HasKey("rate_delay"));
        Assert.Equal(cache, File.ReadAllText(CachePath));
    }

    [Fact]
    public void A_failure_after_a_good_answer_in_the_same_run_holds_that_answer_as_cached()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        source.Answer("""{"ad_frequency": 90}""");
        // The first fetch is answered before the second is made, so the failure belongs to the
        // second. No frame runs in between, and the single tick below must deliver both notices in
        // order.
        service.FetchConfigs();
        source.Fail("offline");
        Frames(1);

        Assert.Equal([RemoteConfigOrigin.Remote, RemoteConfigOrigin.Cached], _notices.Select(n => n.Origin));
        // No cache file existed at the start, so the 90 held as cached is the answer received
        // earlier in this run.
        Assert.Equal(90, service.GetInt("ad_frequency", 0));
    }

    [Fact]
    public void A_damaged_cache_is_moved_aside_with_a_log_line()
    {
        // The closing brace is missing, so the file is not valid JSON.
        File.WriteAllText(CachePath, "{\"ad_frequency\": 7");
        var service = Make(new ManualRemoteConfigSource());

        Assert.Equal(RemoteConfigOrigin.Default, service.Origin);
        // The damaged file must leave the cache's name free, with its content kept under the
        // ".damaged" name.
        Assert.False(File.Exists(CachePath));
        Assert.True(File.Exists(CachePath + ".damaged"));
        Assert.Contains(_runtime.Log.Lines, l => l.Contains("is damaged") && l.Contains("moved aside"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_reported_and_the_answer_still_used()
    {
        // A folder where the cache file should be makes the rename fail.
        Directory.CreateDirectory(CachePath);
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        source.Answer("""{"ad_frequency": 90}""");
        Frames(1);

        Assert.Equal(RemoteConfigOrigin.Remote, Assert.Single(_notices).Origin);
        Assert.Equal(90, service.GetInt("ad_frequency", 0));
        Assert.Contains(_runtime.Log.Lines, l => l.Contains("could not be cached"));
        // The failed rename must not leave its temporary file in the data folder.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp-*"));
    }

    [Fact]
    public void The_local_file_in_the_data_folder_is_the_source_when_no_address_is_given()
    {
        File.WriteAllText(_folder.File(RemoteConfigService.LocalFileName), """{"ad_frequency": 45}""");
        var service = Make();
        Assert.IsType<FileRemoteConfigSource>(service.Source);
        service.FetchConfigs();
        // The file source may finish on another thread, so this waits in real time instead of
        // ticking a fixed number of frames.
        WaitForNotice();

        // An answer from the local file counts as remote and is cached like one from the network.
        Assert.Equal(RemoteConfigOrigin.Remote, _notices[0].Origin);
        Assert.Equal(45, service.GetInt("ad_frequency", 0));
        Assert.True(File.Exists(CachePath));
    }

    [Fact]
    public void An_address_that_is_not_http_is_refused_with_a_log_line()
    {
        // A well-formed address with the wrong scheme does not throw; the service ends up with no
        // source and says why in the log.
        var service = Make(url: new Uri("file:///etc/passwd"));
        Assert.Null(service.Source);
        Assert.Contains(_runtime.Log.Lines, l => l.Contains("must be http or https"));
    }

    [Fact]
    public void The_address_in_log_lines_leaves_out_its_query()
    {
        // The query can carry a key, as it does here, so the description used for logging has to
        // stop before the question mark.
        var source = new HttpRemoteConfigSource(new Uri("https://config.example/propwash.json?key=secret"), TimeSpan.FromSeconds(1));
        Assert.Equal("https://config.example/propwash.json", source.Description);
        source.Dispose();
    }

    [Fact]
    public void The_notice_survives_scene_loads()
    {
        _runtime.Scenes.Register("A", r => r.CreateObject("a"));
        _runtime.Scenes.Register("B", r => r.CreateObject("b"));
        _runtime.Scenes.LoadSceneNow("A");
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        service.FetchConfigs();
        Frames(1);
        // The scene changes while the fetch is still open, so whatever delivers the notice must
        // outlive the objects of scene A.
        _runtime.Scenes.LoadSceneNow("B");
        source.Answer("""{"ad_frequency": 90}""");
        Frames(2);
        Assert.Equal(RemoteConfigOrigin.Remote, Assert.Single(_notices).Origin);
    }

    [Fact]
    public void A_fetch_asked_for_while_a_scene_is_built_still_gets_its_notice_after_a_load()
    {
        var source = new ManualRemoteConfigSource();
        var service = Make(source);
        // The first fetch makes the object that delivers notices, and here that happens while Boot
        // is being built. If that object belonged to Boot, loading Next would remove it and the
        // notice would never come.
        _runtime.Scenes.Register("Boot", _ => service.FetchConfigs());
        _runtime.Scenes.Register("Next", r => r.CreateObject("n"));
        _runtime.Scenes.LoadSceneNow("Boot");
        _runtime.Scenes.LoadSceneNow("Next");
        source.Answer("""{"ad_frequency": 90}""");
        Frames(2);
        Assert.Equal(RemoteConfigOrigin.Remote, Assert.Single(_notices).Origin);
    }
}
