namespace HazardRide.Game.Ads;

/// <summary>The "ads" settings section.</summary>
public sealed class AdLayerSettings
{
    public const string SectionName = "ads";

    /// <summary>
    /// The ad layer switches the log off at start-up, as the released game does; true keeps it on,
    /// for finding faults on a desktop.
    /// </summary>
    public bool KeepLogOutput { get; set; }
}
