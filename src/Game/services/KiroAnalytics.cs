namespace HazardRide.Game.Services;

using System.Text.RegularExpressions;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Analytics;

/// <summary>
/// Analytics events and push messages. Event names are free text from the screens; each is turned
/// into a valid event name (<see cref="Filter"/>) before it is logged. Push messages are only logged.
/// </summary>
public partial class KiroAnalytics : Behaviour
{
    private static KiroAnalytics? instance;

    public static KiroAnalytics Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<KiroAnalytics>();
            return instance!;
        }
    }

    private AnalyticsService service = null!;
    private Logger log = null!;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => InitCrashlytics();

    public void InitCrashlytics()
    {
        service = AnalyticsService.Current;
        log = Engine.Current.Log;
        var check = service.CheckAndFixDependenciesAsync();
        service.SdkLogLevel = LogLevel.Info;
        var s = service;
        var l = log;
        // The continuation runs on a worker thread: it only logs and subscribes.
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                l.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            s.GetDefaultApp();
            s.TokenReceived += OnTokenReceived;
            s.MessageReceived += OnMessageReceived;
        }, TaskScheduler.Default);
    }

    public void OnTokenReceived(object? sender, string token) => log.Info("Received Registration Token");

    public void OnMessageReceived(object? sender, PushMessage message) => log.Info("Received FCM a new message from: " + message.From);

    /// <summary>Logs the event <c>Filter(name)</c>, then writes it to the log.</summary>
    public void LogScreen(string name)
    {
        string filtered = Filter(name);
        (service ?? AnalyticsService.Current).LogEvent(filtered);
        Log.Info(filtered);
    }

    /// <summary>Drops leading dots, digits and spaces; spaces become underscores; each run of other characters outside [a-zA-Z0-9_] one underscore.</summary>
    public static string Filter(string name)
    {
        string s = name.TrimStart('.', ' ', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        s = s.Replace(' ', '_');
        return Invalid().Replace(s, "_");
    }

    [GeneratedRegex("[^a-zA-Z0-9_]+")]
    private static partial Regex Invalid();
}
