/*
 * Turns LevelPlay-style calls into work for the shared AdNetworks object and reports the results
 * as events. Init has to succeed first: until it sets IsInitialized, the load methods request no
 * ad. A successful full-screen load puts the ad in its format's field, and showing takes it out
 * again, so another load is needed before the next show. Banners differ: one call creates, wires
 * and loads a view that stays in its field until it is destroyed or replaced.
 */
namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// The ironSource LevelPlay stand-in: start-up with an application key, an interstitial and a
/// rewarded video kept ready, a top banner, the app's pause notifications, and the events the SDK
/// raises for each. Ad info and errors are texts. Without an application key it never starts.
/// </summary>
public sealed class LevelPlayNetwork
{
    /// <summary>The unit names the stand-in loads under (LevelPlay serves per app, not per unit).</summary>
    public const string InterstitialUnit = "DefaultInterstitial", RewardedUnit = "DefaultRewardedVideo", BannerUnit = "DefaultBanner";

    private readonly AdNetworks networks;
    /// <summary>
    /// One slot per format: null until a load fills it, after a failed load, and once a show has
    /// taken the ad.
    /// </summary>
    private FullScreenAd? interstitial, rewarded;
    private BannerView? banner;

    internal LevelPlayNetwork(AdNetworks networks) => this.networks = networks;

    public string EngineVersion => "HazardRide LevelPlay stand-in 1.0";
    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool PauseGameWhileAdShows { get; set; }
    /// <summary>The pause state last passed in.</summary>
    public bool? ApplicationPaused { get; private set; }
    public int IntegrationChecks { get; private set; }
    public BannerView? Banner => banner;

    public event Action? InitCompleted;
    public event Action<string>? ImpressionDataReady;

    public event Action<string>? RewardedOpened, RewardedClosed, RewardedAvailable, RewardedClicked;
    public event Action? RewardedUnavailable;
    /// <summary>
    /// Error text, then ad info; the info is empty when no ad was ready to show.
    /// </summary>
    public event Action<string, string>? RewardedShowFailed;
    /// <summary>Placement and ad info of a paid-out rewarded video.</summary>
    public event Action<string, string>? RewardedRewarded;

    public event Action<string>? InterstitialReady, InterstitialOpened, InterstitialClicked, InterstitialShowSucceeded, InterstitialClosed;
    public event Action<string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialShowFailed;

    public event Action<string>? BannerLoaded, BannerClicked, BannerScreenPresented, BannerScreenDismissed, BannerLeftApplication;
    public event Action<string>? BannerLoadFailed;

    /// <summary>The integration check: reports what the stand-in has, never a key.</summary>
    public string ValidateIntegration()
    {
        IntegrationChecks++;
        return "LevelPlay integration check: the stand-in adapters for interstitials, rewarded videos and banners are present.";
    }

    public void Init(string? appKey)
    {
        AppKey = appKey ?? "";
        // An empty key ends here without raising an event, so a caller waiting for InitCompleted
        // hears nothing; a failed start is just as silent.
        if (AppKey.Length == 0) return;
        networks.Start(AdNetworks.LevelPlayName, ok =>
        {
            if (!ok) return;
            IsInitialized = true;
            InitCompleted?.Invoke();
        });
    }

    public void OnApplicationPause(bool paused) => ApplicationPaused = paused;

    public bool IsInterstitialReady() => interstitial is { } ad && ad.CanShowAd();

    public void LoadInterstitial()
    {
        if (!IsInitialized) { networks.Timers.After(0f, () => InterstitialLoadFailed?.Invoke("LevelPlay has not started")); return; }
        networks.LoadFullScreen(AdNetworks.LevelPlayName, AdFormat.Interstitial, InterstitialUnit, (ad, error) =>
        {
            // Assigned even when null, so a failed reload also discards an ad that was still
            // waiting.
            interstitial = ad;
            if (ad is null) InterstitialLoadFailed?.Invoke(error ?? "No fill");
            else InterstitialReady?.Invoke(Info(ad));
        });
    }

