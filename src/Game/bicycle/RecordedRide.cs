namespace HazardRide.Game.Bicycle;

/// <summary>A ride read from a file: its samples, and where it was ridden when the file says (scene name, level index).</summary>
public sealed record RecordedRide(WayPointSystem Samples, string? Scene, int? Level);
