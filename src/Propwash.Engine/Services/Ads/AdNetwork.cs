using Propwash.Engine.Logging;

namespace Propwash.Engine.Services.Ads;

/// <summary>
/// The desktop stand-in of a rewarded-video and interstitial ad network. It serves no ads of its own: no video is
/// ever loaded unless a test provides one (<see cref="ProvideRewardedVideo"/>) or it is made with
/// <c>standInVideos</c>, which keeps a video loaded and plays each one to the end the moment it is shown.
/// Call-backs run on the thread that caused them. The application key is checked for form and never logged.
/// </summary>
public sealed class AdNetwork(Log log, bool standInVideos = false, double standInEcpm = 0)
{
    /// <summary>Length of an application key: lowercase hexadecimal characters.</summary>
    public const int ApplicationKeyLength = 48;

    private IRewardedVideoAdListener? _rewarded;
    private IInterstitialAdListener? _interstitial;
    private bool _videoLoaded;
    private bool _videoShowing;
    private double _ecpm = standInEcpm;

    /// <summary>The ad types the network was started for; none before <see cref="Initialize"/> or after a bad key.</summary>
    public AdType Started { get; private set; }

    /// <summary>
    /// Starts the network for <paramref name="types"/>. A key that is not 48 lowercase hexadecimal characters is
    /// refused with one error line (which does not show the key); the network then serves nothing.
    /// </summary>
    public bool Initialize(string applicationKey, AdType types)
    {
        if (!IsApplicationKey(applicationKey))
        {
            log.Error($"Ad network: the application key is not {ApplicationKeyLength} lowercase hexadecimal characters; ads stay off.");
            Started = AdType.None;
            return false;
        }
        Started = types;
        log.Info($"Ad network started for {types} (desktop stand-in{(standInVideos ? ", stand-in videos" : ", no videos")}).");
        return true;
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoAdListener listener) => _rewarded = listener;

    public void SetInterstitialCallbacks(IInterstitialAdListener listener) => _interstitial = listener;

    public bool IsLoaded(AdType type) =>
        type == AdType.RewardedVideo && Started.HasFlag(AdType.RewardedVideo) && (_videoLoaded || standInVideos) && !_videoShowing;

    /// <summary>Shows a loaded ad of <paramref name="type"/>; false, after the show-failed call-back, when none is loaded.</summary>
    public bool Show(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            _interstitial?.OnInterstitialShowFailed();
            return false;
        }
        if (type != AdType.RewardedVideo) return false;
        if (!IsLoaded(AdType.RewardedVideo))
        {
            _rewarded?.OnRewardedVideoShowFailed();
            return false;
        }
        _videoLoaded = false;
        _videoShowing = true;
        _rewarded?.OnRewardedVideoShown();
        if (standInVideos) WatchToEnd(1, "stand-in");
        return true;
    }

    /// <summary>What one thousand impressions of <paramref name="type"/> are predicted to earn, in USD.</summary>
    public double GetPredictedEcpm(AdType type) => type == AdType.RewardedVideo ? _ecpm : 0;

    // ---- the stand-in's own hand, for tests ----

    /// <summary>A rewarded video arrives, predicted to earn <paramref name="ecpm"/> per thousand.</summary>
    public void ProvideRewardedVideo(double ecpm, bool isPrecache = false)
    {
        _ecpm = ecpm;
        _videoLoaded = true;
        _rewarded?.OnRewardedVideoLoaded(isPrecache);
    }

    public void FailToLoadRewardedVideo() => _rewarded?.OnRewardedVideoFailedToLoad();

    public void ExpireRewardedVideo()
    {
        _videoLoaded = false;
        _rewarded?.OnRewardedVideoExpired();
    }

    /// <summary>The pilot taps the video being shown.</summary>
    public void ClickRewardedVideo()
    {
        if (_videoShowing) _rewarded?.OnRewardedVideoClicked();
    }

    /// <summary>The video being shown plays to its end, then closes.</summary>
    public void WatchToEnd(double amount = 1, string name = "reward")
    {
        if (!_videoShowing) return;
        _rewarded?.OnRewardedVideoFinished(amount, name);
        Close(finished: true);
    }

    /// <summary>The pilot closes the video being shown before its end.</summary>
    public void CloseEarly()
    {
        if (_videoShowing) Close(finished: false);
    }

    private void Close(bool finished)
    {
        _videoShowing = false;
        _rewarded?.OnRewardedVideoClosed(finished);
    }

    private static bool IsApplicationKey(string? key)
    {
        if (key is null || key.Length != ApplicationKeyLength) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