    public void ShowInterstitial()
    {
        var ad = interstitial;
        // Emptied before showing, so a second call cannot show the same ad. The handlers below
        // hold the local copy and its info text, so a later load does not affect them.
        interstitial = null;
        if (ad is null || !ad.CanShowAd()) { networks.Timers.After(0f, () => InterstitialShowFailed?.Invoke("No interstitial is ready", "")); return; }
        string info = Info(ad);
        // One opening raises three events in this order: opened, show succeeded, impression data.
        ad.Opened += () => { InterstitialOpened?.Invoke(info); InterstitialShowSucceeded?.Invoke(info); ImpressionDataReady?.Invoke(Impression(ad)); };
        ad.Clicked += () => InterstitialClicked?.Invoke(info);
        ad.Closed += () => InterstitialClosed?.Invoke(info);
        ad.FailedToShow += e => InterstitialShowFailed?.Invoke(e, info);
        ad.Show();
    }

    public bool IsRewardedVideoAvailable() => rewarded is { } ad && ad.CanShowAd();

    public void LoadRewardedVideo()
    {
        // Unlike LoadInterstitial, a load before start-up returns silently: neither
        // RewardedAvailable nor RewardedUnavailable is raised.
        if (!IsInitialized) return;
        networks.LoadFullScreen(AdNetworks.LevelPlayName, AdFormat.Rewarded, RewardedUnit, (ad, _) =>
        {
            rewarded = ad;
            if (ad is null) RewardedUnavailable?.Invoke();
            else RewardedAvailable?.Invoke(Info(ad));
        });
    }

    public void ShowRewardedVideo()
    {
        var ad = rewarded;
        rewarded = null;
        if (ad is null || !ad.CanShowAd()) { networks.Timers.After(0f, () => RewardedShowFailed?.Invoke("No rewarded video is available", "")); return; }
        string info = Info(ad);
        ad.Opened += () => { RewardedOpened?.Invoke(info); ImpressionDataReady?.Invoke(Impression(ad)); };
        ad.Clicked += () => RewardedClicked?.Invoke(info);
        ad.Closed += () => RewardedClosed?.Invoke(info);
        ad.FailedToShow += e => RewardedShowFailed?.Invoke(e, info);
        // The callback's argument is ignored; listeners get a fixed placement name and the ad
        // info.
        ad.Show(_ => RewardedRewarded?.Invoke("DefaultRewardedVideo", info));
    }

    /// <summary>Loads a banner of a named size at a place; LevelPlay shows it once loaded.</summary>
    public void LoadBanner(AdSize size, AdPosition position)
    {
        // Runs before the start-up check, so even a refused call removes the current banner.
        DestroyBanner();
        if (!IsInitialized) { networks.Timers.After(0f, () => BannerLoadFailed?.Invoke("LevelPlay has not started")); return; }
        var view = new BannerView(networks, AdNetworks.LevelPlayName, AdFormat.Banner, BannerUnit, size, position);
        banner = view;
        // Handlers are attached before Load, so a result raised during that call would still be
        // heard.
        view.Loaded += () => BannerLoaded?.Invoke($"{AdNetworks.LevelPlayName} banner {size}");
        view.FailedToLoad += e => BannerLoadFailed?.Invoke(e);
        // The view's single Opened event fans out into three, which carry the unit name rather
        // than ad info.
        view.Opened += () => { BannerClicked?.Invoke(BannerUnit); BannerScreenPresented?.Invoke(BannerUnit); BannerLeftApplication?.Invoke(BannerUnit); };
        view.Closed += () => BannerScreenDismissed?.Invoke(BannerUnit);
        view.Load();
    }

    public void DestroyBanner()
    {
        // The field is cleared after Destroy, so a repeated call does nothing.
        banner?.Destroy();
        banner = null;
    }

    private static string Info(FullScreenAd ad) => $"{ad.Network} {ad.Format} ({ad.AdUnitId})";
    private static string Impression(FullScreenAd ad) => $"impression of {ad.Format} on {ad.Network}";
}
