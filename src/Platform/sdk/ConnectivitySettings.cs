namespace HazardRide.Platform.Sdk;

/// <summary>The "connectivity" settings section: how the device's network state is found.</summary>
public sealed class ConnectivitySettings
{
    public const string SectionName = "connectivity";

    /// <summary>True plays a device without any network, whatever the machine has (to see the game offline).</summary>
    public bool Offline { get; set; }

    /// <summary>
    /// How often the network state is looked at again, in seconds (0.5 to 3600), besides the
    /// system's change notices; 0 (the default) or less looks only at the start and on those
    /// notices, as a phone's connectivity callbacks do. A look reads the system's interface files
    /// and makes about 70 KB of garbage, so polling is left to machines whose notices do not come.
    /// </summary>
    public double RefreshSeconds { get; set; }
}
