namespace HazardRide.Platform.Sdk.Analytics;

/// <summary>The "analytics" settings section.</summary>
public sealed class AnalyticsSettings
{
    public const string SectionName = "analytics";

    /// <summary>What the dependency check answers (a <see cref="Analytics.DependencyStatus"/> name).</summary>
    public string DependencyStatus { get; set; } = nameof(Analytics.DependencyStatus.Available);
}
