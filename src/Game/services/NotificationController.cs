namespace HazardRide.Game.Services;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// Sets the local notifications up at start: makes its notification object from the template (it
/// carries the channel the reminders use) and initialises the service, cancelling what an earlier
/// run left pending.
/// </summary>
public class NotificationController : Behaviour
{
    public Template? notificationPrefab;

    protected override void OnStart()
    {
        NotificationChannel? channel = null;
        if (notificationPrefab is not null)
        {
            var made = SceneObject.Instantiate(notificationPrefab, Transform);
            channel = made.GetComponentInChildren<NotificationChannel>();
        }
        LocalNotifications.Current.Initialize(channel, cancelPending: true);
    }
}
