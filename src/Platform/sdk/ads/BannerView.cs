namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// One banner of a network stand-in: loading asks the network's answers; a filled banner is drawn
/// at its size and place until it is destroyed. Events arrive on the main thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetworks networks;
    private int loads;

    internal BannerView(AdNetworks networks, string network, AdFormat format, string adUnitId, AdSize size, AdPosition position)
    {
        this.networks = networks;
        Network = network; Format = format; AdUnitId = adUnitId; Size = size; Position = position;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    /// <summary>The player tapped the banner (its page opened), then came back.</summary>
    public event Action? Opened, Closed;

    /// <summary>Loads (or reloads) the banner; the answer comes in a later frame.</summary>
    public void Load()
    {
        if (IsDestroyed) return;
        int attempt = ++loads;
        if (string.IsNullOrEmpty(AdUnitId)) { networks.Timers.After(0f, () => Answer(attempt, false, "Invalid ad unit id")); return; }
        var outcome = networks.Outcomes.Load(Network, Format, AdUnitId);
        networks.Timers.After(outcome.Seconds, () => Answer(attempt, outcome.Filled, outcome.Error ?? "No fill"));
    }

    private void Answer(int attempt, bool filled, string error)
    {
        // A destroyed banner or one loaded again since says nothing more.
        if (IsDestroyed || attempt != loads) return;
        IsLoaded = filled;
        if (filled)
        {
            networks.Presenter.ShowBanner(this);
            Loaded?.Invoke();
            return;
        }
        networks.Presenter.HideBanner(this);
        FailedToLoad?.Invoke(error);
    }

    internal void Tapped()
    {
        Opened?.Invoke();
        Closed?.Invoke();
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        networks.Presenter.HideBanner(this);
    }
}
