namespace HazardRide.Platform.Sdk.Device;

using HazardRide.Platform.Core;

/// <summary>
/// The phone's installed-app check, answered from the "installedApps" settings section: a package
/// counts as installed when the section's list names it exactly.
/// </summary>
public sealed class InstalledApps
{
    public const string SectionName = "installedApps";

    /// <summary>Package ids the desktop pretends are installed.</summary>
    public List<string> Packages { get; set; } = new();

    /// <summary>Whether <paramref name="packageId"/> is installed, by the current engine's settings.</summary>
    public static bool IsInstalled(string? packageId) =>
        !string.IsNullOrEmpty(packageId) && Engine.Current.Settings.Section<InstalledApps>(SectionName).Packages.Contains(packageId, StringComparer.Ordinal);
}
