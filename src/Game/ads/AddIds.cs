namespace HazardRide.Game.Ads;

using System.Reflection;
using System.Text.Json;
using HazardRide.Platform.Core;

/// <summary>
/// The ad configuration: ad unit ids of the three networks, the ironSource key, the descriptor
/// address and a few build settings. Compiled-in defaults, over which the "adIds" section of the
/// settings file may set any text field (and the two numbers) by name, and the remote descriptor
/// replaces most of them once per run. The signing password is a secret: it comes only from the
/// environment or the settings file's "secrets" section, and the game never shows or logs it.
/// </summary>
public static class AddIds
{
    public const string SectionName = "adIds";

    public static string PrefKey = "", RussiaPrefKey = "";
    public static string AdmobAOId = "", AdmobAOIdStatic = "", AdmobBannerId = "", AdmobInterstitialId = "", AdmobInterstitialIdStatic = "";
    public static string AdmobNativeBannerId = "", AdmobRVInt = "", AdmobRVId = "", AdmobAppId = "";
    public static string AppLovinInterstitialId = "", AppLovinRVId = "", AppLovinAOId = "";
    public static string IronSourceAppKey = "";
    public static string AppName = "", Package = "", Version = "";
    public static int Bundle;
    public static string KeyPass = "", KeyPath = "";
    public static string AppleAppID = "";
    public static string JsonLink = "";
    public static int AdsMissCount;

    static AddIds()
    {
        Reset();
        ClassState.Register(Reset);
    }

    /// <summary>The bundled sample descriptor, read through a file address so the game works offline.</summary>
    public static string BundledDescriptor => new Uri(Path.Combine(AppContext.BaseDirectory, "content", "ads", "AdIds.json")).AbsoluteUri;

    /// <summary>Back to the compiled-in values.</summary>
    public static void Reset()
    {
        PrefKey = "IronSource";
        RussiaPrefKey = "IronSource";
        AdmobAOId = AdmobAOIdStatic = AdmobBannerId = AdmobInterstitialId = AdmobInterstitialIdStatic = "";
        AdmobNativeBannerId = AdmobRVInt = AdmobRVId = "";
        AdmobAppId = "ca-app-pub-3940256099942544~3347511713";
        AppLovinInterstitialId = "3f9c2a7e1b4d6085";
        AppLovinRVId = "8e07b41c5d2a9f36";
        AppLovinAOId = "c4a91e6f0b7d2358";
        IronSourceAppKey = "1d2e3f4a5";
        AppName = "BMX Hazard Ride";
        Package = "com.hazardride.bmx";
        Version = Application.Version;
        Bundle = 2;
        KeyPass = "";
        KeyPath = Path.Combine(AppContext.BaseDirectory, "content") + "/1Keystore/hazardride.keystore";
        AppleAppID = "";
        JsonLink = BundledDescriptor;
        AdsMissCount = 1;
    }

    /// <summary>
    /// Puts the settings file's "adIds" values over the current ones (a key the file does not give
    /// keeps its value), and reads the signing password from the secrets. A key that names no field,
    /// or a value of the wrong kind, is reported once and skipped.
    /// </summary>
    public static void ApplySettings(Settings settings, Logger log)
    {
        foreach (var (key, value) in settings.Section<AdIdsSettings>(SectionName))
        {
            var field = typeof(AddIds).GetField(key, BindingFlags.Public | BindingFlags.Static);
            if (field is null || field.IsLiteral || key == nameof(KeyPass))
            {
                log.Warning($"Settings \"{SectionName}\": \"{key}\" is not an ad setting; ignored.");
                continue;
            }
            if (field.FieldType == typeof(string) && value.ValueKind == JsonValueKind.String) field.SetValue(null, value.GetString());
            else if (field.FieldType == typeof(int) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) field.SetValue(null, n);
            else log.Warning($"Settings \"{SectionName}\": \"{key}\" needs a {(field.FieldType == typeof(int) ? "whole number" : "text")}; ignored.");
        }
        KeyPass = settings.Secret(nameof(KeyPass)) ?? "";
    }
}
