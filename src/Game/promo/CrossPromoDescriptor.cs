namespace HazardRide.Game.Promo;

using System.Text.Json;
using System.Text.Json.Nodes;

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
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException) { return d; }
        if (root is not JsonObject o) return d;
        d.IsObject = true;
        if (o[listKey] is not JsonArray list) return d;
        d.AppsCount = list.Count;
        foreach (var node in list)
        {
            var e = node as JsonObject;
            d.Items.Add(new AppItem { AppTitle = Text(e, "AppTitle"), IconUrl = Text(e, "IconUrl"), Id = Text(e, "Id") });
        }
        return d;
    }

    private static string? Text(JsonObject? e, string key) =>
        e?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
