/*
 * Exercises the desktop notifier against a private session bus, with and without a notification
 * service on it. The first test follows a notification from showing to closing by the returned id.
 * The second checks the error seen by a direct caller, then gives the same kind of notifier to the
 * game's service, which must fall back to its log.
 */
namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class FreedesktopNotifierTests
{
    [Fact]
    public async Task A_notification_goes_over_the_session_bus_and_is_closed_by_its_id()
    {
        using var bus = new SessionBus();
        // Only this test starts the service; the other uses the bus without it to provoke the
        // failure.
        await bus.StartNotificationServiceAsync();
        using var notifier = new FreedesktopNotifier(bus.Address);

        uint id = await notifier.ShowAsync("BMX Hazard Ride", "BMX Hazard Ride", "Come back and ride!", NotificationImportance.High);
        await notifier.CloseAsync(id);

        // High importance is expected on the bus as the byte 1.
        Assert.Equal([("BMX Hazard Ride", "BMX Hazard Ride", "Come back and ride!", (byte)1)], bus.Notified);
        Assert.Equal([id], bus.Closed);
    }

    [Fact]
    public async Task A_bus_without_a_notification_service_fails_with_the_reason_and_the_game_logs_it_once()
    {
        using var bus = new SessionBus();
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => new FreedesktopNotifier(bus.Address).ShowAsync("a", "b", "c", NotificationImportance.Default));
        Assert.Contains("org.freedesktop.Notifications", failure.Message);

        using var run = new HeadlessRunner();
        var service = LocalNotifications.Of(run.Engine);
        service.Notifier = new FreedesktopNotifier(bus.Address);
        // The channel has to be registered before sending, or the service turns the notification
        // down.
        run.Load("Channel", () =>
        {
            var c = new SceneObject("Notifications").AddComponent<NotificationChannel>();
            c.Id = "channel_id";
            service.Initialize(c, cancelPending: true);
        });
        service.SendNotification("Title", "one", TimeSpan.Zero, null, null, "", "channel_id");
        service.SendNotification("Title", "two", TimeSpan.FromSeconds(1), null, null, "", "channel_id");
        // The answers may come back in either order; each reminder still reaches the log.
        Assert.True(RealTime.StepUntil(run, () => run.Logs.Contains("Notification \"Title\": one") && run.Logs.Contains("Notification \"Title\": two")));
        // Two notifications failed, yet the explanation appears once; only their texts are logged
        // separately.
        Assert.Equal(1, run.Logs.Count("No desktop notification service ("));
    }
}
