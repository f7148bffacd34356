namespace HazardRide.Game.Services;

using HazardRide.Platform.Core;

/// <summary>
/// The store and web pages the game links to (rate, more games, privacy policy). All of them are
/// settings: a "store" section of the settings file replaces any of these built-in addresses.
/// </summary>
public sealed class StoreLinks
{
    public const string SectionName = "store";

    /// <summary>The Google Play app-details page; the application id is appended.</summary>
    public string GooglePlayDetails { get; set; } = "https://play.google.com/store/apps/details?id=";
    /// <summary>The Amazon Appstore deep link; the application id is appended after "p".</summary>
    public string AmazonAppPage { get; set; } = "amzn://apps/android?p=";
    /// <summary>The studio's page of games ("More games").</summary>
    public string DeveloperPage { get; set; } = "https://play.google.com/store/apps/dev?id=7105548243819563411";
    public string PrivacyPolicy { get; set; } = "https://hazardride.example/privacy";

    /// <summary>The links of the current engine's settings.</summary>
    public static StoreLinks Current => Engine.Current.Settings.Section<StoreLinks>(SectionName);

    /// <summary>The game's own store page on Google Play.</summary>
    public string OwnStorePage => GooglePlayDetails + Uri.EscapeDataString(Engine.Current.Device.ApplicationId);
}
