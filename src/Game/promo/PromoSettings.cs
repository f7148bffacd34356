namespace HazardRide.Game.Promo;

using HazardRide.Platform.Core;

/// <summary>The "promo" settings section: where the promotion windows read the promoted-app list.</summary>
public sealed class PromoSettings
{
    public const string SectionName = "promo";

    /// <summary>The promotion descriptor; by default the bundled one, so the windows fill offline.</summary>
    public string DescriptorUrl { get; set; } = BundledDescriptor;

    public static string BundledDescriptor => new Uri(Path.Combine(AppContext.BaseDirectory, "content", "promo", "MoreApps.json")).AbsoluteUri;

    public static PromoSettings Current => Engine.Current.Settings.Section<PromoSettings>(SectionName);
}
