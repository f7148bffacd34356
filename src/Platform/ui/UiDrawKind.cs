namespace HazardRide.Platform.Ui;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind { Image, Text }
