namespace Propwash.Engine.Services.Ads;

/// <summary>The ad network's rewarded-video call-backs. The desktop stand-in delivers them on the calling thread.</summary>
public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoShown();
    void OnRewardedVideoClicked();

    /// <summary>The video went away; <paramref name="finished"/> tells whether it was watched to the end.</summary>
    void OnRewardedVideoClosed(bool finished);

    /// <summary>The video was watched to the end: the one call-back that earns the reward.</summary>
    void OnRewardedVideoFinished(double amount, string name);
    void OnRewardedVideoExpired();
}
