/*
 * Checks when a review is requested from the store and when its flow is launched, on a lone
 * InAppReview component and inside a loaded location. StoreReviewFlow counts requests and launches
 * and is put in the runtime's services before a rating is tried. The runtime is stepped before
 * launches are read.
 */
using Propwash.Engine;
using Propwash.Engine.Services.Review;
using Propwash.Game.Services;
using Propwash.Game.Tests.GameFlow;

namespace Propwash.Game.Tests.Services;

public sealed class InAppReviewTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_request_that_the_store_answers_launches_the_flow_and_a_failed_one_ends_silently(bool storeAnswers, int launches)
    {
        using var runtime = new Runtime();
        var store = new StoreReviewFlow(runtime.Log, storeAnswers);
        runtime.Services.Set(store);
        var review = runtime.CreateObject("Review").AddComponent<InAppReview>();

        review.TryToRate();
        runtime.Advance(0.1);

        Assert.Equal(1, store.Requests);
        Assert.Equal(launches, store.Launches);
        Assert.Equal("TryToRate", runtime.Log.Lines[0]);
        Assert.Empty(runtime.Log.Errors);
        // The launch count is also the expected number of log lines: one when the store answers,
        // none when it fails.
        Assert.Equal(launches, runtime.Log.Lines.Count(l => l.StartsWith("Review flow launched", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_location_has_its_own_review_prompt_and_the_same_ad_manager()
    {
        using var runtime = LocationRig.Load();
        runtime.Tick(1f / 60f);
        var ads = runtime.FindObjectOfType<AdsManager>();
        // Loads the same scene a second time. Inactive objects are searched too, so a prompt left
        // over from the first load would break the single match, while the ad manager must be the
        // very instance found before.
        Assert.True(runtime.Scenes.LoadSceneNow(LocationRig.SceneName));
        runtime.Tick(1f / 60f);
        var reviews = new List<InAppReview>();
        runtime.FindObjectsOfType(reviews, includeInactive: true);
        Assert.Single(reviews);
        var allAds = new List<AdsManager>();
        runtime.FindObjectsOfType(allAds, includeInactive: true);
        Assert.Same(ads, Assert.Single(allAds));
        Assert.Same(ads, runtime.Game().adsManager);
    }

    [Fact]
    public void Returning_to_the_drone_asks_for_a_rating_only_with_a_remote_configuration_and_after_the_start()
    {
        using var runtime = LocationRig.Load();
        var store = new StoreReviewFlow(runtime.Log, storeAnswers: true);
        runtime.Services.Set(store);
        var game = runtime.Game();
        Assert.NotNull(game.inAppReview);
        runtime.Advance(0.5);
        Assert.NotNull(game.adsManager);

        game.ReturnToDrones();
        // No RemoteConfigsManager exists yet, so no request goes out. Adding one is the only
        // change before the second call, which does send it.
        Assert.Equal(0, store.Requests);

        runtime.CreateObject("Remote configuration").AddComponent<RemoteConfigsManager>();
        game.ReturnToDrones();
        runtime.Tick(1f / 60f);
        Assert.Equal(1, store.Requests);
        Assert.Equal(1, store.Launches);
    }
}
