/*
 * Turns ad SDK callbacks into slot fields and flags that can be polled before an ad is shown.
 * OnStart leads through consent to InitializeGoogleMobileAds, whose success callback requests the
 * first full-screen ads. From then on the cycle is a Show method, the ad's Closed or FailedToShow
 * event, then LoadAds, whose delayed LoadingAds routine refills the slots that are not ready.
 * Banners stand outside that cycle: each request creates a view, subscribes to its events and
 * loads it, and a failure can lead to a substitute banner. The callbacks write plain fields
 * without locks, relying on Initialize asking for main-thread events.
 */
namespace HazardRide.Game.Ads;

using HazardRide.Game.Promo;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Consent;

/// <summary>
/// The AdMob adapter: gathers consent, starts the SDK, keeps one ad loaded in each of the two
/// interstitial slots, the rewarded, rewarded-interstitial and app-open slots, serves the top,
/// adaptive and native banners, reloads after every close or failure, and tells the dispatcher
/// about rewards and banner failures. Low-memory devices get interstitials and app-open ads only.
/// </summary>
public class AdmobAdsManager : Behaviour
{
    /// <summary>
    /// Gates the messages sent through AdmobLog only; consent and SDK start-up messages go straight
    /// to Log and appear regardless.
    /// </summary>
    public bool ShowDebug;
    /// <summary>
    /// Handle of the latest reload routine, kept so that LoadAds can stop it before starting
    /// another.
    /// </summary>
    public Routine? LoadingCoroutine;
    /// <summary>SDK start: null not started (or failed), false started, true done.</summary>
    public static bool? _isInitialized;
    public bool BannerShowing;
    public BannerView? bannerView;
    public BannerView? AdaptivebannerView;
    public BannerView? NativebannerView;
    public FullScreenAd? interstitial;
    public FullScreenAd? secondinterstitial;
    /// <summary>
    /// Turns true when a load succeeds and false again as soon as the ad opens, so an ad on screen
    /// already counts as used up and LoadingAds will ask for a new one.
    /// </summary>
    public bool RewardedAdLoaded;
    public FullScreenAd? rewardedAd;
    public FullScreenAd? rewardedInterstitialAd;
    public bool RewardedInterstitialAdLoaded;
    /// <summary>
    /// Written together with appOpenAd when a load succeeds, and meaningful only while that field
    /// holds an ad.
    /// </summary>
    public DateTime appOpenExpireTime;
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public FullScreenAd? appOpenAd;

    private static AdmobAdsManager? instance;

    static AdmobAdsManager() => ClassState.Register(() => _isInitialized = null);

    public static AdmobAdsManager Instance
    {
        get
        {
            // Searches the scene when nothing is cached yet, which covers callers that get here
            // before OnCreate has run.
            if (!instance) instance = Scenes.FindFirst<AdmobAdsManager>();
            return instance!;
        }
    }

    private static AdMobNetwork Sdk => AdNetworks.Current.AdMob;
    private static ConsentService Consent => ConsentService.Current;
    /// <summary>
    /// Worked out afresh at each read, so every load and show decision follows the current values
    /// in Adds.
    /// </summary>
    private static bool LowMemory => Adds.Instance.deviceMem < Adds.Instance.deviceMemNeeded;
    /// <summary>Local time, on the engine's clock (the wall clock at the engine's start, moved on by real time).</summary>
    private static DateTime Now => AdClock.Now;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => Initialize();

    // ---- start-up and consent ----

    public void Initialize()
    {
        // Both settings are made before either path below can start the SDK. The event setting
        // matters most, since the handlers in this class touch game objects and shared fields
        // directly.
        Sdk.PauseAppOnBackground = true;
        Sdk.RaiseAdEventsOnMainThread = true;
        // Consent that already permits requests starts the SDK at once, without waiting for the
        // gathering below. The gathering still runs, and its callback may call
        // InitializeGoogleMobileAds a second time, which the state check there turns into a no-op.
        if (Consent.CanRequestAds()) InitializeGoogleMobileAds();
        InitializeGoogleMobileAdsConsent();
    }

    private void InitializeGoogleMobileAdsConsent()
    {
        Log.Info("Google Mobile Ads gathering consent.");
        GatherConsent(error =>
        {
            if (error is not null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("Google Mobile Ads consent updated: " + Consent.ConsentStatus);
            // Checked after an error as well: a failed gathering does not by itself block ads,
            // because CanRequestAds has the final word.
            if (Consent.CanRequestAds()) InitializeGoogleMobileAds();
        });
    }

    public void GatherConsent(Action<string?> onComplete)
    {
        Log.Info("Gathering consent.");
        AppTracking.RunGathering(new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = new ConsentDebugSettings() }, onComplete);
    }

