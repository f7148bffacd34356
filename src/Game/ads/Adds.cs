namespace HazardRide.Game.Ads;

using HazardRide.Platform.Core;

/// <summary>
/// The ad policy: ads, in-house promotion and purchases switches, the banner layout, the
/// half-interstitial mode, the preferred network in and outside Russia, and the device's memory
/// class. Its object carries the whole ad layer and survives scene loads; a later copy of the layer
/// removes itself. Its start-up routine asks for the first banner after 7 s and an app-open ad 2 s later.
/// </summary>
public class Adds : Behaviour
{
    public enum BannerType { TopBanner = 0, SmartBanner = 1, None = 2 }
    public enum AdsPercentage { P100 = 0, P50 = 1 }
    public enum AdPrefKey { IronSource = 0, Max = 1 }
    /// <summary>Whether a feature is switched off: <see cref="Yes"/> means off.</summary>
    public enum Status { Yes = 0, No = 1 }
    public enum Memory { None = 0, _1GB = 1, _2GB = 2, _3GB = 3, _4GB = 4 }

    private static readonly int[] MemoryThresholds = [0, 1500, 2500, 3500, 4500];

    public Status DisableAds = Status.No;
    public Status DisableInhouse = Status.No;
    public Status DisableIAP = Status.No;
    public BannerType Banner = BannerType.None;
    public AdsPercentage Ads = AdsPercentage.P100;
    public AdPrefKey PrefKey = AdPrefKey.IronSource;
    public AdPrefKey RussiaPrefKey = AdPrefKey.IronSource;
    public Memory LowMemoryDevice = Memory._2GB;
    public int deviceMem;
    public int deviceMemNeeded;

    private static Adds? instance;

    public static Adds Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<Adds>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        // The accessor may have found this very component before it was created (a part of a scene
        // built earlier in the same batch asked for it): that is not a second copy.
        if (instance && instance != this)
        {
            // The layer is already running: this copy goes before any of its parts starts.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
        }
        else
        {
            instance = this;
            AddIds.ApplySettings(Engine.Current.Settings, Engine.Current.Log);
        }
        GetMemory();
    }

    protected override void OnStart() => StartRoutine(Startup());

    private IEnumerator<object?> Startup()
    {
        if (Engine.Current.Settings.Section<AdLayerSettings>(AdLayerSettings.SectionName).SilenceLog) Log.Enabled = false;
        Application.SleepTimeout = DeviceInfo.NeverSleep;
        SceneObject.SurviveSceneLoads();
        if (Prefs.GetInt("Show_Ads") > 0 || Prefs.GetInt("AdsEnabled") == 1)
        {
            Prefs.SetInt("Show_Ads", 1);
            Prefs.SetInt("Miss_Second_Ad", 1);
        }
        Prefs.SetInt("LessAds", 0);
        yield return new WaitSeconds(7f);
        AddsCalling.Instance.ShowBanner();
        yield return new WaitSeconds(2f);
        AddsCalling.Instance.ShowAppOpenAd();
    }

    public void SetPreference(string? AdProvider)
    {
        if (ParseProvider(AdProvider, out var key, "NO AD PREF KEY FOUND")) PrefKey = key;
    }

    public void SetRussiaPreference(string? AdProvider)
    {
        if (ParseProvider(AdProvider, out var key, "NO AD PREF KEY FOUND FOR RUSSIA")) RussiaPrefKey = key;
    }

    private static bool ParseProvider(string? name, out AdPrefKey key, string error)
    {
        key = AdPrefKey.IronSource;
        if (string.IsNullOrEmpty(name)) return false;
        switch (name.ToLowerInvariant())
        {
            case "ironsource" or "is": key = AdPrefKey.IronSource; return true;
            case "max" or "applovin": key = AdPrefKey.Max; return true;
            default: Log.Error(error); return false;
        }
    }

    public void SetAdsPercentage(string? Percentage) => Ads = Percentage == "50" ? AdsPercentage.P50 : AdsPercentage.P100;

    public void SetAdsStatus(string? isActive)
    {
        DisableAds = CheckStatus(isActive) ? Status.Yes : Status.No;
        if (DisableAds == Status.Yes) AddsCalling.Instance.HideAllAds();
    }

    public void SetInhouseAdsStatus(string? isActive) => DisableInhouse = CheckStatus(isActive) ? Status.Yes : Status.No;

    public void SetIAPStatus(string? isActive) => DisableIAP = CheckStatus(isActive) ? Status.Yes : Status.No;

    /// <summary>True only for the upright portrait orientation.</summary>
    public static bool IsPortrait => Screen.Orientation == ScreenOrientation.Portrait;

    public bool HaveMemory => deviceMem >= deviceMemNeeded;

    private static bool CheckStatus(string? text) => !string.IsNullOrEmpty(text) && text.ToLowerInvariant() == "yes";

    private void GetMemory()
    {
        deviceMem = Application.SystemMemorySize;
        int i = (int)LowMemoryDevice;
        if (i >= 0 && i < MemoryThresholds.Length) deviceMemNeeded = MemoryThresholds[i];
    }
}
