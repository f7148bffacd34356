namespace HazardRide.Game.Ads;

using System.Globalization;
using System.Text.Json;
using HazardRide.Platform.Core;
using HazardRide.Platform.Net;

/// <summary>
/// Downloads the ad-ID descriptor once per run from <see cref="AddIds.JsonLink"/> and applies its
/// "Android" entries, in order, to <see cref="AddIds"/> and <see cref="Adds"/>. Whatever the
/// download or the document is like, <see cref="Is_JsonLoaded"/> becomes true once the attempt is
/// over (the ironSource adapter waits for it); a failed download only resets the worldwide network
/// preference, and a document that is not the expected tree changes nothing.
/// </summary>
public class AdsProvider : Behaviour
{
    /// <summary>A descriptor is a few kilobytes; a larger body is refused as a failed download.</summary>
    public const int MaxDescriptorBytes = 1 << 20;

    public string AdIdsJson = "";
    public const string KEY_IOS = "iOS";
    public const string KEY_ANDROID = "Android";

    private static bool is_JsonLoaded;

    static AdsProvider() => ClassState.Register(() => is_JsonLoaded = false);

    /// <summary>True once this run's download attempt has finished, whether it succeeded or not.</summary>
    public static bool Is_JsonLoaded => is_JsonLoaded;

    /// <summary>One descriptor entry: each field is the member's text, or null when the entry lacks it.</summary>
    public sealed class AdIdsData
    {
        public string? AdmobAOId = "", AdmobBannerId = "", AdmobInterstitialId = "", AdmobNativeBannerId = "", AdmobRVInt = "", AdmobRVId = "", AdmobAppId = "";
        public string? AppLovinInterstitialId = "", AppLovinRVId = "", AppLovinAOId = "", IronSourceAppKey = "";
        public string? ad_provider = "", ad_provider_Russia = "", ad_miss_count = "", AdsPercentage = "";
        public string? DisableInhouse = "", DisableAds = "", DisableIAP = "";
        public string? AdmobAOIdStatic = "", AdmobInterstitialIdStatic = "";
    }

    protected override void OnStart()
    {
        AdIdsJson = AddIds.JsonLink;
        if (string.IsNullOrEmpty(AdIdsJson))
        {
            Adds.Instance.SetPreference(AddIds.PrefKey);
            Adds.Instance.SetRussiaPreference(AddIds.RussiaPrefKey);
            return;
        }
        StartRoutine(DownloadAdIdsFile());
    }

    private IEnumerator<object?> DownloadAdIdsFile()
    {
        string platform = KEY_ANDROID;
        var request = WebRequest.Get(AdIdsJson, MaxDescriptorBytes);
        yield return request;
        try
        {
            if (request.Result == WebResult.Success) Apply(request.Text ?? "", platform);
            else Adds.Instance.SetPreference(AddIds.PrefKey);
        }
        finally
        {
            is_JsonLoaded = true;
        }
    }

    /// <summary>Applies a descriptor's entries for a platform; anything but an object with an array there changes nothing.</summary>
    internal static void Apply(string json, string platform)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || Member(doc.RootElement, platform) is not { ValueKind: JsonValueKind.Array } entries) return;
            var adds = Adds.Instance;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) continue;
                var data = parseIDs(entry);
                AssignIds(data);
                adds.SetPreference(data.ad_provider);
                adds.SetRussiaPreference(data.ad_provider_Russia);
                adds.SetAdsPercentage(data.AdsPercentage);
                adds.SetInhouseAdsStatus(data.DisableInhouse);
                adds.SetAdsStatus(data.DisableAds);
                adds.SetIAPStatus(data.DisableIAP);
            }
        }
    }

    /// <summary>A member of an object; when a name comes twice, the last one counts.</summary>
    internal static JsonElement? Member(JsonElement o, string name)
    {
        JsonElement? found = null;
        foreach (var p in o.EnumerateObject())
            if (p.NameEquals(name)) found = p.Value;
        return found;
    }

    private static AdIdsData parseIDs(JsonElement e) => new()
    {
        AdmobAOId = Text(e, "AdmobAOId"),
        AdmobBannerId = Text(e, "AdmobBannerId"),
        AdmobInterstitialId = Text(e, "AdmobInterstitialId"),
        AdmobNativeBannerId = Text(e, "AdmobNativeBannerId"),
        AdmobRVInt = Text(e, "AdmobRVInt"),
        AdmobRVId = Text(e, "AdmobRVId"),
        AdmobAppId = Text(e, "AdmobAppId"),
        AppLovinInterstitialId = Text(e, "AppLovinInterstitialId"),
        AppLovinRVId = Text(e, "AppLovinRVId"),
        AppLovinAOId = Text(e, "AppLovinAOId"),
        IronSourceAppKey = Text(e, "IronSourceAppKey"),
        ad_provider = Text(e, "ad_provider"),
        ad_provider_Russia = Text(e, "ad_provider_Russia"),
        ad_miss_count = Text(e, "ad_miss_count"),
        AdsPercentage = Text(e, "Ads_Percentage"),
        DisableInhouse = Text(e, "Disable_Inhouse_Ads"),
        DisableAds = Text(e, "Disable_Ads"),
        DisableIAP = Text(e, "Disable_IAP"),
        AdmobAOIdStatic = Text(e, "AdmobAOIdStatic"),
        AdmobInterstitialIdStatic = Text(e, "AdmobInterstitialIdStatic"),
    };

    /// <summary>A member as text: strings as they are, numbers as their decimal text, true and false as words; null, objects and arrays read as absent.</summary>
    private static string? Text(JsonElement e, string key) => Member(e, key) switch
    {
        { ValueKind: JsonValueKind.String } v => v.GetString(),
        { ValueKind: JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False } v => v.GetRawText(),
        _ => null,
    };

    private static void AssignIds(AdIdsData d)
    {
        Replace(ref AddIds.AdmobAOId, d.AdmobAOId);
        Replace(ref AddIds.AdmobBannerId, d.AdmobBannerId);
        Replace(ref AddIds.AdmobInterstitialId, d.AdmobInterstitialId);
        Replace(ref AddIds.AdmobNativeBannerId, d.AdmobNativeBannerId);
        Replace(ref AddIds.AdmobRVInt, d.AdmobRVInt);
        Replace(ref AddIds.AdmobRVId, d.AdmobRVId);
        Replace(ref AddIds.AdmobAppId, d.AdmobAppId);
        Replace(ref AddIds.AppLovinInterstitialId, d.AppLovinInterstitialId);
        Replace(ref AddIds.AppLovinRVId, d.AppLovinRVId);
        Replace(ref AddIds.AppLovinAOId, d.AppLovinAOId);
        Replace(ref AddIds.IronSourceAppKey, d.IronSourceAppKey);
        AddIds.AdsMissCount = int.TryParse(d.ad_miss_count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        Replace(ref AddIds.AdmobAOIdStatic, d.AdmobAOIdStatic);
        Replace(ref AddIds.AdmobInterstitialIdStatic, d.AdmobInterstitialIdStatic);
        AppLovinAdsManager.Instance.LoadAds();
    }

    private static void Replace(ref string field, string? value)
    {
        if (value is not null) field = value;
    }
}
