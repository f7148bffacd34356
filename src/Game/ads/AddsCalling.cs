namespace HazardRide.Game.Ads;

using HazardRide.Game.Promo;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// The ad dispatcher: applies the policy of <see cref="Adds"/>, paces interstitials with the
/// preference counters, routes every request through the networks in preference order (AdMob last,
/// never in Russia), falls back to the in-house windows when no network has an ad (granting a
/// pending reward at once on the rewarded routes), hands out rewards and shows app-open ads when
/// the app comes back to the foreground.
/// </summary>
public class AddsCalling : Behaviour
{
    public bool ShowFailOverBanner = true;
    public bool ShowFailOverNativeBanner = true;
    public bool CanShowAppOpen = true;
    public Routine? AppOpenCoroutine;
    public IAdsInterface? FirstAdNetwork;
    public IAdsInterface? SecondAdNetwork;
    public AdmobAdsManager _AdmobAdsManager = null!;
    public AppLovinAdsManager _AppLovinAdsManager = null!;
    public IronSourceAdsManager _IronSourceAdsManager = null!;

    /// <summary>The pending reward of the current rewarded request.</summary>
    public static event Action? Reward;
    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static event Action<bool>? onGamePaused;

    private static AddsCalling? instance;
    // The pause under way began while something covered the game (a full-screen ad opening is one).
    private bool pausedUnderCover;
    // A rate dialog is already on its way after an in-house fallback.
    private bool ratingScheduled;

    static AddsCalling() => ClassState.Register(() => { Reward = null; onGamePaused = null; });

