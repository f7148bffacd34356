namespace HazardRide.Desktop;

/// <summary>A file the game ships with (a font, the icon, a native library) is not where it belongs.</summary>
internal sealed class GameFilesMissingException(string message) : Exception(message);
