namespace HazardRide.Platform.Sdk;

/// <summary>The "watchdog" settings section.</summary>
public sealed class WatchdogSettings
{
    public const string SectionName = "watchdog";

    /// <summary>A main loop that finishes no frame for this many seconds is reported (0.1 to 600; a phone's is 5).</summary>
    public double ThresholdSeconds { get; set; } = 5;
}