    public void ResetConsentInformation() => Consent.Reset();

    private void InitializeGoogleMobileAds()
    {
        // Both false and true stop here, so a start in progress is not repeated any more than a
        // finished one. Setting false before calling the SDK closes the gap until its callback
        // arrives.
        if (_isInitialized is not null) return;
        _isInitialized = false;
        Log.Info("Google Mobile Ads Initializing.");
        Sdk.Initialize(status =>
        {
            if (status is null)
            {
                Log.Error("Google Mobile Ads initialization failed.");
                // Going back to null lets a later call try again; leaving false here would block
                // every further attempt in this run.
                _isInitialized = null;
                return;
            }
            foreach (var (adapter, ready) in status) Log.Info(string.Format("Adapter {0} is {1}", adapter, ready ? "Ready" : "NotReady"));
            Log.Info("Google Mobile Ads initialization complete.");
            LoadInterstitial();
            LoadSecondInterstitial();
            LoadRewardedAd();
            LoadRewardedInterstitial();
            // The app-open ad is requested two seconds after the other formats rather than
            // together with them.
            StartRoutine(AfterGameSeconds(2f, LoadAppOpenAd));
            _isInitialized = true;
        });
    }

    private static IEnumerator<object?> AfterGameSeconds(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public object CreateRequest() => new();

    // ---- interstitials ----

    public void LoadInterstitial() => LoadInterstitialSlot(ad => interstitial = ad, () => interstitial);

    public void LoadSecondInterstitial() => LoadInterstitialSlot(ad => secondinterstitial = ad, () => secondinterstitial);

    /// <summary>
    /// One body serves both interstitial slots: store writes the caller's field and slot reads it.
    /// The old ad is destroyed and the field emptied before the request, so the slot reads as not
    /// loaded until the callback stores a new ad.
    /// </summary>
    private void LoadInterstitialSlot(Action<FullScreenAd?> store, Func<FullScreenAd?> slot)
    {
        // The unit ID is read at each load, so IDs that AdsProvider replaces at run time take
        // effect with the next request, not for an ad already loaded.
        string unit = LowMemory ? AddIds.AdmobInterstitialIdStatic : AddIds.AdmobInterstitialId;
        slot()?.Destroy();
        store(null);
        Sdk.Load(AdFormat.Interstitial, unit, (ad, error) =>
        {
            // A failed load leaves the slot null and schedules nothing itself; the next LoadAds
            // pass finds the slot empty and asks again.
            if (error is not null) { AdmobLog("Interstitial ad failed to load with error: " + error); return; }
            if (ad is null) { AdmobLog("Interstitial ad failed to load."); return; }
            AdmobLog("Interstitial ad loaded.");
            store(ad);
            ad.Opened += () => AdmobLog("Interstitial ad opening.");
            // The closed ad stays in its field here. LoadingAds later asks CanShowAd and replaces
            // the ad only if the answer is no.
            ad.Closed += () => { AdmobLog("Interstitial ad closed."); LoadAds(); };
            ad.Impression += () => AdmobLog("Interstitial ad recorded an impression.");
            ad.Clicked += () => AdmobLog("Interstitial ad recorded a click.");
            ad.FailedToShow += e => { AdmobLog("Interstitial ad failed to show with error: " + e); LoadAds(); };
            ad.Paid += (currency, value) => AdmobLog(Paid("Interstitial ad received a paid event.", currency, value));
        });
    }

    /// <summary>
    /// An empty slot counts as not loaded, and a filled one is asked each time, because an ad that
    /// was stored may no longer be showable.
    /// </summary>
    public bool isInterstitialLoaded() => interstitial is { } ad && ad.CanShowAd();
    public bool isSecondInterstitialLoaded() => secondinterstitial is { } ad && ad.CanShowAd();

    public void ShowInterstitial()
    {
        if (isInterstitialLoaded()) interstitial!.Show();
    }

    public void ShowSecondInterstitial()
    {
        if (isSecondInterstitialLoaded()) secondinterstitial!.Show();
    }

    // ---- rewarded formats ----

    public void LoadRewardedAd()
    {
        // Returning before any request leaves RewardedAdLoaded untouched, so on such a device it
        // keeps its initial false and isRewardedLoaded tells callers that no ad is on offer.
        if (LowMemory) return;
        rewardedAd = null;
        LoadRewardedSlot(AdFormat.Rewarded, AddIds.AdmobRVId, RewardedTexts, ad => rewardedAd = ad, loaded => RewardedAdLoaded = loaded);
    }

    public void LoadRewardedInterstitial()
    {
        if (LowMemory) return;
        LoadRewardedSlot(AdFormat.RewardedInterstitial, AddIds.AdmobRVInt, RewardedInterstitialTexts, ad => rewardedInterstitialAd = ad, loaded => RewardedInterstitialAdLoaded = loaded);
    }

    /// <summary>
    /// Log messages for one rewarded format. All nine are strings passed by position, so the
    /// compiler cannot catch two swapped arguments; keep both instances below in this order.
    /// </summary>
    private sealed record SlotTexts(string LoadError, string NoAd, string Loaded, string Opening, string Closed, string Impression, string Click, string ShowError, string Paid);

    private static readonly SlotTexts RewardedTexts = new(
        "Rewarded ad failed to load with error: ", "Rewarded ad failed to load.", "Rewarded ad loaded.", "Rewarded ad opening.",
        "Rewarded ad closed.", "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ", "Rewarded ad received a paid event.");

    private static readonly SlotTexts RewardedInterstitialTexts = new(
        "Rewarded intersitial ad failed to load with error: ", "Rewarded intersitial ad failed to load.", "Rewarded interstitial ad loaded.",
        "Rewarded intersitial ad opening.", "Rewarded intersitial ad closed.", "Rewarded intersitial ad recorded an impression.",
        "Rewarded intersitial ad recorded a click.", "Rewarded intersitial ad failed to show with error: ", "Rewarded intersitial ad received a paid event.");

    /// <summary>
    /// Shared by both rewarded formats. Readiness is tracked through setLoaded, not by asking the
    /// ad, so every event that ends an ad's usefulness has to clear the flag; a handler that forgot
    /// to would keep LoadingAds from requesting a replacement.
    /// </summary>
    private void LoadRewardedSlot(AdFormat format, string unit, SlotTexts t, Action<FullScreenAd> store, Action<bool> setLoaded)
    {
        Sdk.Load(format, unit, (ad, error) =>
        {
            if (error is not null) { AdmobLog(t.LoadError + error); setLoaded(false); return; }
            if (ad is null) { AdmobLog(t.NoAd); setLoaded(false); return; }
            AdmobLog(t.Loaded);
            store(ad);
            setLoaded(true);
            ad.Opened += () => { AdmobLog(t.Opening); setLoaded(false); };
            // The flag is cleared before LoadAds so that the reload pass sees this slot as empty.
            ad.Closed += () => { AdmobLog(t.Closed); setLoaded(false); LoadAds(); };
            ad.Impression += () => AdmobLog(t.Impression);
            ad.Clicked += () => AdmobLog(t.Click);
            ad.FailedToShow += e => { AdmobLog(t.ShowError + e); setLoaded(false); LoadAds(); };
            ad.Paid += (currency, value) => AdmobLog(Paid(t.Paid, currency, value));
        });
    }

    public bool isRewardedLoaded() => RewardedAdLoaded;
    public bool isRewardedInterstitialLoaded() => RewardedInterstitialAdLoaded;

    public void ShowRewardedAd()
    {
        if (LowMemory) return;
        // Needs both the ad and its flag: LoadRewardedAd empties the field while a request is
        // pending, and the flag drops once the ad opens.
        if (rewardedAd is null || !RewardedAdLoaded) return;
        rewardedAd.Show(amount =>
        {
            // The amount is only logged. What the player receives is up to the dispatcher's
            // ClaimReward, which is called from the reward callback and not when the ad closes.
            AdmobLog("Rewarded ad granted a reward: " + amount);
            AddsCalling.Instance.ClaimReward();
        });
    }

    public void ShowRewardedInterstitial()
    {
        if (LowMemory) return;
        if (rewardedInterstitialAd is null)
        {
            AdmobLog("Rewarded Interstitial ad is not ready yet.");
            return;
        }
        rewardedInterstitialAd.Show(amount =>
        {
            AdmobLog("Rewarded Interstitial ad Rewarded : " + amount);
            AddsCalling.Instance.ClaimReward();
        });
    }

    // ---- app-open ----

    public bool IsAppOpenAdAvailable => appOpenAd is { } ad && ad.CanShowAd() && Now < appOpenExpireTime;

    public void LoadAppOpenAd()
    {
        ClearMemory();
        // Keeps a usable ad, so repeated calls cost no new request. Past this point a stored ad is
        // expired or unshowable and is destroyed before its replacement is requested.
        if (IsAppOpenAdAvailable) return;
        DestroyAppOpenAd();
        string unit = LowMemory ? AddIds.AdmobAOIdStatic : AddIds.AdmobAOId;
        Sdk.Load(AdFormat.AppOpen, unit, (ad, error) =>
        {
            if (error is not null) { AdmobLog("App open ad failed to load with error: " + error); return; }
            if (ad is null) { AdmobLog("App open ad failed to load."); return; }
            AdmobLog("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            // The four hours run from the arrival of the ad, not from the request.
            appOpenExpireTime = Now + APPOPEN_TIMEOUT;
            ad.Opened += () => AdmobLog("App open ad opened.");
            ad.Closed += () => { AdmobLog("App open ad closed."); LoadAds(); };
            ad.Impression += () => AdmobLog("App open ad recorded an impression.");
            ad.Clicked += () => AdmobLog("App open ad recorded a click.");
            ad.FailedToShow += e => { AdmobLog("App open ad failed to show with error: " + e); LoadAds(); };
            ad.Paid += (currency, value) => AdmobLog(Paid("App open ad received a paid event.", currency, value));
        });
    }

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable) appOpenAd!.Show();
        else LoadAds();
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    // ---- reload ----

    /// <summary>Restarts the reload routine. The time scale goes back to 1 (an ad that paused the game has closed), unless the player holds the level paused.</summary>
    public void LoadAds()
    {
        // Stopping the earlier run merges bursts of events into one pass. With calls at 0 and 0.5
        // seconds, the first routine is dropped during its one-second wait and the slots are
        // checked once, at about 1.5 seconds.
        StopRoutine(LoadingCoroutine);
        LoadingCoroutine = StartRoutine(LoadingAds());
        PausedByPlayer.ResumeTime();
    }

    private IEnumerator<object?> LoadingAds()
    {
        ClearMemory();
        yield return new WaitSeconds(1f);
        // Each slot is tested after the wait, so ads that arrived meanwhile are kept. On
        // low-memory devices the two rewarded calls are still made but return at once.
        if (!isInterstitialLoaded()) LoadInterstitial();
        if (!isSecondInterstitialLoaded()) LoadSecondInterstitial();
        if (!RewardedAdLoaded) LoadRewardedAd();
        if (!RewardedInterstitialAdLoaded) LoadRewardedInterstitial();
        if (!IsAppOpenAdAvailable) LoadAppOpenAd();
        // Set once the requests have gone out, not once ads have arrived. A LoadAds call that
        // restarts the routine during its wait also postpones this.
        AddsCalling.Instance.CanShowAppOpen = true;
    }

    // ---- banners ----

    public void RequestBanner()
    {
        AddsCalling.Instance.HideBanner();
        var layout = Adds.Instance.Banner;
        // The old banner is hidden before this test, so calling with the layout None simply leaves
        // no new banner requested.
        if (layout == Adds.BannerType.None) return;
        // TopBanner gets a fixed size, the standard banner on phones and 468 by 90 on other
        // devices; the remaining layouts get an adaptive banner as wide as the screen.
        var size = layout == Adds.BannerType.TopBanner
            ? DeviceTypeChecker.GetDeviceType() == DeviceTypeChecker.ENUM_Device_Type.Phone ? AdSize.Banner : AdSize.Custom(468, 90)
            : AdSize.AnchoredAdaptive(FullWidth());
        bannerView = Sdk.CreateBanner(AddIds.AdmobBannerId, size, AdPosition.Top);
        // Handlers are attached before Load so that no result can be missed. On failure ironSource
        // takes over only if the dispatcher allows a fail-over.
        SubscribeBanner(bannerView, () =>
        {
            if (AddsCalling.Instance.ShowFailOverBanner) IronSourceAdsManager.Instance.ShowBanner();
        });
        bannerView.Load();
    }

    public void RequestAdaptiveBanner()
    {
        ClearMemory();
        // Removes both the plain and the adaptive view, so the new banner does not stack on top of
        // an earlier one.
        HideBanner();
        AdaptivebannerView = Sdk.CreateBanner(AddIds.AdmobBannerId, AdSize.AnchoredAdaptive(FullWidth()), AdPosition.Top);
        SubscribeBanner(AdaptivebannerView, () => StartRoutine(ShowInHouseAdaptiveBanner()));
        AdaptivebannerView.Load();
    }

    /// <summary>
    /// Common wiring for the top and adaptive banners; only the reaction to a failed load differs
    /// and comes in as onFailed. The in-house banners are hidden when the ad has loaded, not when
    /// it is requested, so they can fill the space until then.
    /// </summary>
    private void SubscribeBanner(BannerView view, Action onFailed)
    {
        view.Loaded += () =>
        {
            AdmobLog("Banner ad loaded.");
            IH_AdsManager.Instance.TopBanner.HideInhouseAd();
            IH_AdsManager.Instance.SmartBanner.HideInhouseAd();
            BannerShowing = true;
        };
        view.FailedToLoad += error =>
        {
            AdmobLog("Banner ad failed to load with error: " + error);
            BannerShowing = false;
            onFailed();
        };
        view.Opened += () => AdmobLog("Banner ad opening.");
        view.Closed += () => AdmobLog("Banner ad closed.");
    }

    /// <summary>The screen's width in the UI's reference units (the adaptive banner spans it).</summary>
    private static int FullWidth()
    {
        // The scale compares the screen's area with 1280 by 720. A 1920 by 1080 screen gives 1.5
        // and a width of 1280; a 1080 by 2400 one gives about 1.677 and a width of 644. The lower
        // bound of 1 keeps the divisor above zero, and the float cast keeps the product from
        // overflowing an integer.
        float scale = MathF.Sqrt(Math.Max(1, Screen.Width) * (float)Math.Max(1, Screen.Height) / (1280f * 720f));
        return (int)MathF.Round(Screen.Width / scale);
    }

    public void HideBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        AdaptivebannerView?.Destroy();
        AdaptivebannerView = null;
        BannerShowing = false;
    }

