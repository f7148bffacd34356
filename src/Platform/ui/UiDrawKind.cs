namespace HazardRide.Platform;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind { Image, Text }
