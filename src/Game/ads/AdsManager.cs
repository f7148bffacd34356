namespace HazardRide.Game.Ads;

using HazardRide.Game.Services;
using HazardRide.Platform.Core;

/// <summary>
/// The one door from the game's screens to ads and analytics. Every forwarding call swallows any
/// failure beneath it (a missing dispatcher included), so a screen that asks for an ad always goes
/// on with its own work.
/// </summary>
public static class AdsManager
{
    public static void Interstitial_Ad() => Guard(() => AddsCalling.Instance.ShowAds());

    public static void Rewarded_Ad(Action? m_Reward = null) => Guard(() => AddsCalling.Instance.ShowRewardedAds(m_Reward));

    public static void Analytics(string str) => Guard(() => KiroAnalytics.Instance.LogScreen(str));

    public static void Rate_Us() => Guard(() => AddsCalling.Instance.ShowRating());

    /// <summary>The rate dialog: always, or (with <paramref name="hasProbility"/>) on about every second call.</summary>
    public static void ShowNativeRating(bool hasProbility) => Guard(() =>
    {
        if (!hasProbility || RandomSource.Value < 0.5f) AddsCalling.Instance.ShowNativeRating();
    });

    /// <summary>True when a uniform draw in [0, 1] is below <paramref name="val"/>.</summary>
    public static bool ProbabilityCheck(float val) => RandomSource.Value < val;

    public static void MoreGames() => Guard(() => AddsCalling.Instance.MoreGames());

    /// <summary>A full collection, so what finished ads held is given back; run in the background so the frame does not stall for it.</summary>
    public static void Unload_Resources() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception) { }
    }
}
