namespace HazardRide.Game.Content.Services;

using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>The reminder's content: its texts and the channel it goes out on.</summary>
internal static class Reminders
{
    public static AppNotifications Texts() => new()
    {
        Notifications =
        [
            "Your BMX is getting rusty. Come back and ride!",
            "The hammers are swinging without you. Can you beat the next level?",
            "New coins are waiting at the finish line. Time for a ride!",
            "Checkpoints, jumps and land mines: the course misses you.",
            "One more run? The next level is only a pedal away.",
        ],
    };

    /// <summary>The notification object the controller makes at start: it carries the channel.</summary>
    public static readonly Template Channel = new("Notifications", () =>
    {
        var o = new SceneObject("Notifications");
        var channel = o.AddComponent<NotificationChannel>();
        channel.Id = KiroAppNotifications.ChannelId;
        channel.ChannelName = "Default Channel";
        channel.Description = "Generic notifications";
        channel.Importance = NotificationImportance.High;
        return o;
    });
}
