namespace HazardRide.Platform.Sdk.Ads;

using HazardRide.Platform.Core;

/// <summary>
/// The three ad network stand-ins of an engine, the answers they give (<see cref="Outcomes"/>:
/// simulated from the settings unless a test scripts them) and the presenter that draws their ads.
/// </summary>
public sealed class AdNetworks
{
    public const string AdMobName = "AdMob";
    public const string MaxName = "AppLovin MAX";
    public const string LevelPlayName = "ironSource";

    private AdNetworks(Engine engine)
    {
        Engine = engine;
        Outcomes = new SimulatedAdOutcomes(engine);
        Timers = SdkTimers.Of(engine);
        Presenter = new AdPresenter(engine);
        AdMob = new AdMobNetwork(this);
        Max = new MaxNetwork(this);
        LevelPlay = new LevelPlayNetwork(this);
    }

    /// <summary>The stand-ins of an engine, made on first use.</summary>
    public static AdNetworks Of(Engine engine) => engine.Service(e => new AdNetworks(e));

    /// <summary>The stand-ins of the current engine.</summary>
    public static AdNetworks Current => Of(Core.Engine.Current);

    public Engine Engine { get; }
    public IAdOutcomes Outcomes { get; set; }
    public AdPresenter Presenter { get; }
    public AdMobNetwork AdMob { get; }
    public MaxNetwork Max { get; }
    public LevelPlayNetwork LevelPlay { get; }
    internal SdkTimers Timers { get; }

    /// <summary>Loads one full-screen ad; <paramref name="done"/> gets the ad, or null and the error, in a later frame.</summary>
    internal void LoadFullScreen(string network, AdFormat format, string adUnitId, Action<FullScreenAd?, string?> done)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Timers.After(0f, () => done(null, "Invalid ad unit id"));
            return;
        }
        var outcome = Outcomes.Load(network, format, adUnitId);
        Timers.After(outcome.Seconds, () =>
        {
            if (outcome.Filled) done(new FullScreenAd(this, network, format, adUnitId), null);
            else done(null, outcome.Error ?? "No fill");
        });
    }

    /// <summary>Starts a network: <paramref name="done"/> gets true or false in a later frame.</summary>
    internal void Start(string network, Action<bool> done)
    {
        var (succeeds, seconds) = Outcomes.Initialize(network);
        Timers.After(seconds, () => done(succeeds));
    }
}
