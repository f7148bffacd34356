namespace HazardRide.Game.Ads;

using HazardRide.Platform.Core;

/// <summary>
/// The AppLovin MAX SDK keys. They are secrets, never in the repository: the key the game uses is
/// the secret "ApplovinSdkKey" (environment HAZARDRIDE_APPLOVINSDKKEY, or the settings file's
/// "secrets"), and the account list is the secret "ApplovinSdkKeys" as "name=key" pairs separated
/// by semicolons. Without them MAX starts but fills nothing. No key is ever logged.
/// </summary>
public static class SdkKeyManager
{
    /// <summary>One MAX account and its SDK key.</summary>
    public sealed class ApplovinSDKProperties
    {
        public string AccountName = "";
        public string sdkKey = "";
    }

    /// <summary>The data resource that holds the key the game starts MAX with.</summary>
    public sealed class SdkKeyScriptable
    {
        public string ApplovinSdkKey = "";
    }

    public static List<ApplovinSDKProperties> Sdk_Keys => ReadKeys(Engine.Current.Settings.Secret("ApplovinSdkKeys"));

    public static SdkKeyScriptable GetSdkObject() => new() { ApplovinSdkKey = Engine.Current.Settings.Secret("ApplovinSdkKey") ?? "" };

    /// <summary>The first account whose name or key equals <paramref name="text"/>, or null.</summary>
    public static ApplovinSDKProperties? GetSDKProperty(string text) =>
        Sdk_Keys.FirstOrDefault(p => p.AccountName == text || p.sdkKey == text);

    private static List<ApplovinSDKProperties> ReadKeys(string? list)
    {
        var keys = new List<ApplovinSDKProperties>();
        if (string.IsNullOrEmpty(list)) return keys;
        foreach (var pair in list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0) keys.Add(new ApplovinSDKProperties { AccountName = pair[..eq].Trim(), sdkKey = pair[(eq + 1)..].Trim() });
        }
        return keys;
    }
}