    public IEnumerator<object?> ShowInHouseAdaptiveBanner()
    {
        yield return new WaitRealSeconds(0.1f);
        bannerView?.Destroy();
        bannerView = null;
        // The in-house banner appears only under the layout None, the same setting for which
        // RequestBanner requests nothing.
        if (Adds.Instance.Banner == Adds.BannerType.None) IH_AdsManager.Instance.SmartBanner.ShowAd();
        BannerShowing = true;
    }

    // ---- native banner ----

    public void RequestNativeBanner()
    {
        AddsCalling.Instance.HideNativeBanner();
        bool tablet = DeviceTypeChecker.GetDeviceType() == DeviceTypeChecker.ENUM_Device_Type.Tablet;
        bool portrait = Adds.IsPortrait;
        // Phones get the medium rectangle in either orientation; tablets get a leaderboard in
        // portrait and 360 by 300 in landscape. The position depends on orientation alone: bottom
        // in portrait, bottom left in landscape.
        var size = !tablet ? AdSize.MediumRectangle : portrait ? AdSize.Leaderboard : AdSize.Custom(360, 300);
        NativebannerView = Sdk.CreateBanner(AddIds.AdmobNativeBannerId, size, portrait ? AdPosition.Bottom : AdPosition.BottomLeft, native: true);
        NativebannerView.Loaded += () =>
        {
            AdmobLog("Native Banner ad loaded.");
            IH_AdsManager.Instance.Native.HideInhouseAd();
        };
        NativebannerView.FailedToLoad += error =>
        {
            AdmobLog("Native Banner ad failed to load with error: " + error);
            // The fallback routine is started on the dispatcher, not on this object, so it is the
            // dispatcher that owns and runs it.
            if (AddsCalling.Instance.ShowFailOverNativeBanner) AddsCalling.Instance.StartRoutine(AddsCalling.Instance.ShowInHouseNative());
        };
        NativebannerView.Opened += () => AdmobLog("Native Banner ad opening.");
        NativebannerView.Closed += () => AdmobLog("Native Banner ad closed.");
        NativebannerView.Load();
    }

    public void HideNativeBanner()
    {
        NativebannerView?.Destroy();
        NativebannerView = null;
    }

    /// <summary>
    /// True from the moment a native banner is requested until it is hidden; it does not tell
    /// whether the ad has loaded.
    /// </summary>
    public bool NativeStatus() => NativebannerView is not null;

    public IEnumerator<object?> ShowNativeInhouse()
    {
        yield return new WaitRealSeconds(0.1f);
        // The SDK's view is removed before the in-house ad is shown, so the two do not overlap.
        HideNativeBanner();
        IH_AdsManager.Instance.Native.ShowAd();
    }

    // ---- helpers ----

    public void AdmobLog(string text)
    {
        if (ShowDebug) Log.Info(text);
    }

    private static string Paid(string what, string currency, long value) => string.Format("{0} (currency: {1}, value: {2}", what, currency, value);

    /// <summary>
    /// Requests a forced, non-blocking collection, so callers carry on without waiting for memory
    /// to be freed.
    /// </summary>
    public void ClearMemory() => AdsManager.Unload_Resources();
}
