/*
 * Closing a native-ad area sets the two check flags and calls Reset. While a flag is up, OnFrame
 * watches for its in-house window, hides it once and drops the flag. ResetAfter drops whatever
 * flags remain, so later windows are left alone.
 */
namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;

/// <summary>
/// The shared banner switch (<see cref="CanShowBanner"/>) and, for 5 s after a native-ad area
/// closes, the clean-up of an in-house native or smart-banner window that a late fall-back brings up.
/// </summary>
public class NativeAdsManager : Behaviour
{
    public bool CheckBanner { get; set; }
    public bool CheckNative { get; set; }
    public bool CanShowBanner { get; set; } = true;

    private Routine? resetRoutine;
    private static NativeAdsManager? instance;

    public static NativeAdsManager Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<NativeAdsManager>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnFrame()
    {
        if (!CheckBanner && !CheckNative) return;
        var registry = IH_AdsManager.Instance;
        if (registry is null) return;
        // The smart banner is hidden only under layout None, the same condition under which
        // NativeAdsController asks for it.
        if (CheckBanner && Adds.Instance.Banner == Adds.BannerType.None && Showing(registry.SmartBanner))
        {
            registry.SmartBanner.HideInhouseAd();
            CheckBanner = false;
        }
        if (CheckNative && Showing(registry.Native))
        {
            registry.Native.HideInhouseAd();
            CheckNative = false;
        }
    }

    private static bool Showing(CrossPromoController? window) => window && window!.PromoWindow && window.PromoWindow.ActiveInHierarchy;

    public void Reset()
    {
        // Restarts the countdown: closes at 0 s and 3 s clear the flags at 8 s, not 5 s.
        StopRoutine(resetRoutine);
        resetRoutine = StartRoutine(ResetAfter());
    }

    private IEnumerator<object?> ResetAfter()
    {
        // Real time, because PauseOnShow can slow game time to 0.0001, where 5 game seconds would
        // take 50,000 real ones.
        yield return new WaitRealSeconds(5f);
        CheckBanner = false;
        CheckNative = false;
    }
}
