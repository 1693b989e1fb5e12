/*
 * Drives AdsManager through an AdNetwork whose videos the tests load, show, close and finish by
 * hand. The constructor registers the network and the analytics before the scene creates the
 * manager, then ticks once so that it can start. From there a test asks for a video with a reward,
 * plays the network's side and reads the outcome from the reward, the analytics events and the
 * log. The rule running through them is that a reward is given only for a video watched to its
 * end, and once.
 */
using Propwash.Engine;
using Propwash.Engine.Services.Ads;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.Services;

namespace Propwash.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly AnalyticsService _analytics = new();
    private readonly AdNetwork _network;
    private readonly AdsManager _ads;

    public AdsManagerTests()
    {
        _network = new AdNetwork(_runtime.Log);
        _runtime.Services.Set(_network);
        _runtime.Services.Set(_analytics);
        _runtime.Scenes.Register("Location", r => r.CreateObject("Ads").AddComponent<AdsManager>());
        _runtime.Scenes.Register("Other", r => r.CreateObject("Floor"));
        _runtime.Scenes.LoadSceneNow("Location");
        _ads = _runtime.FindObjectOfType<AdsManager>()!;
        _runtime.Tick(1f / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Keeps only the impression events, so other analytics events do not disturb the tests that
    /// expect none.
    /// </summary>
    private List<string> Impressions() => _analytics.Events.Where(e => e.Name == AnalyticsService.AdImpressionEvent).Select(e => e.Name).ToList();

    [Fact]
    public void The_network_starts_with_the_build_key_for_both_ad_types_the_key_is_never_logged_and_the_manager_outlives_its_scene()
    {
        Assert.Equal(48, AdNetworkSettings.ApplicationKey.Length);
        // Shows that the manager started the network during the set-up, for both types, since no
        // test code calls Initialize here.
        Assert.Equal(AdType.Interstitial | AdType.RewardedVideo, _network.Started);
        Assert.DoesNotContain(_runtime.Log.Lines, l => l.Contains(AdNetworkSettings.ApplicationKey, StringComparison.Ordinal));

        _runtime.Scenes.LoadSceneNow("Other");
        // The same instance is found after a change of scene, not a new one: the second scene
        // creates no manager of its own.
        Assert.Same(_ads, _runtime.FindObjectOfType<AdsManager>());
    }

    [Fact]
    public void A_key_of_the_wrong_form_is_refused_without_showing_it()
    {
        using var runtime = new Runtime();
        var network = new AdNetwork(runtime.Log);
        // This key has 48 characters like the accepted one, so its length cannot be the reason for
        // refusing it.
        Assert.False(network.Initialize("0123456789ABCDEF0123456789abcdef0123456789abcdef", AdType.RewardedVideo));
        Assert.Equal(AdType.None, network.Started);
        // One error is expected, and it must not repeat even the start of the key that was given.
        Assert.DoesNotContain("0123456789ABCDEF", Assert.Single(runtime.Log.Errors));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_answers_false_and_changes_nothing(bool anyway)
    {
        int lines = _runtime.Log.Lines.Count;
        Assert.False(_ads.Show(anyway));
        // Counting lines before and after shows that the call is silent as well as without effect.
        Assert.Equal(lines, _runtime.Log.Lines.Count);
        Assert.Null(_ads.reward);
    }

    [Fact]
    public void Without_a_loaded_video_a_request_does_nothing_and_gives_no_reward()
    {
        int given = 0;
        _ads.ShowRewardedVideo(() => given++, "");
        Assert.Null(_ads.reward);
        // With no video shown there is nothing to finish, so this must not reach the reward that
        // was asked for.
        _network.WatchToEnd();
        Assert.Equal(0, given);
        Assert.Empty(Impressions());
    }

    [Fact]
    public void Of_two_requests_in_a_row_only_the_second_reward_is_given_once_and_the_impression_is_logged_after_it()
    {
        var given = new List<string>();
        _network.ProvideRewardedVideo(ecpm: 12.5);
        _ads.ShowRewardedVideo(() => given.Add("first"), "one");
        // Closing the first video early has to drop its reward; if it stayed, the second video's
        // end could pay for both.
        _network.CloseEarly();
        _network.ProvideRewardedVideo(ecpm: 12.5);
        _ads.ShowRewardedVideo(() =>
        {
            given.Add("second");
            // Checked inside the reward itself, which is the only moment that shows the order: the
            // impression must not be logged yet.
            Assert.Empty(Impressions());
        }, "two");
        Assert.Equal("two", _ads.extraInfo);
        _network.WatchToEnd(5, "coins");

        Assert.Equal(["second"], given);
        Assert.Null(_ads.reward);
        var impression = Assert.Single(_analytics.Events, e => e.Name == AnalyticsService.AdImpressionEvent);
        // The parameters are split by type: the texts are compared here in order, the number
        // separately below because it needs a tolerance.
        Assert.Equal([("ad_format", "Rewarded"), ("currency", "USD")], impression.Parameters.Where(p => !p.IsNumber).Select(p => (p.Name, p.Text!)));
        // The eCPM is the price of a thousand impressions, so one is worth 12.5 / 1000 = 0.0125.
        Assert.Equal(0.0125, impression.Parameters.Single(p => p.Name == "value").Number, 12);

        // A finished call-back without a fresh request gives nothing more.
        _ads.OnRewardedVideoFinished(1, "again");
        // The reward was cleared when it was given, so a repeated call-back finds nothing to pay
        // out.
        Assert.Equal(["second"], given);
    }

    [Fact]
    public void A_video_closed_before_its_end_writes_its_line_and_gives_nothing()
    {
        int given = 0;
        _network.ProvideRewardedVideo(ecpm: 3);
        _ads.ShowRewardedVideo(() => given++, "");
        _network.ClickRewardedVideo();
        _network.CloseEarly();

        Assert.Equal(0, given);
        Assert.Empty(Impressions());
        // Only the lines about the video are kept, in the order they were written, so the test
        // also fixes the order of the call-backs.
        var lines = _runtime.Log.Lines.Where(l => l.StartsWith("Video", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Video loaded", "Video shown", "Video clicked", "Video closed"], lines);
    }

    [Fact]
    public void Every_call_back_writes_its_line()
    {
        // Called through the listener interfaces, the way a network would reach the manager, and
        // without any video having been loaded.
        IRewardedVideoAdListener video = _ads;
        IInterstitialAdListener interstitial = _ads;
        // Lines written during the set-up are skipped by their count, so exactly the ten
        // call-backs below are compared.
        int from = _runtime.Log.Lines.Count;
        video.OnRewardedVideoFailedToLoad();
        video.OnRewardedVideoShowFailed();
        video.OnRewardedVideoExpired();
        interstitial.OnInterstitialLoaded(true);
        interstitial.OnInterstitialFailedToLoad();
        interstitial.OnInterstitialShowFailed();
        interstitial.OnInterstitialShown();
        interstitial.OnInterstitialClosed();
        interstitial.OnInterstitialClicked();
        interstitial.OnInterstitialExpired();
        Assert.Equal(
        [
            "Video failed", "Video show failed", "Video expired", "Interstitial loaded", "Interstitial failed", "Interstitial show failed",
            "Interstitial opened", "Interstitial closed", "Interstitial clicked", "Interstitial expired",
        ], _runtime.Log.Lines.Skip(from));
    }

    [Fact]
    public void Stand_in_videos_play_to_the_end_when_shown()
    {
        using var runtime = new Runtime();
        var network = new AdNetwork(runtime.Log, standInVideos: true, standInEcpm: 2);
        runtime.Services.Set(network);
        var ads = runtime.CreateObject("Ads").AddComponent<AdsManager>();
        runtime.Tick(1f / 60f);
        int given = 0;
        ads.ShowRewardedVideo(() => given++, "");
        ads.ShowRewardedVideo(() => given++, "");
        // No tick runs between the requests, so each video must have finished within its own call.
        // That is also why the first reward is paid here and not replaced by the second.
        Assert.Equal(2, given);
    }
}
