using System.Collections;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Review;

namespace Propwash.Game.Services;

/// <summary>
/// Asks the store's review flow for its rating prompt. Whether a prompt shows is the store's decision; the game
/// gets no answer and a failed request ends silently.
/// </summary>
public sealed class InAppReview : Behaviour
{
    public void TryToRate()
    {
        Log.Info("TryToRate");
        StartCoroutine(RequestReviewInfoObject());
    }

    private IEnumerator RequestReviewInfoObject()
    {
        var manager = Runtime.Services.Get<StoreReviewFlow>();
        if (manager is null) yield break;
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewError.None || request.Result is null) yield break;
        StartCoroutine(LaunchTheInAppReviewFlow(manager, request.Result));
    }

    private static IEnumerator LaunchTheInAppReviewFlow(StoreReviewFlow manager, ReviewInfo info)
    {
        var launch = manager.LaunchReviewFlow(info);
        while (!launch.IsDone) yield return null;
    }
}
