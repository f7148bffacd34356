namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// One loaded full-screen ad (interstitial, rewarded, rewarded interstitial or app-open) of a
/// network stand-in. It can be shown once; showing covers the window with the test ad. Events
/// arrive on the main thread.
/// </summary>
public sealed class FullScreenAd
{
    private readonly AdNetworks networks;

    internal FullScreenAd(AdNetworks networks, string network, AdFormat format, string adUnitId)
    {
        this.networks = networks;
        Network = network; Format = format; AdUnitId = adUnitId;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool WasShown { get; private set; }

    public event Action? Opened, Closed, Impression, Clicked;
    public event Action<string>? FailedToShow;
    /// <summary>Revenue of a show: currency code and value in micro-units.</summary>
    public event Action<string, long>? Paid;

    /// <summary>True while the ad is loaded, not shown yet and no other full-screen ad is up.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown && !networks.Presenter.IsShowing;

    /// <summary>Shows the ad; a rewarded format calls <paramref name="onReward"/> with the amount when its countdown has run.</summary>
    public void Show(Action<double>? onReward = null)
    {
        if (!CanShowAd())
        {
            string why = IsDestroyed ? "The ad has been destroyed." : WasShown ? "The ad has already been shown." : "Another ad is showing.";
            networks.Timers.After(0f, () => FailedToShow?.Invoke(why));
            return;
        }
        if (networks.Outcomes.ShowFails(Network, Format))
        {
            WasShown = true;
            networks.Timers.After(0f, () => FailedToShow?.Invoke("The ad failed to show."));
            return;
        }
        WasShown = true;
        networks.Presenter.ShowFullScreen(this, onReward);
    }

    public void Destroy() => IsDestroyed = true;

    internal void RaiseOpened(long paidMicros)
    {
        Opened?.Invoke();
        Impression?.Invoke();
        Paid?.Invoke("USD", paidMicros);
    }

    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();

    public override string ToString() => $"{Network} {Format} ({AdUnitId})";
}
