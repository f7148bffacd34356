namespace HazardRide.Game.Promo;

using System.Text.Json;
using HazardRide.Game.Ads;

/// <summary>The promoted-app list of a promotion descriptor ("AppsList-Android").</summary>
public sealed class CrossPromoDescriptor
{
    public int AppsCount;
    /// <summary>Reserved by the format; never read.</summary>
    public int Version;
    public List<AppItem> Items = new();
    /// <summary>True when the text was a JSON object (a list the device may keep a copy of).</summary>
    public bool IsObject;

    /// <summary>
    /// Reads a descriptor; anything that is not an object with an array under the list key gives an
    /// empty list. Entries that are not objects, and members that are not strings, read as absent.
    /// </summary>
    public static CrossPromoDescriptor Parse(string json, string listKey)
    {
        var d = new CrossPromoDescriptor();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return d; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return d;
            d.IsObject = true;
            if (AdsProvider.Member(doc.RootElement, listKey) is not { ValueKind: JsonValueKind.Array } list) return d;
            d.AppsCount = list.GetArrayLength();
            foreach (var e in list.EnumerateArray())
                d.Items.Add(new AppItem { AppTitle = Text(e, "AppTitle"), IconUrl = Text(e, "IconUrl"), Id = Text(e, "Id") });
        }
        return d;
    }

    private static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && AdsProvider.Member(e, key) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;
}
