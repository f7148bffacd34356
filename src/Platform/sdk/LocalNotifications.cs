namespace HazardRide.Platform.Sdk;

using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using HazardRide.Platform.Core;

/// <summary>
/// The phone's local notifications on a desktop. Scheduled notifications wait in
/// <see cref="FileName"/> in the data folder, so they outlive the run; when one comes due while the
/// game runs (in front or in the background) it is shown through <see cref="Notifier"/> (the
/// desktop's notification service), or written to the log when there is none. One that came due
/// while the game was closed is shown by the next start's first <see cref="Initialize"/>, after
/// that call's cancelling. Time is the device's local time: <see cref="ClockBase"/> plus the
/// engine's real time, so tests move it with the engine's clock.
/// <para>Everything runs on the main thread; the notifier's answers are taken in at the start of
/// the next frame. A file that cannot be read is reported once, kept beside as ".corrupt" (or ".corrupt-2" and on, never over an earlier copy), and
/// replaced by an empty one.</para>
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    public const string FileName = "notifications.json";
    private const long MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly Engine engine;
    private readonly string? path;
    private readonly List<PendingNotification> pending = new();
    private readonly List<PendingNotification> shown = new();
    private readonly Dictionary<string, ChannelRecord> channels = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> answers = new();
    private int nextId = 1;
    private int generation;
    private bool initialized;
    private bool notifierFailed;

    internal LocalNotifications(Engine engine)
    {
        this.engine = engine;
        ClockBase = DateTimeOffset.Now - TimeSpan.FromSeconds(engine.Time.RealTimeExact);
        // Only an engine that keeps its files keeps reminders (tests run in memory).
        path = engine.Prefs.FilePath is null ? null : Path.Combine(engine.Device.DataFolder, FileName);
        Load();
        engine.AddHook(FramePhase.Input, _ => Update());
    }

    /// <summary>The current engine's notifications.</summary>
    public static LocalNotifications Current => Of(Engine.Current);

    public static LocalNotifications Of(Engine engine) => engine.Service(static e => new LocalNotifications(e));

    /// <summary>Where due notifications are shown; until the program sets one they are only logged.</summary>
    public IDesktopNotifier? Notifier { get; set; }

    /// <summary>The device's local time when the engine's real time was 0.</summary>
    public DateTimeOffset ClockBase { get; set; }

    /// <summary>The device's local time now.</summary>
    public DateTimeOffset Now => ClockBase + TimeSpan.FromSeconds(engine.Time.RealTimeExact);

    /// <summary>Scheduled notifications, earliest first.</summary>
    public IReadOnlyList<PendingNotification> Pending => pending.OrderBy(p => p.FireAt).ToArray();

    /// <summary>Notifications shown and not taken away yet.</summary>
    public IReadOnlyList<PendingNotification> Shown => shown.ToArray();

    public bool IsRegistered(string channelId) => channels.ContainsKey(channelId);

    /// <summary>
    /// Registers <paramref name="channel"/> the first time it is seen (if given); with
    /// <paramref name="cancelPending"/>, cancels every scheduled notification and takes every shown
    /// one away.
    /// </summary>
    public void Initialize(NotificationChannel? channel, bool cancelPending)
    {
        if (channel is not null) Register(channel);
        bool first = !initialized;
        initialized = true;
        var missed = first ? pending.Where(p => p.FireAt <= Now).ToList() : [];
        if (cancelPending)
        {
            generation++;
            pending.Clear();
            foreach (var s in shown) if (s.DesktopId is uint id) Close(id);
            shown.Clear();
        }
        // What came due while the game was closed is what the player would find waiting.
        foreach (var n in missed)
        {
            pending.Remove(n);
            Deliver(n, missedWhileClosed: true);
        }
        Save();
    }

    /// <summary>
    /// Schedules a notification <paramref name="delay"/> from now on a registered channel; its id,
    /// or -1 when the channel is not registered (nothing is scheduled then, as on a phone).
    /// </summary>
    public int SendNotification(string title, string text, TimeSpan delay, string? smallIcon, string? largeIcon, string customData, string channelId)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (!channels.ContainsKey(channelId))
        {
            engine.Log.Warning($"No notification channel \"{channelId}\" is registered; the notification is not scheduled.");
            return -1;
        }
        var n = new PendingNotification(nextId++, title, text, channelId, Now + delay, smallIcon, largeIcon, customData ?? "");
        pending.Add(n);
        Save();
        return n.Id;
    }

    private void Register(NotificationChannel channel)
    {
        if (string.IsNullOrEmpty(channel.Id) || channels.ContainsKey(channel.Id)) return;
        channels[channel.Id] = new ChannelRecord(channel.Id, channel.ChannelName, channel.Description, channel.Importance);
        engine.Log.WriteDevice(LogLevel.Info, $"Notification channel \"{channel.Id}\" registered: {channel.ChannelName} ({channel.Description}).");
    }

    private void Update()
    {
        while (answers.TryDequeue(out var answer)) answer();
        if (!initialized || pending.Count == 0) return;
        var now = Now;
        bool delivered = false;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].FireAt > now) continue;
            var n = pending[i];
            pending.RemoveAt(i--);
            Deliver(n, missedWhileClosed: false);
            delivered = true;
        }
        if (delivered) Save();
    }

    private void Deliver(PendingNotification n, bool missedWhileClosed)
    {
        shown.Add(n);
        var notifier = Notifier;
        if (notifier is null || notifierFailed)
        {
            LogReminder(n, missedWhileClosed);
            return;
        }
        int sentIn = generation;
        var importance = channels.TryGetValue(n.ChannelId, out var c) ? c.Importance : NotificationImportance.Default;
        Task<uint> show;
        try { show = notifier.ShowAsync(engine.Device.DisplayName, n.Title, n.Text, importance); }
        catch (Exception ex) { show = Task.FromException<uint>(ex); }
        show.ContinueWith(t => answers.Enqueue(() => Answered(n, sentIn, t, missedWhileClosed)), TaskScheduler.Default);
    }

    private void Answered(PendingNotification n, int sentIn, Task<uint> show, bool missedWhileClosed)
    {
        if (!show.IsCompletedSuccessfully)
        {
            if (!notifierFailed)
            {
                notifierFailed = true;
                var reason = show.Exception?.GetBaseException().Message ?? "no answer";
                engine.Log.WriteDevice(LogLevel.Warning, $"No desktop notification service ({reason}); reminders are written to the log instead.");
            }
            LogReminder(n, missedWhileClosed);
            return;
        }
        uint id = show.Result;
        // Cancelled while on its way: take it away again at once.
        if (sentIn != generation) { Close(id); return; }
        int i = shown.FindIndex(s => s.Id == n.Id);
        if (i < 0) return;
        shown[i] = shown[i] with { DesktopId = id };
        engine.Log.WriteDevice(LogLevel.Info, $"Notification {n.Id} shown on the desktop: \"{n.Title}\".");
        Save();
    }

    private void LogReminder(PendingNotification n, bool missedWhileClosed) =>
        engine.Log.WriteDevice(LogLevel.Info, $"Notification \"{n.Title}\": {n.Text}" + (missedWhileClosed ? $" (due at {n.FireAt:HH:mm}, while the game was closed)" : ""));

    private void Close(uint id)
    {
        if (Notifier is not { } notifier || notifierFailed) return;
        try { notifier.CloseAsync(id).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default); }
        catch (Exception ex) { engine.Log.WriteDevice(LogLevel.Warning, $"A desktop notification could not be taken away: {ex.Message}"); }
    }

    // ---- the file ----

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes / 1024} KB");
            var file = JsonSerializer.Deserialize<StateFile>(File.ReadAllText(path), Json) ?? throw new InvalidDataException("empty");
            foreach (var c in file.Channels ?? []) if (c.Valid) channels[c.Id] = c;
            pending.AddRange((file.Pending ?? []).Where(Valid));
            shown.AddRange((file.Shown ?? []).Where(Valid));
            int highest = pending.Concat(shown).Select(p => p.Id).DefaultIfEmpty(0).Max();
            nextId = Math.Max(file.NextId, highest + 1);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            channels.Clear(); pending.Clear(); shown.Clear();
            try
            {
                string aside = CorruptFile.KeepAside(path);
                engine.Log.Warning($"The pending notifications file '{path}' is unreadable ({ex.Message}); it is replaced by an empty one and kept as '{aside}'.");
                Save();
            }
            catch (Exception keep) when (keep is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"The pending notifications file '{path}' is unreadable ({ex.Message}) and could not be kept aside ({keep.Message}); reminders start empty and will replace it.");
            }
        }
    }

    private static bool Valid(PendingNotification? p) =>
        p is { Id: > 0, Title: not null, Text: not null, ChannelId: not null } && p.FireAt != default;

    private void Save()
    {
        if (path is null) return;
        var file = new StateFile
        {
            NextId = nextId,
            Channels = channels.Values.ToList(),
            Pending = pending.ToList(),
            Shown = shown.ToList(),
        };
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, file, Json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Pending notifications could not be saved to '{path}': {ex.Message}");
        }
    }

    public void Dispose() => (Notifier as IDisposable)?.Dispose();

    private sealed class StateFile
    {
        public int NextId { get; set; } = 1;
        public List<ChannelRecord>? Channels { get; set; }
        public List<PendingNotification>? Pending { get; set; }
        public List<PendingNotification>? Shown { get; set; }
    }

    private sealed record ChannelRecord(string Id, string Name, string Description, NotificationImportance Importance)
    {
        [JsonIgnore] public bool Valid => !string.IsNullOrEmpty(Id) && Name is not null && Description is not null;
    }
}
