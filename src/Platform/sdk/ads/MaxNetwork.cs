namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// The AppLovin MAX stand-in: an SDK key, start-up with an "initialised" event, and interstitial,
/// rewarded and app-open ads kept ready per ad unit. Without an SDK key it starts, but every load
/// fails, as the real service refuses an app without one. The key is never shown or logged.
/// </summary>
public sealed class MaxNetwork
{
    private readonly AdNetworks networks;
    private readonly Dictionary<(AdFormat, string), FullScreenAd> ready = new();
    private string sdkKey = "";

    internal MaxNetwork(AdNetworks networks) => this.networks = networks;

    public MaxFormatEvents Interstitial { get; } = new();
    public MaxFormatEvents Rewarded { get; } = new();
    public MaxFormatEvents AppOpen { get; } = new();

    /// <summary>Raised once the SDK has started; the argument is the country code of its configuration.</summary>
    public event Action<string>? SdkInitialized;

    public bool IsInitialized { get; private set; }
    public bool HasSdkKey => sdkKey.Length > 0;
    /// <summary>How many times the mediation debugger was opened.</summary>
    public int DebuggerShown { get; private set; }

    public void SetSdkKey(string? key) => sdkKey = key ?? "";

    public void InitializeSdk() => networks.Start(AdNetworks.MaxName, ok =>
    {
        if (!ok) return;
        IsInitialized = true;
        SdkInitialized?.Invoke("ZZ");
    });

    public void Load(AdFormat format, string adUnitId)
    {
        var events = EventsOf(format);
        string unit = adUnitId ?? "";
        if (!HasSdkKey)
        {
            networks.Timers.After(0f, () => events.RaiseLoadFailed(unit, "No SDK key is set"));
            return;
        }
        networks.LoadFullScreen(AdNetworks.MaxName, format, unit, (ad, error) =>
        {
            if (ad is null) { events.RaiseLoadFailed(unit, error ?? "No fill"); return; }
            ready[(format, unit)] = ad;
            events.RaiseLoaded(unit);
        });
    }

    public bool IsReady(AdFormat format, string adUnitId) =>
        ready.TryGetValue((format, adUnitId ?? ""), out var ad) && ad.CanShowAd();

    /// <summary>Shows the ready ad of the unit; the placement and custom data are only carried along.</summary>
    public void Show(AdFormat format, string adUnitId, string? placement = null, string? customData = null)
    {
        var events = EventsOf(format);
        string unit = adUnitId ?? "";
        if (!ready.Remove((format, unit), out var ad))
        {
            networks.Timers.After(0f, () => events.RaiseDisplayFailed(unit, "No ad is ready"));
            return;
        }
        ad.Opened += () => { events.RaiseDisplayed(unit); events.RaiseRevenuePaid(unit); };
        ad.Clicked += () => events.RaiseClicked(unit);
        ad.Closed += () => events.RaiseHidden(unit);
        ad.FailedToShow += e => events.RaiseDisplayFailed(unit, e);
        ad.Show(format == AdFormat.Rewarded ? amount => events.RaiseReceivedReward(unit, amount) : null);
    }

    public void ShowMediationDebugger()
    {
        DebuggerShown++;
        networks.Presenter.ShowInfo("AppLovin MAX mediation debugger",
            $"SDK key set: {(HasSdkKey ? "yes" : "no")}   ·   started: {(IsInitialized ? "yes" : "no")}\n" +
            $"ready: {string.Join(", ", ready.Where(p => p.Value.CanShowAd()).Select(p => p.Key.Item1.ToString()).DefaultIfEmpty("nothing"))}");
    }

    private MaxFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.AppOpen => AppOpen,
        _ => throw new ArgumentException($"AppLovin MAX here serves no {format}", nameof(format)),
    };
}
