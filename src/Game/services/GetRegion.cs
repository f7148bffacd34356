namespace HazardRide.Game.Services;

using System.Text.Json;
using HazardRide.Platform.Core;
using HazardRide.Platform.Net;

/// <summary>
/// Finds out once per run whether the device's public address lies in Russia: the IP echo service
/// gives the address, the geolocation service its country. "IsRussia" is written only after a
/// successful lookup; until then (and after a failed one) it keeps the value of an earlier run.
/// </summary>
public class GetRegion : Behaviour
{
    /// <summary>Both answers are a few hundred bytes; a larger body is refused.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>The geolocation answer: only the country's English name is read.</summary>
    public sealed class IpApiData
    {
        public string? country_name;

        /// <summary>Reads a JSON object by field name; null when the text is not a JSON object.</summary>
        public static IpApiData? CreateFromJSON(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                var data = new IpApiData();
                if (doc.RootElement.TryGetProperty("country_name", out var c) && c.ValueKind == JsonValueKind.String) data.country_name = c.GetString();
                return data;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    protected override void OnStart() => StartRoutine(SetCountry());

    private IEnumerator<object?> SetCountry()
    {
        var services = RegionServices.Current;
        yield return new WaitRealSeconds(2f);
        var echo = WebRequest.Get(services.IpEchoAddress, MaxAnswerBytes);
        yield return echo;
        if (echo.Result != WebResult.Success)
        {
            Log.Error("Failed to get IP address");
            yield break;
        }
        // The answer goes into the next address: only an IP address may.
        string ip = (echo.Text ?? "").Trim();
        if (!System.Net.IPAddress.TryParse(ip, out _))
        {
            Log.Error("Failed to get IP address");
            yield break;
        }
        var geo = WebRequest.Get(services.GeolocationBase + Uri.EscapeDataString(ip) + "/json/", MaxAnswerBytes);
        yield return geo;
        if (geo.Result != WebResult.Success)
        {
            Log.Error("Failed to get country data");
            yield break;
        }
        var data = IpApiData.CreateFromJSON(geo.Text ?? "");
        if (data is null) yield break;
        Prefs.SetInt("IsRussia", string.Equals(data.country_name, "Russia", StringComparison.Ordinal) ? 1 : 0);
    }
}
