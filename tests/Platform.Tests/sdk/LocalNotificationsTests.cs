/*
 * Checks the life of a scheduled notification: registering a channel, sending, falling due,
 * showing on the desktop, cancelling, and surviving in a file between runs. Start builds an engine
 * and service on a shared temporary folder, so a second call acts as the next launch of the game.
 * Time moves through the clock base and through single long frames, not by waiting. Desktop
 * answers arrive asynchronously, so tests step the engine until the expected result shows up.
 */
namespace HazardRide.Platform.Tests.Sdk;

using System.Collections.Concurrent;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// Fixed start time with an explicit offset, so due times do not depend on the machine's clock
    /// or time zone.
    /// </summary>
    private static readonly DateTimeOffset Ten = new(2026, 5, 4, 10, 0, 0, TimeSpan.FromHours(2));
    private readonly string data = Directory.CreateTempSubdirectory("hazardride-notify-").FullName;
    private readonly List<HeadlessRunner> runs = new();

    /// <summary>
    /// The runs go first because they work on the folder that is deleted after them.
    /// </summary>
    public void Dispose()
    {
        foreach (var r in runs) r.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>A fresh start of the game on the same data folder, its clock at <paramref name="at"/>.</summary>
    private (HeadlessRunner Run, LocalNotifications Service) Start(DateTimeOffset at, IDesktopNotifier? notifier = null)
    {
        var run = new HeadlessRunner(data, persistPreferences: true);
        runs.Add(run);
        // The stored file is read here, so a test that prepares its contents must write them
        // before calling Start.
        var service = LocalNotifications.Of(run.Engine);
        service.ClockBase = at;
        service.Notifier = notifier;
        return (run, service);
    }

    /// <summary>
    /// Creates the channel component inside a loaded scene and returns it. Registration is left to
    /// Initialize, so a test can also send on an unregistered channel.
    /// </summary>
    private static NotificationChannel Channel(HeadlessRunner run)
    {
        NotificationChannel c = null!;
        run.Load("Channel", () =>
        {
            c = new SceneObject("Notifications").AddComponent<NotificationChannel>();
            c.Id = "channel_id";
            c.ChannelName = "Default Channel";
            c.Description = "Generic notifications";
            c.Importance = NotificationImportance.High;
        });
        return c;
    }

    /// <summary>
    /// Runs one frame that lasts the whole span, so three hours pass in a single step.
    /// </summary>
    private static void Pass(HeadlessRunner run, TimeSpan time) => run.Step(1, (float)time.TotalSeconds);

    [Fact]
    public void A_due_notification_is_shown_on_the_desktop_and_taken_away_by_the_next_cancel()
    {
        var desktop = new FakeDesktop();
        var (run, service) = Start(Ten, desktop);
        service.Initialize(Channel(run), cancelPending: true);
        int id = service.SendNotification("BMX Hazard Ride", "Come back!", TimeSpan.FromMinutes(180), null, null, "", "channel_id");
        // 180 minutes after 10:00 is 13:00. The next steps stop at 12:59, where nothing may be
        // shown, and then at 13:00.
        Assert.Equal(Ten.AddHours(3), service.Pending.Single().FireAt);

        Pass(run, TimeSpan.FromMinutes(179));
        Assert.Empty(desktop.Shown);
        Pass(run, TimeSpan.FromMinutes(1));
        // Being shown is not enough: the desktop's id must have come back, because the later close
        // needs it.
        Assert.True(RealTime.StepUntil(run, () => service.Shown.SingleOrDefault()?.DesktopId is not null));
        Assert.Equal([("BMX Hazard Ride", "Come back!", NotificationImportance.High)], desktop.Shown.Select(s => (s.Title, s.Body, s.Importance)));
        Assert.Equal(id, service.Shown.Single().Id);
        Assert.Empty(service.Pending);

        // A null channel registers nothing, so this call only cancels, and that includes
        // notifications already on screen.
        service.Initialize(null, cancelPending: true);
        Assert.Empty(service.Shown);
        Assert.True(RealTime.StepUntil(run, () => desktop.Closed.Count == 1));
        Assert.Equal(desktop.Ids.Single(), desktop.Closed.Single());
    }

    [Fact]
    public void A_notification_cancelled_while_the_desktop_was_still_answering_is_taken_away_when_the_answer_comes()
    {
        // The desktop withholds its answer until Release, which leaves the notification without an
        // id when the cancel comes.
        var desktop = new FakeDesktop { Hold = true };
        var (run, service) = Start(Ten, desktop);
        service.Initialize(Channel(run), cancelPending: false);
        service.SendNotification("t", "x", TimeSpan.Zero, null, null, "", "channel_id");
        // A zero delay makes it due in this frame, so the request is under way before the cancel.
        run.Step();
        service.Initialize(null, cancelPending: true);
        desktop.Release();
        // The close can be sent only after the late id arrives, so the service has to remember the
        // cancel until then.
        Assert.True(RealTime.StepUntil(run, () => desktop.Closed.Count == 1));
        Assert.Empty(service.Shown);
    }

    [Fact]
    public void Without_a_notification_service_it_says_so_once_and_logs_every_notification()
    {
        var (run, service) = Start(Ten, new FreedesktopNotifier(address: ""));
        service.Initialize(Channel(run), cancelPending: true);
        for (int i = 0; i < 3; i++)
        {
            service.SendNotification("Title", $"text {i}", TimeSpan.FromSeconds(1), null, null, "", "channel_id");
            // Waiting for each text before the next send makes the failures happen one after
            // another, so the single explanation is not an effect of timing.
            Assert.True(RealTime.StepUntil(run, () => run.Logs.Contains($"Notification \"Title\": text {i}")));
        }
        Assert.Equal(1, run.Logs.Count("No desktop notification service (no session bus"));
    }

    [Fact]
    public void A_channel_must_be_registered_before_anything_is_sent_on_it()
    {
        var (run, service) = Start(Ten);
        // A refused send returns -1 and queues nothing; the log gives the reason.
        Assert.Equal(-1, service.SendNotification("t", "x", TimeSpan.Zero, null, null, "", "channel_id"));
        Assert.Empty(service.Pending);
        Assert.True(run.Logs.Contains("No notification channel \"channel_id\" is registered"));

        service.Initialize(Channel(run), cancelPending: true);
        // Registering the same channel id again is accepted but not logged a second time.
        service.Initialize(Channel(run), cancelPending: true);
        Assert.Equal(1, run.Logs.Count("Notification channel \"channel_id\" registered: Default Channel (Generic notifications)."));
    }

    [Fact]
    public void Pending_notifications_outlive_the_run_and_the_next_start_clears_the_ones_not_due_yet()
    {
        var (first, service) = Start(Ten);
        service.Initialize(Channel(first), cancelPending: true);
        service.SendNotification("t", "later", TimeSpan.FromHours(3), null, null, "", "channel_id");
        first.Engine.Shutdown();

        // It is 11:00 now and the notification is due at 13:00, so it is loaded as pending and the
        // cancel below removes it.
        var (_, again) = Start(Ten.AddHours(1));
        Assert.Equal("later", again.Pending.Single().Text);
        Assert.True(again.IsRegistered("channel_id"));          // registered in the earlier run
        again.Initialize(null, cancelPending: true);
        Assert.Empty(again.Pending);
        Assert.Empty(again.Shown);

        // A third start shows that the cancel reached the file. The second run was not shut down
        // in between, so saving cannot depend on a shutdown.
        var (_, third) = Start(Ten.AddHours(2));
        Assert.Empty(third.Pending);
    }

    [Fact]
    public void A_notification_that_came_due_while_the_game_was_closed_is_shown_by_the_next_start()
    {
        var (first, service) = Start(Ten);
        service.Initialize(Channel(first), cancelPending: true);
        // The first run is neither stepped nor shut down after this, so the send itself has to
        // save the notification.
        service.SendNotification("t", "missed you", TimeSpan.FromHours(3), null, null, "", "channel_id");

        var desktop = new FakeDesktop();
        // At 15:00 the notification is two hours overdue. The cancel that follows drops only what
        // is not yet due, so this one is still shown and not closed.
        var (run, again) = Start(Ten.AddHours(5), desktop);
        again.Initialize(null, cancelPending: true);
        Assert.True(RealTime.StepUntil(run, () => desktop.Shown.Count == 1));
        Assert.Equal("missed you", desktop.Shown.Single().Body);
        Assert.Empty(desktop.Closed);
        Assert.Empty(again.Pending);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON with an array at the root, and a
    /// "pending" value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{ "pending": "soon" }""")]
    public void A_corrupt_file_is_reported_once_kept_aside_and_replaced(string content)
    {
        File.WriteAllText(Path.Combine(data, LocalNotifications.FileName), content);
        var (run, service) = Start(Ten);
        Assert.Equal(1, run.Logs.Count("The pending notifications file"));
        // The unreadable content is kept unchanged under a second name, so nothing is lost when
        // the file is replaced.
        Assert.Equal(content, File.ReadAllText(Path.Combine(data, LocalNotifications.FileName + ".corrupt")));
        service.Initialize(Channel(run), cancelPending: true);
        Assert.NotEqual(-1, service.SendNotification("t", "x", TimeSpan.FromHours(1), null, null, "", "channel_id"));

        // Another start finds the new entry and logs no complaint, which shows that the bad file
        // was replaced by a readable one.
        var (next, reread) = Start(Ten);
        Assert.Single(reread.Pending);
        Assert.Equal(0, next.Logs.Count("The pending notifications file"));
    }

    [Fact]
    public void Entries_without_their_fields_are_left_out()
    {
        // Entry 5 has no title and entry 6 no time, so only 4 survives. Its time, 13:00, lies
        // after the 10:00 start, which keeps it pending.
        File.WriteAllText(Path.Combine(data, LocalNotifications.FileName), """
            { "nextId": 9, "pending": [ { "id": 4, "title": "ok", "text": "fine", "channelId": "channel_id", "fireAt": "2026-05-04T13:00:00+02:00" },
                                        { "id": 5, "text": "no title", "channelId": "channel_id", "fireAt": "2026-05-04T13:00:00+02:00" },
                                        { "id": 6, "title": "no time", "text": "x", "channelId": "channel_id" } ] }
            """);
        var (_, service) = Start(Ten);
        Assert.Equal([4], service.Pending.Select(p => p.Id));
    }

    /// <summary>A desktop that records what it is asked to show and take away.</summary>
    private sealed class FakeDesktop : IDesktopNotifier
    {
        /// <summary>
        /// Continuations run asynchronously, so Release returns without running the rest of
        /// ShowAsync on the test's thread.
        /// </summary>
        private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Incremented before use, so the first id handed out is 101.
        /// </summary>
        private uint next = 100;
        public bool Hold { get; init; }
        /// <summary>
        /// Concurrent queues are used because a held ShowAsync resumes on another thread while the
        /// test reads. The list properties return snapshots.
        /// </summary>
        public ConcurrentQueue<(string App, string Title, string Body, NotificationImportance Importance)> ShownQueue { get; } = new();
        public List<(string App, string Title, string Body, NotificationImportance Importance)> Shown => ShownQueue.ToList();
        public ConcurrentQueue<uint> IdQueue { get; } = new();
        public List<uint> Ids => IdQueue.ToList();
        public ConcurrentQueue<uint> ClosedQueue { get; } = new();
        public List<uint> Closed => ClosedQueue.ToList();

        public void Release() => gate.TrySetResult();

        public async Task<uint> ShowAsync(string appName, string title, string body, NotificationImportance importance)
        {
            // With the gate closed, neither the record nor the id exists yet, as with a desktop
            // that is slow to answer.
            if (Hold) await gate.Task;
            ShownQueue.Enqueue((appName, title, body, importance));
            uint id = Interlocked.Increment(ref next);
            IdQueue.Enqueue(id);
            return id;
        }

        public Task CloseAsync(uint id)
        {
            ClosedQueue.Enqueue(id);
            return Task.CompletedTask;
        }
    }
}