    public static AddsCalling Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<AddsCalling>();
            return instance!;
        }
    }

    /// <summary>True while a reward is waiting for its ad.</summary>
    public static bool HasPendingReward => Reward is not null;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart()
    {
        _AdmobAdsManager = AdmobAdsManager.Instance;
        _AppLovinAdsManager = AppLovinAdsManager.Instance;
        _IronSourceAdsManager = IronSourceAdsManager.Instance;
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        // A pause that began under an ad or a window ends when that closes: the player never left
        // the game, so nothing welcomes them back (an adapter's reload may have allowed app-open
        // ads again meanwhile, which would otherwise put one straight after the ad).
        if (isPaused) pausedUnderCover = GameHold.Current.IsHeld;
        else if (!pausedUnderCover) ShowGamePausedAppOpen();
        onGamePaused?.Invoke(isPaused);
    }

    // ---- policy gates ----

    public bool NoAdsPurchased() =>
        Adds.Instance.DisableAds == Adds.Status.Yes || Prefs.GetInt("SubscriptionOffer") != 0 || Prefs.GetInt("adspur") != 0;

    public bool CanShowAd() => Prefs.GetInt("Show_Ads") != 0;

    public bool InhouseDisabled() => Adds.Instance.DisableInhouse == Adds.Status.Yes;

    public bool IsInRussia() => Prefs.GetInt("IsRussia") != 0;

    private static bool LowMemory => Adds.Instance.deviceMem < Adds.Instance.deviceMemNeeded;

    public void AssignAdNetwork(bool isRussia)
    {
        var key = isRussia ? Adds.Instance.RussiaPrefKey : Adds.Instance.PrefKey;
        FirstAdNetwork = key == Adds.AdPrefKey.Max ? _AppLovinAdsManager : _IronSourceAdsManager;
        SecondAdNetwork = key == Adds.AdPrefKey.Max ? _IronSourceAdsManager : _AppLovinAdsManager;
    }

    public void RestrictAppOpen()
    {
        CanShowAppOpen = false;
        IH_AdsManager.Instance.Big.HideInhouseAd();
    }

    public void AppOpenState(bool status) => CanShowAppOpen = status;

    // ---- interstitials ----

    /// <summary>A paced interstitial: the first request after installation (two with a miss count of 0) and, at 50 %, every second one show nothing.</summary>
    public void ShowAds()
    {
        if (NoAdsPurchased()) return;
        if (Prefs.GetInt("Show_Ads") == 0)
        {
            Prefs.SetInt("Show_Ads", 1);
            if (AddIds.AdsMissCount == 1) Prefs.SetInt("Miss_Second_Ad", 1);
            _AdmobAdsManager.Initialize();
            return;
        }
        if (AddIds.AdsMissCount == 0 && Prefs.GetInt("Miss_Second_Ad") == 0)
        {
            Prefs.SetInt("Miss_Second_Ad", 1);
            return;
        }
        if (Adds.Instance.Ads == Adds.AdsPercentage.P50 && Prefs.GetInt("LessAds") == 1)
        {
            Prefs.SetInt("LessAds", 0);
            return;
        }
        RouteInterstitial();
        if (Adds.Instance.Ads == Adds.AdsPercentage.P50) Prefs.SetInt("LessAds", 1);
    }

    /// <summary>An interstitial without pacing (for scene buttons).</summary>
    public void ShowInAppsAdds()
    {
        if (NoAdsPurchased()) return;
        RouteInterstitial();
    }

    private void RouteInterstitial()
    {
        if (IsInRussia()) RussiaInterstitialAds();
        else if (LowMemory) AdmobInterstitialAds();
        else InterstitialAds();
    }

    private void InterstitialAds()
    {
        RestrictAppOpen();
        AssignAdNetwork(false);
        if (ShowMediatedInterstitial()) return;
        if (_AdmobAdsManager.isInterstitialLoaded())
        {
            _AdmobAdsManager.ShowInterstitial();
            return;
        }
        _IronSourceAdsManager.LoadAds();
        _AppLovinAdsManager.LoadAds();
        _AdmobAdsManager.LoadAds();
        InHouseAds();
    }

    private void AdmobInterstitialAds()
    {
        RestrictAppOpen();
        if (_AdmobAdsManager.isInterstitialLoaded()) _AdmobAdsManager.ShowInterstitial();
        else if (_AdmobAdsManager.isSecondInterstitialLoaded()) _AdmobAdsManager.ShowSecondInterstitial();
        else
        {
            _AdmobAdsManager.LoadAds();
            InHouseAds();
        }
    }

    private void RussiaInterstitialAds()
    {
        RestrictAppOpen();
        AssignAdNetwork(true);
        if (ShowMediatedInterstitial()) return;
        _IronSourceAdsManager.LoadAds();
        _AppLovinAdsManager.LoadAds();
        InHouseAds();
    }

    private bool ShowMediatedInterstitial()
    {
        foreach (var network in new[] { FirstAdNetwork!, SecondAdNetwork! })
        {
            if (!network.IsInterstitialLoaded()) continue;
            network.ShowInterstitial();
            return true;
        }
        return false;
    }

    // ---- rewarded ----

    /// <summary>A rewarded request; <paramref name="m_Reward"/>, when given, replaces the pending reward.</summary>
    public void ShowRewardedAds(Action? m_Reward)
    {
        if (m_Reward is not null) Reward = m_Reward;
        if (IsInRussia()) RussiaRewardedAds();
        else if (LowMemory) AdmobRewardedAds();
        else RewardedAds();
    }

    private void RewardedAds()
    {
        RestrictAppOpen();
        AssignAdNetwork(false);
        if (ShowMediatedRewarded()) return;
        if (_AdmobAdsManager.RewardedInterstitialAdLoaded) { _AdmobAdsManager.ShowRewardedInterstitial(); return; }
        if (_AdmobAdsManager.RewardedAdLoaded) { _AdmobAdsManager.ShowRewardedAd(); return; }
        _IronSourceAdsManager.LoadAds();
        _AppLovinAdsManager.LoadAds();
        _AdmobAdsManager.LoadAds();
        ClaimReward();
        InHouseAds();
    }

    private void AdmobRewardedAds()
    {
        RestrictAppOpen();
        _AdmobAdsManager.LoadAds();
        InHouseAds();
    }

    private void RussiaRewardedAds()
    {
        RestrictAppOpen();
        AssignAdNetwork(true);
        if (ShowMediatedRewarded()) return;
        _IronSourceAdsManager.LoadAds();
        _AppLovinAdsManager.LoadAds();
        ClaimReward();
        InHouseAds();
    }

    private bool ShowMediatedRewarded()
    {
        foreach (var network in new[] { FirstAdNetwork!, SecondAdNetwork! })
        {
            if (!network.IsRewardedLoaded()) continue;
            network.ShowRewarded();
            return true;
        }
        return false;
    }

    /// <summary>Delivers the pending reward once.</summary>
    public void ClaimReward()
    {
        var pending = Interlocked.Exchange(ref Reward, null);
        pending?.Invoke();
    }

    // ---- app-open ----

    /// <summary>An app-open ad, when allowed and when nothing else covers the game: one full-screen thing at a time.</summary>
    public void ShowAppOpenAd()
    {
        if (NoAdsPurchased() || !CanShowAppOpen || Prefs.GetInt("Show_Ads") != 1 || Prefs.GetInt("Miss_Second_Ad") != 1) return;
        if (GameHold.Current.IsHeld) return;
        RestrictAppOpen();
        IH_AdsManager.Instance.Big.HideInhouseAd();
        StartRoutine(SetTime());
        if (IsInRussia())
        {
            if (_AppLovinAdsManager.IsAppOpenAdAvailable()) _AppLovinAdsManager.ShowAppOpenAd();
            else
            {
                _AppLovinAdsManager.LoadAds();
                IH_AdsManager.Instance.Big.ShowAd();
            }
            return;
        }
        if (_AdmobAdsManager.IsAppOpenAdAvailable) _AdmobAdsManager.ShowAppOpenAd();
        else if (_AppLovinAdsManager.IsAppOpenAdAvailable()) _AppLovinAdsManager.ShowAppOpenAd();
        else
        {
            _AdmobAdsManager.LoadAds();
            _AppLovinAdsManager.LoadAds();
            IH_AdsManager.Instance.Big.ShowAd();
        }
    }

    /// <summary>Restarts the app-open attempt that follows a return to the foreground.</summary>
    public void ShowGamePausedAppOpen()
    {
        StopRoutine(AppOpenCoroutine);
        AppOpenCoroutine = StartRoutine(DelayedAppOpen());
    }

    private IEnumerator<object?> DelayedAppOpen()
    {
        yield return new WaitRealSeconds(0.25f);
        ShowAppOpenAd();
    }

    // ---- banners ----

    public void ShowBanner()
    {
        if (NoAdsPurchased() || !NativeAdsManager.Instance.CanShowBanner) return;
        if (Adds.Instance.Banner == Adds.BannerType.None) return;
        if (IsInRussia()) _IronSourceAdsManager.ShowBanner();
        else _AdmobAdsManager.RequestBanner();
    }

    public void ShowInHouseBanner() => StartRoutine(ShowingInHouseBanner());

    public IEnumerator<object?> ShowingInHouseBanner()
    {
        yield return new WaitRealSeconds(0.1f);
        HideBanner();
        switch (Adds.Instance.Banner)
        {
            case Adds.BannerType.TopBanner: IH_AdsManager.Instance.TopBanner.ShowAd(); break;
            case Adds.BannerType.SmartBanner: IH_AdsManager.Instance.SmartBanner.ShowAd(); break;
        }
    }

    public void ShowNativeAd()
    {
        if (NoAdsPurchased()) return;
        if (!IsInRussia()) _AdmobAdsManager.RequestNativeBanner();
        else StartRoutine(ShowInHouseNative());
    }

    public void ShowNativeInhouseAd() => StartRoutine(ShowInHouseNative());

    /// <summary>Shows the in-house native window 0.1 s (real time) from now.</summary>
    public IEnumerator<object?> ShowInHouseNative()
    {
        yield return new WaitRealSeconds(0.1f);
        IH_AdsManager.Instance.Native.ShowAd();
    }

    // ---- hiding ----

    public void HideBanner()
    {
        _AdmobAdsManager.HideBanner();
        _IronSourceAdsManager.HideBanner();
        IH_AdsManager.Instance.TopBanner.HideInhouseAd();
        IH_AdsManager.Instance.SmartBanner.HideInhouseAd();
    }

    public void HideNativeBanner()
    {
        _AdmobAdsManager.HideNativeBanner();
        IH_AdsManager.Instance.Native.HideInhouseAd();
    }

    public void HideAllAds()
    {
        HideBanner();
        HideNativeBanner();
        foreach (var promo in Scenes.FindAll<CrossPromoController>())
        {
            promo.HideInhouseAd();
            if (promo.GetComponent<LevelsAdsHandler>() is not null) Destroy(promo.SceneObject);
        }
    }

    public void RemoveAdds()
    {
        Prefs.SetInt("adspur", 1);
        HideAllAds();
    }

    // ---- in-house fallback ----

    public void InHouseAds()
    {
        AdsManager.Analytics("Inhouse_Ad_Shown");
        // Fallbacks in a row bring one rate dialog, not one each to be answered in turn.
        if (!ratingScheduled)
        {
            ratingScheduled = true;
            StartRoutine(AfterGameSeconds(0.3f, () =>
            {
                ratingScheduled = false;
                ShowNativeRating();
            }));
        }
        HideBanner();
        IH_AdsManager.Instance.InHouseAd.ShowAd();
        CanShowAppOpen = true;
    }

    private static IEnumerator<object?> AfterGameSeconds(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    // ---- timed helpers ----

    /// <summary>Lets the game run for half a second of real time (an app-open ad or a store page is coming), then puts the time scale back.</summary>
    private IEnumerator<object?> SetTime()
    {
        // The game's own scale: a hold (an ad, a dialog) that ends meanwhile must not be taken for it.
        float remembered = Time.OwnTimeScale;
        if (remembered < 1f && !PausedByPlayer.Now) Time.TimeScale = 1f;
        yield return new WaitRealSeconds(0.5f);
        Time.TimeScale = remembered;
    }

    /// <summary>Runs <paramref name="m_Function"/> at once and then every <paramref name="Delay"/> s of real time while less than <paramref name="duration"/> s have passed.</summary>
    public IEnumerator<object?> RunFunctionForDuration(Action? m_Function, float duration, float Delay)
    {
        var time = Engine.Current.Time;
        double start = time.RealTimeExact;
        while (time.RealTimeExact - start < duration)
        {
            m_Function?.Invoke();
            yield return new WaitRealSeconds(Delay);
        }
    }

    // ---- store and rating ----

    public void ShowRating()
    {
        StartRoutine(SetTime());
        Browser.Current.OpenURL(StoreLinks.Current.OwnStorePage);
    }

    public void MoreGames() => Browser.Current.OpenURL(StoreLinks.Current.OwnStorePage);

    /// <summary>The platform's rate-this-app dialog.</summary>
    public void ShowNativeRating() => PopupView.Instance?.ShowNativeRating();
}
