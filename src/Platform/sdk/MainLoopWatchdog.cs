namespace HazardRide.Platform.Sdk;

using System.Diagnostics;
using HazardRide.Platform.Core;

/// <summary>
/// The device bridge's application-not-responding watchdog: a thread of its own that watches the
/// main loop. When no frame has finished for longer than the threshold it reports an error once,
/// saying what the main thread is doing, and a warning when frames come again. Its lines go to the
/// device's log, which the game's log switch does not silence. An engine's watchdog is beaten at
/// the end of every engine frame; it starts watching when <see cref="Start"/> is called.
/// </summary>
public sealed class MainLoopWatchdog : IDisposable
{
    public static readonly TimeSpan DefaultThreshold = TimeSpan.FromSeconds(5);

    private readonly Logger log;
    private readonly long thresholdTicks;
    private readonly Func<long> now;
    private readonly Func<string>? describe;
    private readonly CancellationTokenSource stop = new();
    private Thread? thread;
    private long lastBeat;
    private long stalledSince = -1;

    /// <param name="log">Where the reports go.</param>
    /// <param name="threshold">How long a frame may take before it counts as a stall.</param>
    /// <param name="describe">Says what the main thread is doing; called on the watching thread.</param>
    /// <param name="now">Timestamp source in <see cref="Stopwatch"/> ticks (tests pass their own).</param>
    public MainLoopWatchdog(Logger log, TimeSpan threshold, Func<string>? describe = null, Func<long>? now = null)
    {
        this.log = log;
        this.describe = describe;
        Threshold = threshold;
        thresholdTicks = (long)(threshold.TotalSeconds * Stopwatch.Frequency);
        this.now = now ?? Stopwatch.GetTimestamp;
        lastBeat = this.now();
    }

    /// <summary>The current engine's watchdog.</summary>
    public static MainLoopWatchdog Current => Of(Engine.Current);

    /// <summary>An engine's watchdog, made on first use with the "watchdog" settings and beaten by every frame.</summary>
    public static MainLoopWatchdog Of(Engine engine) => engine.Service(static e =>
    {
        double seconds = e.Settings.Section<WatchdogSettings>(WatchdogSettings.SectionName).ThresholdSeconds;
        if (!(seconds >= 0.1 && seconds <= 600))
        {
            e.Log.Warning($"The watchdog threshold must lie between 0.1 and 600 seconds; using {DefaultThreshold.TotalSeconds:0} s.");
            seconds = DefaultThreshold.TotalSeconds;
        }
        var dog = new MainLoopWatchdog(e.Log, TimeSpan.FromSeconds(seconds), e.Activity.Describe);
        e.AddHook(FramePhase.Draw, _ => dog.Beat());
        return dog;
    });

    public TimeSpan Threshold { get; }

    /// <summary>True once the watching thread runs.</summary>
    public bool Running => thread is not null;

    /// <summary>True while a reported stall lasts.</summary>
    public bool Stalled => Interlocked.Read(ref stalledSince) >= 0;

    /// <summary>A frame finished.</summary>
    public void Beat()
    {
        long t = now();
        Interlocked.Exchange(ref lastBeat, t);
        long since = Interlocked.Exchange(ref stalledSince, -1);
        if (since >= 0)
            log.WriteDevice(LogLevel.Warning, FormattableString.Invariant($"Main loop running again after a {(t - since) / (double)Stopwatch.Frequency:F1} s stall."));
    }

    /// <summary>One look at the loop; true when it reported a new stall now.</summary>
    public bool Check()
    {
        long last = Interlocked.Read(ref lastBeat);
        long t = now();
        if (t - last <= thresholdTicks || Stalled) return false;
        // Only the first look past the threshold reports; a beat in between wins the race.
        if (Interlocked.CompareExchange(ref stalledSince, last, -1) != -1) return false;
        string doing = describe is null ? "" : $" The main thread is at: {describe()}.";
        log.WriteDevice(LogLevel.Error, FormattableString.Invariant($"Main loop stalled: no frame finished for {(t - last) / (double)Stopwatch.Frequency:F1} s.{doing}"));
        return true;
    }

    /// <summary>Starts the watching thread (once); it looks several times per threshold.</summary>
    public void Start()
    {
        if (thread is not null || stop.IsCancellationRequested) return;
        var interval = TimeSpan.FromSeconds(Math.Clamp(thresholdTicks / (double)Stopwatch.Frequency / 10.0, 0.01, 0.5));
        Interlocked.Exchange(ref lastBeat, now());
        thread = new Thread(() =>
        {
            while (!stop.Token.WaitHandle.WaitOne(interval)) Check();
        })
        { IsBackground = true, Name = "Main loop watchdog" };
        thread.Start();
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        thread?.Join();
        stop.Dispose();
    }
}
