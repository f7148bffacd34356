namespace HazardRide.Game.Ads;

using System.Text.Json;

/// <summary>The "adIds" settings section: field name of <see cref="AddIds"/> → its value.</summary>
public sealed class AdIdsSettings : Dictionary<string, JsonElement>;
