namespace HazardRide.Platform.Sdk.Ads;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Draws the network stand-ins' ads in the game's window. A full-screen ad covers everything with
/// a labelled test ad (network, format, a countdown, then a close button); while it is up the game
/// is held as a phone holds an app behind an ad (<see cref="GameHold"/>: time stopped, sound
/// paused) and gets the pause notification, all given back when it closes. Once the close button
/// shows, Esc, Backspace or the pad's B close the ad as a phone's back button does, and the keys
/// reach its buttons (<see cref="MenuNavigator"/>); a click just after the close lands on nothing
/// (<see cref="UiSystem.IgnoreStrayPresses"/>). Banners are drawn at their size and place.
/// </summary>
public sealed class AdPresenter
{
    private readonly Engine engine;
    private readonly Dictionary<BannerView, SceneObject> banners = new();
    private Canvas? fullLayer, bannerLayer;
    private Text title = null!, subtitle = null!, countdown = null!;
    private Button closeButton = null!;
    private SceneObject panel = null!, infoPanel = null!;
    private MenuNavigator navigator = null!;
    private Text infoTitle = null!, infoBody = null!;
    private FullScreenAd? showing;
    private Action<double>? reward;
    private float remaining;
    private int lastShownSecond = -1;

    internal AdPresenter(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.Input, dt => Tick(dt));
    }

    /// <summary>The full-screen ad up now, if any.</summary>
    public FullScreenAd? Showing => showing;
    public bool IsShowing => showing is not null;
    /// <summary>True once the countdown has run and the close button is up.</summary>
    public bool CanClose => showing is not null && remaining <= 0f;
    /// <summary>Banners drawn now.</summary>
    public IReadOnlyCollection<BannerView> Banners => banners.Keys;

    internal void ShowFullScreen(FullScreenAd ad, Action<double>? onReward)
    {
        EnsureFullLayer();
        showing = ad;
        reward = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? onReward : null;
        remaining = AdNetworks.Of(engine).Outcomes.CloseAfterSeconds(ad.Network, ad.Format);
        lastShownSecond = -1;
        title.Value = $"{ad.Network} test ad";
        title.Color = NetworkColour(ad.Network);
        subtitle.Value = Describe(ad.Format);
        closeButton.SceneObject.SetActive(false);
        UpdateCountdown();
        panel.SetActive(true);

        GameHold.Of(engine).Hold(this);
        ad.RaiseOpened(engine.Random.Range(500, 40000));
        // Only the pause: the ad is drawn in the game's own window, which keeps its focus (and so its pointer).
        engine.NotifyPause(true);
        if (remaining <= 0f) Countdown();
    }

    /// <summary>Closes the full-screen ad, as its close button does; nothing before the countdown has run.</summary>
    public void Close()
    {
        if (!CanClose) return;
        var ad = showing!;
        showing = null;
        reward = null;
        panel.SetActive(false);
        GameHold.Of(engine).Release(this);
        UiSystem.For(engine).IgnoreStrayPresses();
        engine.NotifyPause(false);
        ad.RaiseClosed();
    }

    private void Tick(float unscaledDt)
    {
        if (showing is null || remaining <= 0f) return;
        remaining -= unscaledDt;
        if (remaining <= 0f) Countdown();
        else UpdateCountdown();
    }

    private void Countdown()
    {
        remaining = 0f;
        closeButton.SceneObject.SetActive(true);
        navigator.Select(closeButton);
        var pay = reward;
        reward = null;
        countdown.Value = pay is not null ? "Reward earned" : "";
        pay?.Invoke(1.0);
    }

    private void UpdateCountdown()
    {
        int second = (int)MathF.Ceiling(remaining);
        if (second == lastShownSecond) return;
        lastShownSecond = second;
        countdown.Value = showing?.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? $"Reward in {second}" : $"Close in {second}";
    }

    private static string Describe(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        _ => f.ToString(),
    };

    /// <summary>A network's own diagnostic screen (a mediation debugger): a title, some lines and a close button.</summary>
    internal void ShowInfo(string heading, string body)
    {
        EnsureFullLayer();
        infoTitle.Value = heading;
        infoBody.Value = body;
        infoPanel.SetActive(true);
    }

    /// <summary>Whether a network's diagnostic screen is up.</summary>
    public bool IsInfoShowing => EngineObject.IsAlive(infoPanel) && infoPanel.ActiveSelf;

    public void CloseInfo()
    {
        if (EngineObject.IsAlive(infoPanel)) infoPanel.SetActive(false);
    }

    internal void ShowBanner(BannerView view)
    {
        if (banners.ContainsKey(view)) return;
        EnsureBannerLayer();
        var (anchor, position) = view.Position switch
        {
            AdPosition.Bottom => (new Vector2(0.5f, 0f), Vector2.zero),
            AdPosition.BottomLeft => (new Vector2(0f, 0f), Vector2.zero),
            _ => (new Vector2(0.5f, 1f), Vector2.zero),
        };
        var rt = UiBuild.Rect($"{view.Network} {view.Format}", bannerLayer!.Transform, anchor, position, new Vector2(view.Size.Width, view.Size.Height));
        if (view.Size.FullWidth)
        {
            rt.AnchorMin = new Vector2(0f, anchor.y);
            rt.AnchorMax = new Vector2(1f, anchor.y);
            rt.SizeDelta = new Vector2(0f, view.Size.Height);
        }
        UiBuild.Paint(rt, NetworkColour(view.Network));
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistent(view.Tapped);
        string kind = view.Format == AdFormat.NativeBanner ? "native ad" : "banner";
        float size = Math.Clamp(MathF.Min(view.Size.Height * 0.4f, view.Size.Width / 20f), 12f, 26f);
        UiBuild.Label(UiBuild.Fill("Label", rt.Transform), $"{view.Network} test {kind} · {view.Size.Width}×{view.Size.Height}", size, StandInUi.Paper);
        banners[view] = rt.SceneObject;
    }

    internal void HideBanner(BannerView view)
    {
        if (!banners.Remove(view, out var o)) return;
        if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
    }

    /// <summary>The colour a network's ads are drawn in.</summary>
    internal static Color NetworkColour(string network) => network switch
    {
        AdNetworks.AdMobName => new Color(0.16f, 0.36f, 0.75f),
        AdNetworks.MaxName => new Color(0.05f, 0.55f, 0.55f),
        _ => new Color(0.45f, 0.25f, 0.62f),
    };

    private void EnsureBannerLayer()
    {
        if (EngineObject.IsAlive(bannerLayer)) return;
        banners.Clear();
        bannerLayer = StandInUi.Layer("Ad banners (stand-in)", 900);
    }

    private void EnsureFullLayer()
    {
        if (EngineObject.IsAlive(fullLayer)) return;
        fullLayer = StandInUi.Layer("Full-screen ad (stand-in)", 1000);
        var root = fullLayer.Transform;
        var backdrop = UiBuild.Fill("Ad panel", root);
        panel = backdrop.SceneObject;
        UiBuild.Paint(backdrop, new Color(0.06f, 0.07f, 0.10f, 0.96f));
        var card = UiBuild.Rect("Card", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(760, 460));
        UiBuild.Paint(card, StandInUi.Paper, 30f);
        title = UiBuild.Label(UiBuild.Rect("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(700, 80)), "", 54f, StandInUi.Ink);
        subtitle = UiBuild.Label(UiBuild.Rect("Format", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(700, 60)), "", 38f, new Color(0.35f, 0.35f, 0.4f));
        UiBuild.Label(UiBuild.Rect("Note", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(660, 90)),
            "A stand-in for a network ad: no real ad is loaded, shown or paid for.", 26f, new Color(0.35f, 0.35f, 0.4f));
        countdown = UiBuild.Label(UiBuild.Rect("Countdown", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(500, 60)), "", 36f, StandInUi.Ink);
        var learn = StandInUi.Button("Learn more", card.Transform, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(200, 64), "Learn more", new Color(0.3f, 0.3f, 0.35f), () => showing?.RaiseClicked());
        learn.SceneObject.Name = "Learn more";
        closeButton = StandInUi.Button("Close ad", card.Transform, new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(200, 64), "\u2715 Close", new Color(0.85f, 0.3f, 0.25f), Close);
        panel.SetActive(false);

        var info = UiBuild.Fill("Info panel", root);
        infoPanel = info.SceneObject;
        UiBuild.Paint(info, new Color(0.06f, 0.07f, 0.10f, 0.9f));
        var infoCard = UiBuild.Rect("Card", info.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(820, 420));
        UiBuild.Paint(infoCard, StandInUi.Paper, 24f);
        infoTitle = UiBuild.Label(UiBuild.Rect("Title", infoCard.Transform, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 70)), "", 40f, StandInUi.Ink);
        infoBody = UiBuild.Label(UiBuild.Rect("Body", infoCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 200)), "", 28f, StandInUi.Ink);
        StandInUi.Button("Close info", infoCard.Transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(220, 64), "Close", new Color(0.3f, 0.3f, 0.35f), CloseInfo);
        infoPanel.SetActive(false);

        navigator = StandInUi.Navigator(root);
        navigator.AddLayer(panel, Close, closeButton);
        navigator.AddLayer(infoPanel, CloseInfo);
    }
}
