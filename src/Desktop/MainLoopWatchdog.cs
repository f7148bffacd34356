namespace HazardRide.Desktop;

using System.Diagnostics;
using HazardRide.Platform.Core;

/// <summary>
/// Watches the main loop from its own thread: when no frame has finished for longer than the
/// threshold it logs an error once, and a warning when frames come again. The loop calls
/// <see cref="Beat"/> after every frame.
/// </summary>
public sealed class MainLoopWatchdog : IDisposable
{
    public static readonly TimeSpan DefaultThreshold = TimeSpan.FromSeconds(5);

    private readonly Logger log;
    private readonly long thresholdTicks;
    private readonly Func<long> now;
    private readonly CancellationTokenSource stop = new();
    private Thread? thread;
    private long lastBeat;
    private long stalledSince = -1;

    /// <param name="now">Timestamp source in <see cref="Stopwatch"/> ticks (tests pass their own).</param>
    public MainLoopWatchdog(Logger log, TimeSpan threshold, Func<long>? now = null)
    {
        this.log = log;
        thresholdTicks = (long)(threshold.TotalSeconds * Stopwatch.Frequency);
        this.now = now ?? Stopwatch.GetTimestamp;
        lastBeat = this.now();
    }

    /// <summary>True while a reported stall lasts.</summary>
    public bool Stalled => Interlocked.Read(ref stalledSince) >= 0;

    /// <summary>A frame finished.</summary>
    public void Beat()
    {
        long t = now();
        Interlocked.Exchange(ref lastBeat, t);
        long since = Interlocked.Exchange(ref stalledSince, -1);
        if (since >= 0)
            log.Warning(FormattableString.Invariant($"Main loop running again after a {(t - since) / (double)Stopwatch.Frequency:F1} s stall."));
    }

    /// <summary>One look at the loop; true when it reported a new stall now.</summary>
    public bool Check()
    {
        long last = Interlocked.Read(ref lastBeat);
        long t = now();
        if (t - last <= thresholdTicks || Stalled) return false;
        // Only the first look past the threshold reports; a beat in between wins the race.
        if (Interlocked.CompareExchange(ref stalledSince, last, -1) != -1) return false;
        log.Error(FormattableString.Invariant($"Main loop stalled: no frame finished for {(t - last) / (double)Stopwatch.Frequency:F1} s."));
        return true;
    }

    /// <summary>Starts the watching thread; it looks several times per threshold.</summary>
    public void Start()
    {
        if (thread is not null) return;
        var interval = TimeSpan.FromSeconds(Math.Clamp(thresholdTicks / (double)Stopwatch.Frequency / 10.0, 0.01, 0.5));
        lastBeat = now();
        thread = new Thread(() =>
        {
            while (!stop.Token.WaitHandle.WaitOne(interval)) Check();
        })
        { IsBackground = true, Name = "Main loop watchdog" };
        thread.Start();
    }

    public void Dispose()
    {
        stop.Cancel();
        thread?.Join();
        stop.Dispose();
    }
}
