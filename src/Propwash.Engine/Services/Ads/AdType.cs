namespace Propwash.Engine.Services.Ads;

/// <summary>The kinds of ad an ad network is started for; combine with |.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}
