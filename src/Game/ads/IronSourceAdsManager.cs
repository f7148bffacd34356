/*
 * Connects LevelPlay's interstitials, rewarded videos and banner to the game. Init subscribes to
 * the SDK's events, waits for the ad IDs and then starts the SDK; InitCompleted triggers the first
 * LoadAds. Closed ads, failed shows and an unavailable rewarded video call LoadAds again, which
 * restarts one shared routine. Banners take a separate path: ShowBanner requests one, and the load
 * events decide whether the in-house banners are hidden or shown in its place.
 */
namespace HazardRide.Game.Ads;

using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;

/// <summary>
/// The ironSource LevelPlay adapter: interstitials, rewarded videos and the top banner. It starts
/// only once the ad-ID descriptor has been dealt with (so it starts with the downloaded key), passes
/// the app's pause state on to the SDK, and logs every SDK event.
/// </summary>
public class IronSourceAdsManager : Behaviour, IAdsInterface
{
    public Routine? LoadingCoroutine;

    private static IronSourceAdsManager? instance;

    public static IronSourceAdsManager Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<IronSourceAdsManager>();
            return instance!;
        }
    }

    private static LevelPlayNetwork Sdk => AdNetworks.Current.LevelPlay;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    /// <summary>
    /// The event is static, so it would hold on to this object and keep calling it after it is
    /// disabled; OnDisabled must therefore remove the same handler.
    /// </summary>
    protected override void OnEnabled() => AddsCalling.onGamePaused += OnAplicationPaused;
    protected override void OnDisabled() => AddsCalling.onGamePaused -= OnAplicationPaused;

    protected override void OnStart() => StartRoutine(Init());

    private IEnumerator<object?> Init()
    {
        // On a device short of memory nothing is subscribed or started, though pause changes are
        // still passed on through the OnEnabled hook.
        if (!Adds.Instance.HaveMemory) yield break;
        Subscribe();
        Sdk.PauseGameWhileAdShows = true;
        // With no descriptor link there is nothing to wait for but a fixed 2 s. With one, start-up
        // is held for as long as Is_JsonLoaded stays false, because the app key below is read only
        // after this wait.
        if (string.IsNullOrEmpty(AddIds.JsonLink)) yield return new WaitRealSeconds(2f);
        else yield return new WaitUntil(() => AdsProvider.Is_JsonLoaded);
        Log.Info("LevelPlay: checking the integration");
        Validate_IronSource();
        Log.Info("LevelPlay: engine version " + Sdk.EngineVersion);
        Log.Info("LevelPlay: initialising");
        Sdk.Init(AddIds.IronSourceAppKey);
    }

    /// <summary>
    /// Must run once, and before Sdk.Init: a second call would add every handler again and claim
    /// each reward twice, and a later one could miss InitCompleted.
    /// </summary>
    private void Subscribe()
    {
        var s = Sdk;
        s.InitCompleted += () => { Log.Info("LevelPlay: SdkInitializationCompletedEvent"); LoadAds(); };
        s.ImpressionDataReady += data => { Log.Info("LevelPlay: ImpressionDataReadyEvent ToString(): " + data); Log.Info("LevelPlay: ImpressionDataReadyEvent allData: " + data); };

        s.RewardedOpened += info => Log.Info("LevelPlay: RewardedVideoOnAdOpenedEvent With AdInfo " + info);
        s.RewardedClosed += info => { Log.Info("LevelPlay: RewardedVideoOnAdClosedEvent With AdInfo " + info); LoadAds(); };
        s.RewardedAvailable += info => Log.Info("LevelPlay: RewardedVideoOnAdAvailable With AdInfo " + info);
        // May arrive close to a close event that also calls LoadAds; the restart there folds the
        // two into one round.
        s.RewardedUnavailable += () => { Log.Info("LevelPlay: RewardedVideoOnAdUnavailable"); LoadAds(); };
        s.RewardedShowFailed += (error, info) => { Log.Info("LevelPlay: RewardedVideoAdOpenedEvent With Error " + error + " And AdInfo " + info); LoadAds(); };
        s.RewardedRewarded += (placement, info) => { Log.Info("LevelPlay: RewardedVideoOnAdRewardedEvent With Placement " + placement + " And AdInfo " + info); AddsCalling.Instance.ClaimReward(); };
        s.RewardedClicked += info => Log.Info("LevelPlay: RewardedVideoOnAdClickedEvent With AdInfo " + info);

        s.InterstitialReady += info => Log.Info("LevelPlay: InterstitialOnAdReadyEvent With AdInfo " + info);
        // A failed load is only logged. The next request comes with the next LoadAds call, for
        // example when a rewarded video closes.
        s.InterstitialLoadFailed += error => Log.Info("LevelPlay: InterstitialOnAdLoadFailed With Error " + error);
        s.InterstitialOpened += info => Log.Info("LevelPlay: InterstitialOnAdOpenedEvent With AdInfo " + info);
        s.InterstitialClicked += info => Log.Info("LevelPlay: InterstitialOnAdClickedEvent With AdInfo " + info);
        s.InterstitialShowSucceeded += info => Log.Info("LevelPlay: InterstitialOnAdShowSucceededEvent With AdInfo " + info);
        s.InterstitialShowFailed += (error, info) => { Log.Info("LevelPlay: InterstitialOnAdShowFailedEvent With Error " + error + " And AdInfo " + info); LoadAds(); };
        s.InterstitialClosed += info => { Log.Info("LevelPlay: InterstitialOnAdClosedEvent With AdInfo " + info); LoadAds(); };

        // Either in-house banner may be standing in for the network's, so both are hidden once a
        // real one has loaded.
        s.BannerLoaded += info =>
        {
            Log.Info("LevelPlay: BannerOnAdLoadedEvent With AdInfo " + info);
            IH_AdsManager.Instance.TopBanner.HideInhouseAd();
            IH_AdsManager.Instance.SmartBanner.HideInhouseAd();
        };
        s.BannerLoadFailed += error =>
        {
            Log.Info("LevelPlay: BannerOnAdLoadFailedEvent With Error " + error);
            // The in-house banner steps in only while ShowFailOverBanner is set; otherwise the
            // failure ends with the log line.
            if (AddsCalling.Instance.ShowFailOverBanner) AddsCalling.Instance.ShowInHouseBanner();
        };
        s.BannerClicked += info => Log.Info("LevelPlay: BannerOnAdClickedEvent With AdInfo " + info);
        s.BannerScreenPresented += info => Log.Info("LevelPlay: BannerOnAdScreenPresentedEvent With AdInfo " + info);
        s.BannerScreenDismissed += info => Log.Info("LevelPlay: BannerOnAdScreenDismissedEvent With AdInfo " + info);
        s.BannerLeftApplication += info => Log.Info("LevelPlay: BannerOnAdLeftApplicationEvent With AdInfo " + info);
    }

    public bool IsInterstitialLoaded() => Sdk.IsInterstitialReady();

    public void ShowInterstitial()
    {
        if (Sdk.IsInterstitialReady()) Sdk.ShowInterstitial();
    }

    public bool IsRewardedLoaded() => Sdk.IsRewardedVideoAvailable();

    public void ShowRewarded()
    {
        if (Sdk.IsRewardedVideoAvailable()) Sdk.ShowRewardedVideo();
    }

    /// <summary>
    /// The current banner is hidden before the type is looked at, so a type other than the two
    /// below ends with no new banner requested.
    /// </summary>
    public void ShowBanner()
    {
        AddsCalling.Instance.HideBanner();
        AdSize size;
        switch (Adds.Instance.Banner)
        {
            case Adds.BannerType.TopBanner:
                // A 2400 x 1080 screen has a whole-number side ratio of 2 and counts as a phone,
                // so it gets Banner. At 2048 x 1536 the ratio is 1, and with 264 dpi the diagonal
                // is about 9.7 inches, so it gets Large. An unknown dpi gives a diagonal of 0,
                // which counts as a phone.
                size = DeviceTypeChecker.GetDeviceType() == DeviceTypeChecker.ENUM_Device_Type.Phone ? AdSize.Banner : AdSize.Large;
                break;
            case Adds.BannerType.SmartBanner:
                size = AdSize.AnchoredAdaptive(1280);
                break;
            default:
                return;
        }
        Sdk.LoadBanner(size, AdPosition.Top);
    }

    public void HideBanner() => Sdk.DestroyBanner();

    public void LoadAds()
    {
        StopRoutine(LoadingCoroutine);
        LoadingCoroutine = StartRoutine(LoadingAds());
    }

    /// <summary>
    /// Missing ads are requested at 0.5 s and app-open ads allowed at 1 s, counted from the latest
    /// LoadAds. A new call at 0.7 s starts over: readiness is checked again at 1.2 s and the flag
    /// is set at 1.7 s.
    /// </summary>
    private IEnumerator<object?> LoadingAds()
    {
        ClearMemory();
        yield return new WaitSeconds(0.5f);
        if (Adds.Instance.HaveMemory)
        {
            if (!Sdk.IsInterstitialReady()) Sdk.LoadInterstitial();
            if (!Sdk.IsRewardedVideoAvailable()) Sdk.LoadRewardedVideo();
        }
        // This wait and the flag lie outside the memory test, so CanShowAppOpen comes back even
        // when no load was requested.
        yield return new WaitSeconds(0.5f);
        AddsCalling.Instance.CanShowAppOpen = true;
    }

    public void OnAplicationPaused(bool isPaused)
    {
        Log.Info("LevelPlay: application paused = " + isPaused);
        Sdk.OnApplicationPause(isPaused);
    }

    public void Validate_IronSource() => Log.Info(Sdk.ValidateIntegration());

    public void ClearMemory() => AdsManager.Unload_Resources();
}
