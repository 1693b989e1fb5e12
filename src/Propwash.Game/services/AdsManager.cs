using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Ads;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Game.Services;

/// <summary>
/// Starts the ad network at its first frame, shows rewarded videos on request and gives the caller's reward when
/// a video was watched to the end; interstitial requests always answer false. Kept across scene loads.
/// </summary>
public sealed class AdsManager : Behaviour, IAdFrequencyReceiver, IRewardedVideoAdListener, IInterstitialAdListener
{
    /// <summary>Seconds between ads; set by the remote configuration, not used by <see cref="Show"/>.</summary>
    public int ad_frequency = 60;

    /// <summary>The reward of the last rewarded-video request, until it is given.</summary>
    public Action? reward;

    /// <summary>The caller's note stored with the last request.</summary>
    public string extraInfo = "";

    private AdNetwork? _network;

    public void SetAdFrequency(int adFrequency) => ad_frequency = adFrequency;

    public override void Start()
    {
        SceneObject.KeepAcrossLoads();
        _network = Runtime.Services.Get<AdNetwork>();
        if (_network is null) return;
        _network.Initialize(AdNetworkSettings.ApplicationKey, AdType.Interstitial | AdType.RewardedVideo);
        _network.SetRewardedVideoCallbacks(this);
        _network.SetInterstitialCallbacks(this);
    }

    /// <summary>Shows nothing and answers false, whatever is asked; callers rely on the false.</summary>
    public bool Show(bool showAnywayWithoutOverwritingTimer) => false;

    /// <summary>Shows a rewarded video when one is loaded; without one nothing happens and no reward is given.</summary>
    public void ShowRewardedVideo(Action reward, string extraInfo)
    {
        if (_network is null || !_network.IsLoaded(AdType.RewardedVideo)) return;
        this.reward = reward;
        this.extraInfo = extraInfo ?? "";
        _network.Show(AdType.RewardedVideo);
    }

    public void OnRewardedVideoLoaded(bool isPrecache) => Log.Info("Video loaded");
    public void OnRewardedVideoFailedToLoad() => Log.Info("Video failed");
    public void OnRewardedVideoShowFailed() => Log.Info("Video show failed");
    public void OnRewardedVideoShown() => Log.Info("Video shown");
    public void OnRewardedVideoClicked() => Log.Info("Video clicked");
    public void OnRewardedVideoClosed(bool finished) => Log.Info("Video closed");
    public void OnRewardedVideoExpired() => Log.Info("Video expired");

    /// <summary>The one call-back that earns the reward; the reward is cleared as it is given, so one video gives one reward.</summary>
    public void OnRewardedVideoFinished(double amount, string name)
    {
        var given = reward;
        reward = null;
        given?.Invoke();
        double ecpm = _network?.GetPredictedEcpm(AdType.RewardedVideo) ?? 0;
        Runtime.Services.Get<AnalyticsService>()?.LogAdImpression("Rewarded", ecpm / 1000, "USD");
    }

    public void OnInterstitialLoaded(bool isPrecache) => Log.Info("Interstitial loaded");
    public void OnInterstitialFailedToLoad() => Log.Info("Interstitial failed");
    public void OnInterstitialShowFailed() => Log.Info("Interstitial show failed");
    public void OnInterstitialShown() => Log.Info("Interstitial opened");
    public void OnInterstitialClosed() => Log.Info("Interstitial closed");
    public void OnInterstitialClicked() => Log.Info("Interstitial clicked");
    public void OnInterstitialExpired() => Log.Info("Interstitial expired");
}
