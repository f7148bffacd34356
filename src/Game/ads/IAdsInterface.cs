namespace HazardRide.Game.Ads;

/// <summary>A mediated network as the dispatcher asks it for interstitials and rewarded ads.</summary>
public interface IAdsInterface
{
    bool IsInterstitialLoaded();
    void ShowInterstitial();
    bool IsRewardedLoaded();
    void ShowRewarded();
}
