namespace HazardRide.Platform.Sdk.Analytics;

using System.Text.Json;
using HazardRide.Platform.Core;

/// <summary>
/// The analytics and push-messaging stand-in. Events are appended as JSON lines
/// (<c>{"time":…,"name":…}</c>) to <see cref="FileName"/> in the data folder (kept in memory only by
/// an engine that keeps nothing on disk); the dependency check answers on a worker thread as the
/// real one does; once the default app exists, a push token is handed to token listeners; messages
/// arrive only when <see cref="SendTestMessage"/> sends one. Token and message events are raised on
/// the main thread.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Engine engine;
    private readonly string? path;
    private readonly SdkTimers timers;
    private readonly List<string> events = new();
    private Action<object?, string>? tokenReceived;
    private Action<object?, PushMessage>? messageReceived;

    private AnalyticsService(Engine engine)
    {
        this.engine = engine;
        path = engine.Prefs.FilePath is null ? null : Path.Combine(engine.Device.DataFolder, FileName);
        // Made here, on the main thread: the worker continuation of the dependency check only uses them.
        timers = SdkTimers.Of(engine);
        Token = "hr-push-" + Device.DeviceIdentity.Of(engine).Id;
        string configured = engine.Settings.Section<AnalyticsSettings>(AnalyticsSettings.SectionName).DependencyStatus;
        if (!Enum.TryParse(configured, ignoreCase: true, out DependencyStatus status) || !Enum.IsDefined(status))
        {
            engine.Log.Warning($"The analytics setting DependencyStatus \"{configured}\" is not a status; Available is used.");
            status = DependencyStatus.Available;
        }
        DependencyAnswer = status;
    }

    public static AnalyticsService Of(Engine engine) => engine.Service(e => new AnalyticsService(e));
    public static AnalyticsService Current => Of(Engine.Current);

    /// <summary>What the next dependency check answers.</summary>
    public DependencyStatus DependencyAnswer { get; set; }
    public LogLevel SdkLogLevel { get; set; } = LogLevel.Warning;
    public bool AppCreated { get; private set; }
    /// <summary>The push token of this install (made from the device id, so it stays across runs).</summary>
    public string Token { get; }

    /// <summary>Event names logged in this run, in order.</summary>
    public IReadOnlyList<string> Events { get { lock (events) return events.ToArray(); } }

    public event Action<object?, string>? TokenReceived
    {
        add { lock (events) tokenReceived += value; if (AppCreated) DeliverToken(value); }
        remove { lock (events) tokenReceived -= value; }
    }

    public event Action<object?, PushMessage>? MessageReceived
    {
        add { lock (events) messageReceived += value; }
        remove { lock (events) messageReceived -= value; }
    }

    /// <summary>Checks the service's dependencies; the answer comes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = DependencyAnswer;
        return Task.Run(async () => { await Task.Delay(20).ConfigureAwait(false); return answer; });
    }

    /// <summary>Makes the default app (the service starts); token listeners then get the token.</summary>
    public void GetDefaultApp()
    {
        if (AppCreated) return;
        AppCreated = true;
        Action<object?, string>? listeners;
        lock (events) listeners = tokenReceived;
        if (listeners is not null) DeliverToken(listeners);
    }

    /// <summary>Logs an event by name (no parameters).</summary>
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (events) events.Add(name);
        if (path is null) return;
        string line = JsonSerializer.Serialize(new { time = DateTimeOffset.UtcNow.ToString("O"), name }) + "\n";
        try { File.AppendAllText(path, line); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { engine.Log.Warning($"An analytics event could not be kept: {ex.Message}"); }
    }

    /// <summary>Sends a push message to this install, as a test or a developer does.</summary>
    public void SendTestMessage(string from, string body)
    {
        var message = new PushMessage(from ?? "", body ?? "");
        timers.After(0f, () =>
        {
            Action<object?, PushMessage>? listeners;
            lock (events) listeners = messageReceived;
            listeners?.Invoke(this, message);
        });
    }

    private void DeliverToken(Action<object?, string>? listener)
    {
        if (listener is null) return;
        string token = Token;
        timers.After(0f, () => listener(this, token));
    }
}
