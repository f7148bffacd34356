namespace HazardRide.Platform.Sdk.Ads;

/// <summary>The "adNetworks" settings section: the behaviour of each simulated network.</summary>
public sealed class AdNetworkSettings
{
    public const string SectionName = "adNetworks";

    public AdNetworkBehaviour AdMob { get; set; } = new();
    public AdNetworkBehaviour Max { get; set; } = new();
    public AdNetworkBehaviour LevelPlay { get; set; } = new();

    /// <summary>The behaviour of a network by its name (<see cref="AdNetworks"/> names them).</summary>
    public AdNetworkBehaviour For(string network) => network switch
    {
        AdNetworks.AdMobName => AdMob,
        AdNetworks.MaxName => Max,
        _ => LevelPlay,
    };
}
