namespace HazardRide.Game.Ads;

/// <summary>The "ads" settings section.</summary>
public sealed class AdLayerSettings
{
    public const string SectionName = "ads";

    /// <summary>
    /// True: the ad layer switches the whole log off at start-up, as a phone release does. Off by
    /// default on the desktop, where the log file is how failures after start-up are found.
    /// </summary>
    public bool SilenceLog { get; set; }
}
