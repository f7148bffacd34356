namespace HazardRide.Platform.Sdk;

/// <summary>The "connectivity" settings section: how the device's network state is found.</summary>
public sealed class ConnectivitySettings
{
    public const string SectionName = "connectivity";

    /// <summary>True plays a device without any network, whatever the machine has (to see the game offline).</summary>
    public bool Offline { get; set; }

    /// <summary>How often the network state is looked at again, in seconds, besides the system's change notices.</summary>
    public double RefreshSeconds { get; set; } = 5;
}
