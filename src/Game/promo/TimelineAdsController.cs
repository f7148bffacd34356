namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;

/// <summary>Asks AdMob for its adaptive banner while enabled, when the banner layout is None.</summary>
public class TimelineAdsController : Behaviour
{
    private static bool Applies() =>
        AddsCalling.Instance is { } d && !d.NoAdsPurchased() && Adds.Instance.Banner == Adds.BannerType.None;

    protected override void OnEnabled()
    {
        if (Applies()) AdmobAdsManager.Instance.RequestAdaptiveBanner();
    }

    protected override void OnDisabled()
    {
        if (Applies()) AdmobAdsManager.Instance.HideBanner();
    }
}
