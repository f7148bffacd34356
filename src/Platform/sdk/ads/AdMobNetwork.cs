namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// The AdMob stand-in: start-up with a per-adapter status map, full-screen loads of four formats
/// and banner views. Its answers come from <see cref="AdNetworks.Outcomes"/>.
/// </summary>
public sealed class AdMobNetwork
{
    /// <summary>The adapters the stand-in reports in its start-up status map.</summary>
    public static readonly string[] AdapterNames = ["HazardRide.AdMobStandIn", "HazardRide.AdMobStandIn.Mediation"];

    private readonly AdNetworks networks;

    internal AdMobNetwork(AdNetworks networks) => this.networks = networks;

    /// <summary>Whether events are raised on the main thread (they always are here; the option is kept as set).</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }
    /// <summary>The other platform's option to pause the app while it is in the background; kept as set.</summary>
    public bool PauseAppOnBackground { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>How many times start-up was asked for.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>Starts the SDK; <paramref name="done"/> gets the status map (adapter → ready), or null when the start failed.</summary>
    public void Initialize(Action<IReadOnlyDictionary<string, bool>?> done)
    {
        InitializeCalls++;
        networks.Start(AdNetworks.AdMobName, ok =>
        {
            IsInitialized |= ok;
            done(ok ? AdapterNames.ToDictionary(n => n, _ => true) : null);
        });
    }

    /// <summary>Loads an interstitial, rewarded, rewarded-interstitial or app-open ad.</summary>
    public void Load(AdFormat format, string adUnitId, Action<FullScreenAd?, string?> done)
    {
        if (format is AdFormat.Banner or AdFormat.NativeBanner) throw new ArgumentException("banners are loaded through a banner view", nameof(format));
        networks.LoadFullScreen(AdNetworks.AdMobName, format, adUnitId, done);
    }

    /// <summary>A banner view (nothing shows until it loads).</summary>
    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position, bool native = false) =>
        new(networks, AdNetworks.AdMobName, native ? AdFormat.NativeBanner : AdFormat.Banner, adUnitId ?? "", size, position);
}
