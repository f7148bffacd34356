/*
 * Opening the area clears the manager's clean-up flags and requests a native ad; closing it sets
 * them, hides the ads and starts the manager's timed reset. Neither does anything without a
 * dispatcher or after a no-ads purchase.
 */
namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;

/// <summary>Marks a native-ad area: while enabled, a native banner (network or in-house) is asked for.</summary>
public class NativeAdsController : Behaviour
{
    protected override void OnEnabled()
    {
        var dispatcher = AddsCalling.Instance;
        if (dispatcher is null || dispatcher.NoAdsPurchased()) return;
        var manager = NativeAdsManager.Instance;
        // Must precede the requests: on reopening within 5 s of a close, the manager's OnFrame
        // could otherwise hide the window requested here.
        if (manager) { manager.CheckBanner = false; manager.CheckNative = false; }
        dispatcher.ShowNativeAd();
        if (Adds.Instance.Banner == Adds.BannerType.None) IH_AdsManager.Instance?.SmartBanner.ShowAd();
    }

    protected override void OnDisabled()
    {
        var dispatcher = AddsCalling.Instance;
        if (dispatcher is null || dispatcher.NoAdsPurchased()) return;
        var manager = NativeAdsManager.Instance;
        if (manager) { manager.CheckBanner = true; manager.CheckNative = true; }
        dispatcher.HideNativeBanner();
        if (Adds.Instance.Banner == Adds.BannerType.None) IH_AdsManager.Instance?.SmartBanner.HideInhouseAd();
        if (manager) manager.Reset();
    }
}
