namespace HazardRide.Game.Services;

/// <summary>The reminder texts, one of which a reminder carries (authored content).</summary>
public sealed class AppNotifications
{
    public List<string> Notifications = [];
}
