namespace HazardRide.Platform.Sdk;

/// <summary>A notification waiting for its time, or one that was shown (then with the desktop's id of it, when it has one).</summary>
public sealed record PendingNotification(int Id, string Title, string Text, string ChannelId, DateTimeOffset FireAt,
    string? SmallIcon = null, string? LargeIcon = null, string Data = "")
{
    public uint? DesktopId { get; init; }
}
