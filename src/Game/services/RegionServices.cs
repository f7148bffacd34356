namespace HazardRide.Game.Services;

using HazardRide.Platform.Core;

/// <summary>The "region" settings section: the IP echo and geolocation services the region lookup asks.</summary>
public sealed class RegionServices
{
    public const string SectionName = "region";

    /// <summary>Answers the caller's public address as plain text.</summary>
    public string IpEchoAddress { get; set; } = "https://api.ipify.org/";
    /// <summary>The address text and "/json/" are appended; answers JSON with "country_name".</summary>
    public string GeolocationBase { get; set; } = "https://ipapi.co/";

    public static RegionServices Current => Engine.Current.Settings.Section<RegionServices>(SectionName);
}
