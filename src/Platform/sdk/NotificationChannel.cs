namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>
/// A notification channel as the scene defines it: the player sees its name and description in
/// the system's notification settings (<see cref="ChannelName"/> and <see cref="Description"/>). <see cref="LocalNotifications.Initialize"/> registers it.
/// </summary>
public sealed class NotificationChannel : Component
{
    public string Id = "";
    public string ChannelName = "";
    public string Description = "";
    public NotificationImportance Importance = NotificationImportance.Default;
}
