/*
 * Checks the reminder that is scheduled when the game loses focus and cancelled when focus
 * returns. StartAt loads the services and sets the notification clock to a chosen time, Wait moves
 * that clock on by stepping a frame, and NotifyFocus plays the part of the player leaving or
 * coming back. The tests then read the service's pending list. Reminders also persist in the data
 * directory, which the last test uses to carry one from a first run into a second.
 */
namespace HazardRide.Game.Tests.Services;

using HazardRide.Game.Ads;
using HazardRide.Game.Content.Services;
using HazardRide.Game.Services;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class ReminderTests : GameTest
{
    private static readonly DateTimeOffset Ten = new(2026, 5, 4, 10, 0, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// The clock reads as ClockBase plus the run's real time. It is set before the load so that
    /// start-up sees roughly the right time, then set back by the time already run: after 0.02 s
    /// the base becomes 09:59:59.98 and the clock reads 10:00.
    /// </summary>
    private static LocalNotifications StartAt(HeadlessRunner run, DateTimeOffset at, Action? build = null)
    {
        var service = LocalNotifications.Of(run.Engine);
        service.ClockBase = at;
        Connectivity.Of(run.Engine).Simulated = true;
        run.Load("Menu", build ?? (() => ServicesLayer.Add()));
        run.Step();
        service.ClockBase = at - TimeSpan.FromSeconds(run.Engine.Time.RealTimeExact);   // it is `at` now
        return service;
    }

    /// <summary>
    /// One single frame as long as the whole wait, so an hour costs one step of 3600 s.
    /// </summary>
    private static void Wait(HeadlessRunner run, TimeSpan time) => run.Step(1, (float)time.TotalSeconds);

    [Fact]
    public void Leaving_at_10_schedules_13_coming_back_at_11_cancels_and_leaving_at_11_30_schedules_14_30()
    {
        var service = StartAt(Run, Ten);
        AddIds.AppName = "Reminder title";   // the game's name as the ad settings give it, not the window's
        Assert.True(service.IsRegistered(KiroAppNotifications.ChannelId));
        var texts = Engine.Scenes.FindFirst<KiroAppNotifications>()!.messeges!.Notifications;

        Engine.NotifyFocus(false);
        var reminder = Assert.Single(service.Pending);
        Assert.Equal(Ten.AddHours(3), reminder.FireAt);
        Assert.Equal("Reminder title", reminder.Title);
        Assert.Contains(reminder.Text, texts);
        Assert.Equal("channel_id", reminder.ChannelId);
        Assert.Equal("", reminder.Data);
        Assert.Null(reminder.SmallIcon);

        Wait(Run, TimeSpan.FromHours(1));
        Engine.NotifyFocus(true);
        Assert.Empty(service.Pending);

        Wait(Run, TimeSpan.FromMinutes(30));
        Engine.NotifyFocus(false);
        // Single also proves that the 13:00 reminder did not come back beside the new one.
        Assert.Equal(new DateTimeOffset(2026, 5, 4, 14, 30, 0, TimeSpan.FromHours(1)), Assert.Single(service.Pending).FireAt);
    }

    [Fact]
    public void The_texts_are_picked_at_random()
    {
        var service = StartAt(Run, Ten);
        var seen = new HashSet<string>();
        // Coming back empties the list, which keeps Single valid in the next round. Forty rounds
        // make it very unlikely that a random pick shows one text throughout.
        for (int i = 0; i < 40; i++)
        {
            Engine.NotifyFocus(false);
            seen.Add(Assert.Single(service.Pending).Text);
            Engine.NotifyFocus(true);
        }
        Assert.True(seen.Count > 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_texts_or_no_asset_schedule_nothing(bool emptyList)
    {
        // Builds the two components by hand instead of the usual services layer, so that the texts
        // asset can be empty or missing.
        var service = StartAt(Run, Ten, () =>
        {
            var o = new SceneObject("Services");
            o.AddComponent<NotificationController>().notificationPrefab = Reminders.Channel;
            o.AddComponent<KiroAppNotifications>().messeges = emptyList ? new AppNotifications() : null;
        });
        Engine.NotifyFocus(false);
        Assert.Empty(service.Pending);
        Assert.DoesNotContain(Logs.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_start_clears_what_an_earlier_run_left_pending()
    {
        string data = Directory.CreateTempSubdirectory("hazardride-reminder-").FullName;
        try
        {
            // The first run must be disposed before the second opens the same directory.
            using (var first = new HeadlessRunner(data, persistPreferences: true))
            {
                var service = StartAt(first, Ten);
                first.Engine.NotifyFocus(false);
                Assert.Single(service.Pending);
            }
            ClassState.ResetAll();
            using var second = new HeadlessRunner(data, persistPreferences: true);
            var again = LocalNotifications.Of(second.Engine);
            Assert.Single(again.Pending);                 // still in the file until the game starts up
            // At 11:00 the reminder for 13:00 is not yet due, so an empty list means that start-up
            // cleared it, not that it fired.
            StartAt(second, Ten.AddHours(1));
            Assert.Empty(again.Pending);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
