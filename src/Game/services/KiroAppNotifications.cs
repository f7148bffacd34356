namespace HazardRide.Game.Services;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// The reminder: losing focus schedules one, 180 minutes later, with a random text of
/// <see cref="messeges"/>; gaining focus cancels every pending one.
/// </summary>
public class KiroAppNotifications : Behaviour
{
    /// <summary>The channel every reminder goes out on.</summary>
    public const string ChannelId = "channel_id";
    public static readonly TimeSpan Delay = new(0, 180, 0);

    public AppNotifications? messeges;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var notifications = LocalNotifications.Current;
        if (hasFocus)
        {
            notifications.Initialize(null, cancelPending: true);
            return;
        }
        if (messeges is null || messeges.Notifications.Count == 0) return;
        string text = messeges.Notifications[RandomSource.Range(0, messeges.Notifications.Count)];
        notifications.SendNotification(AddIds.AppName, text, Delay, null, null, "", ChannelId);
    }
}
