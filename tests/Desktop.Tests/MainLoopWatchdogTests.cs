/*
 * Tests the watchdog that logs when the main loop stops finishing frames. Most tests run it on a
 * fake clock: Pass moves the field now forward, Beat marks a finished frame and Check looks for a
 * stall, so no real time passes. The last test instead starts the watching thread against the real
 * clock and a log of its own.
 */
namespace HazardRide.Desktop.Tests;

using System.Diagnostics;
using HazardRide.Desktop;
using HazardRide.Platform.Core;

public class MainLoopWatchdogTests
{
    private readonly MemoryLogSink sink = new();
    private readonly Logger log = new();
    private long now;

    public MainLoopWatchdogTests() => log.AddSink(sink);

    private MainLoopWatchdog Make() => new(log, TimeSpan.FromSeconds(5), () => now);
    /// <summary>
    /// The clock counts Stopwatch ticks, so seconds are scaled by Stopwatch.Frequency.
    /// </summary>
    private void Pass(double seconds) => now += (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void A_stall_past_the_threshold_is_reported_once_and_its_end_once()
    {
        using var dog = Make();
        dog.Beat();
        Pass(4.9);
        Assert.False(dog.Check());
        // 4.9 + 0.2 gives 5.1 s since the beat, just past the 5 s threshold.
        Pass(0.2);
        Assert.True(dog.Check());
        Pass(3);
        Assert.False(dog.Check());
        Assert.Equal(1, sink.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains("Main loop stalled: no frame finished for 5.1 s", sink.Lines[0].Message);

        // The beat ends the stall, whose length runs from the previous beat: 5.1 + 3 = 8.1 s.
        dog.Beat();
        Assert.False(dog.Stalled);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("after a 8.1 s stall"));
    }

    [Fact]
    public void Steady_frames_never_report()
    {
        using var dog = Make();
        for (int i = 0; i < 1000; i++) { Pass(1 / 60.0); dog.Beat(); Assert.False(dog.Check()); }
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_second_stall_is_reported_again()
    {
        using var dog = Make();
        // No beat comes first, yet this silence already counts as a stall.
        Pass(6); dog.Check(); dog.Beat();
        Pass(6); Assert.True(dog.Check());
        Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void The_watching_thread_reports_a_real_stall()
    {
        var realLog = new Logger();
        var realSink = new MemoryLogSink();
        realLog.AddSink(realSink);
        using var dog = new MainLoopWatchdog(realLog, TimeSpan.FromMilliseconds(50));
        dog.Start();
        var waited = Stopwatch.StartNew();
        while (!realSink.Contains("Main loop stalled") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(realSink.Contains("Main loop stalled"));
    }
}
