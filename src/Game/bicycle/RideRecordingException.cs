namespace HazardRide.Game.Bicycle;

/// <summary>A ride recording file that cannot be used: unreadable, corrupt or from an incompatible version.</summary>
public sealed class RideRecordingException(string message, Exception? inner = null) : Exception(message, inner);
