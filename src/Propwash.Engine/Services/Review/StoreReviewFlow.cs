using Propwash.Engine.Logging;

namespace Propwash.Engine.Services.Review;

/// <summary>
/// The desktop stand-in of the app store's in-app review flow. There is no store on the desktop, so by default
/// every request fails with <see cref="ReviewError.StoreNotFound"/>; made with <c>storeAnswers: true</c> (tests)
/// requests succeed and a launch is logged. No prompt is ever shown to the pilot.
/// </summary>
public sealed class StoreReviewFlow(Log log, bool storeAnswers = false, ReviewError failure = ReviewError.StoreNotFound)
{
    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public ReviewOperation RequestReviewFlow()
    {
        Requests++;
        return storeAnswers ? new ReviewOperation(ReviewError.None, new ReviewInfo()) : new ReviewOperation(failure, null);
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Launches++;
        log.Info("Review flow launched (desktop stand-in: no prompt is shown).");
        return new ReviewOperation(ReviewError.None, null);
    }
}
