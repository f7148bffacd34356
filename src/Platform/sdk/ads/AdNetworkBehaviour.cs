namespace HazardRide.Platform.Sdk.Ads;

/// <summary>How one simulated ad network behaves (a part of the "adNetworks" settings section).</summary>
public sealed class AdNetworkBehaviour
{
    /// <summary>Share of loads that bring an ad, 0..1.</summary>
    public float FillRate { get; set; } = 0.85f;
    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Seconds the network takes to start.</summary>
    public float InitSeconds { get; set; } = 0.5f;
    /// <summary>Share of shows that fail, 0..1.</summary>
    public float ShowFailRate { get; set; }
    /// <summary>Seconds a full-screen ad runs before its close button appears.</summary>
    public float CloseAfterSeconds { get; set; } = 3f;
}
