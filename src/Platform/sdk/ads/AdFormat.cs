namespace HazardRide.Platform.Sdk.Ads;

/// <summary>The kinds of ad the network stand-ins serve.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
    Banner,
    NativeBanner,
}
