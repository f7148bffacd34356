/*
 * Runs interstitial, rewarded and app-open ads through one MAX network object. Init waits, then
 * starts the SDK, and its SdkInitialized event hooks up each format's events and asks for a first
 * ad. From then on hidden ads and failed shows lead to LoadAds, which restarts one shared routine
 * that fills whichever formats are not ready. Loading is gated on Adds.HaveMemory, and rewards go
 * out through AddsCalling.
 */
namespace HazardRide.Game.Ads;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;

/// <summary>
/// The AppLovin MAX adapter: interstitial, rewarded and app-open ads, started 3 s after launch and
/// only on devices with enough memory. Readiness is asked of the SDK by ad unit; every hidden or
/// failed show reloads.
/// </summary>
public class AppLovinAdsManager : Behaviour, IAdsInterface
{
    public bool ShowDebug;
    public Routine? LoadingCoroutine;

    private static AppLovinAdsManager? instance;

    public static AppLovinAdsManager Instance
    {
        get
        {
            // Covers callers that arrive before OnCreate has run. The `!` only quiets the
            // compiler: if the search finds nothing, the caller gets null.
            if (!instance) instance = Scenes.FindFirst<AppLovinAdsManager>();
            return instance!;
        }
    }

    private static MaxNetwork Sdk => AdNetworks.Current.Max;
    private static bool HaveMemory => Adds.Instance.HaveMemory;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => StartRoutine(Init());

    private IEnumerator<object?> Init()
    {
        yield return new WaitRealSeconds(3f);
        if (!HaveMemory) yield break;
        // Subscribed before InitializeSdk so that the event cannot be missed. The three methods
        // add handlers on every call, so running them twice would claim each reward twice.
        Sdk.SdkInitialized += _ =>
        {
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeAppOpen();
        };
        Sdk.SetSdkKey(SdkKeyManager.GetSdkObject().ApplovinSdkKey);
        Sdk.InitializeSdk();
        Logger("Initializing");
    }

    public void InitializeInterstitialAds()
    {
        var e = Sdk.Interstitial;
        e.Loaded += _ => Log.Info("Loaded Inter");
        e.LoadFailed += (_, error) => Log.Info(error);
        e.DisplayFailed += (_, _) => LoadAds();
        e.Hidden += _ => LoadAds();
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        var e = Sdk.Rewarded;
        e.Loaded += _ => Log.Info("Loaded Rewarded");
        e.LoadFailed += (_, error) => Log.Info(error);
        e.Hidden += _ => LoadAds();
        e.DisplayFailed += (_, _) => LoadAds();
        // The reward hangs on this event, not on Hidden, so an ad closed without earning one only
        // reloads.
        e.ReceivedReward += (_, _) => AddsCalling.Instance.ClaimReward();
        LoadRewardedAd();
    }

    public void InitializeAppOpen()
    {
        var e = Sdk.AppOpen;
        e.Loaded += _ => Logger("Loaded AppOpen");
        e.LoadFailed += (_, error) => Logger(error);
        e.Hidden += _ => LoadAds();
        e.DisplayFailed += (_, _) => LoadAds();
        LoadAppOpenAd();
    }

    public bool IsInterstitialLoaded() => Sdk.IsReady(AdFormat.Interstitial, AddIds.AppLovinInterstitialId);

    public void ShowInterstitial()
    {
        if (IsInterstitialLoaded()) Sdk.Show(AdFormat.Interstitial, AddIds.AppLovinInterstitialId);
    }

    public bool IsRewardedLoaded() => Sdk.IsReady(AdFormat.Rewarded, AddIds.AppLovinRVId);

    /// <summary>
    /// Does nothing when no ad is ready and gives the caller no sign of it, so ask IsRewardedLoaded
    /// first.
    /// </summary>
    public void ShowRewarded()
    {
        if (HaveMemory && IsRewardedLoaded()) Sdk.Show(AdFormat.Rewarded, AddIds.AppLovinRVId);
    }

    public bool IsAppOpenAdAvailable() => Sdk.IsReady(AdFormat.AppOpen, AddIds.AppLovinAOId);

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable()) Sdk.Show(AdFormat.AppOpen, AddIds.AppLovinAOId);
        else LoadAds();
    }

    public void LoadInterstitial()
    {
        if (HaveMemory && !IsInterstitialLoaded()) Sdk.Load(AdFormat.Interstitial, AddIds.AppLovinInterstitialId);
    }

    public void LoadRewardedAd()
    {
        if (HaveMemory && !IsRewardedLoaded()) Sdk.Load(AdFormat.Rewarded, AddIds.AppLovinRVId);
    }

    /// <summary>
    /// Does not test memory itself; Init and LoadingAds do so before this is reached.
    /// </summary>
    public void LoadAppOpenAd()
    {
        if (!IsAppOpenAdAvailable()) Sdk.Load(AdFormat.AppOpen, AddIds.AppLovinAOId);
    }

    /// <summary>
    /// Restarting the routine merges bursts: with calls at 0 s and 0.4 s, the first is stopped and
    /// a single round of loads goes out at about 1.4 s.
    /// </summary>
    public void LoadAds()
    {
        StopRoutine(LoadingCoroutine);
        LoadingCoroutine = StartRoutine(LoadingAds());
    }

    private IEnumerator<object?> LoadingAds()
    {
        ClearMemory();
        yield return new WaitSeconds(1f);
        if (HaveMemory)
        {
            if (!IsInterstitialLoaded()) LoadInterstitial();
            if (!IsRewardedLoaded()) LoadRewardedAd();
            if (!IsAppOpenAdAvailable()) LoadAppOpenAd();
        }
        // Stands outside the memory test, so app-open ads are allowed again even when nothing was
        // loaded.
        AddsCalling.Instance.CanShowAppOpen = true;
    }

    public void OpenDebugger() => Sdk.ShowMediationDebugger();

    public void Logger(string text)
    {
        if (ShowDebug) Log.Info(text);
    }

    public void ClearMemory() => AdsManager.Unload_Resources();
}
