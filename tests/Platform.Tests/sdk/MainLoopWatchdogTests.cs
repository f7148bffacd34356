/*
 * Checks the detection of a main loop that stops finishing frames, and the reports of a stall's
 * start and end. The first tests call Check themselves against a clock they move by hand, which
 * makes the times exact. The later ones run the real watching thread with short thresholds, so
 * they poll the log with a time limit. The engine tests also check that a report names the place
 * where the main thread is stuck.
 */
namespace HazardRide.Platform.Tests.Sdk;

using System.Diagnostics;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class MainLoopWatchdogTests
{
    private readonly MemoryLogSink sink = new();
    private readonly Logger log = new();
    /// <summary>
    /// The fake clock, in Stopwatch ticks. It moves only through Pass.
    /// </summary>
    private long now;

    public MainLoopWatchdogTests() => log.AddSink(sink);

    /// <summary>
    /// The thread is not started here, so Check runs only when a test calls it.
    /// </summary>
    private MainLoopWatchdog Make() => new(log, TimeSpan.FromSeconds(5), () => "busy", () => now);
    private void Pass(double seconds) => now += (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void A_stall_past_the_threshold_is_reported_once_and_its_end_once()
    {
        using var dog = Make();
        dog.Beat();
        Pass(4.9);
        Assert.False(dog.Check());
        // 4.9 + 0.2 = 5.1 s since the last beat, just over the 5 s threshold.
        Pass(0.2);
        Assert.True(dog.Check());
        Pass(3);
        // Check returns true only when it makes a new report; the stall is still going on here.
        Assert.False(dog.Check());
        Assert.Equal(1, sink.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal("Main loop stalled: no frame finished for 5.1 s. The main thread is at: busy.", sink.Lines[0].Message);

        dog.Beat();
        Assert.False(dog.Stalled);
        // The length counts from the last beat to the one that ends the stall: 5.1 + 3 = 8.1 s.
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("after a 8.1 s stall"));
    }

    [Fact]
    public void Steady_frames_never_report()
    {
        using var dog = Make();
        // Each beat restarts the count, so about 16.7 s pass in total without a gap longer than
        // 1/60 s.
        for (int i = 0; i < 1000; i++) { Pass(1 / 60.0); dog.Beat(); Assert.False(dog.Check()); }
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_second_stall_is_reported_again()
    {
        using var dog = Make();
        // No beat comes before the first stall, so the time counts from creation. The beat after
        // it re-arms the report; without it the second stall would be part of the first.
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
        // No beat is ever sent, so the thread has to report by itself soon after 50 ms.
        using var dog = new MainLoopWatchdog(realLog, TimeSpan.FromMilliseconds(50));
        dog.Start();
        var waited = Stopwatch.StartNew();
        while (!realSink.Contains("Main loop stalled") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(realSink.Contains("Main loop stalled"));
    }

    private sealed class Staller : Behaviour
    {
        public TimeSpan Hold;
        /// <summary>
        /// Sleeps once and clears the time, so only a single frame stalls.
        /// </summary>
        protected internal override void OnFrame() { if (Hold > TimeSpan.Zero) { Thread.Sleep(Hold); Hold = TimeSpan.Zero; } }
    }

    /// <summary>
    /// Reports can come from the watching thread, so the log is polled for up to ten seconds.
    /// </summary>
    private static bool WaitFor(MemoryLogSink logs, string text)
    {
        var waited = Stopwatch.StartNew();
        while (!logs.Contains(text) && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        return logs.Contains(text);
    }

    [Fact]
    public void A_stalled_engine_frame_is_reported_with_the_component_it_is_stuck_in_even_with_the_log_switched_off()
    {
        using var run = new HeadlessRunner();
        // The threshold is set before the supervisor is created and started, so that the watchdog
        // runs with 0.2 s.
        run.Engine.Settings = Settings.FromJson("""{ "watchdog": { "ThresholdSeconds": 0.2 } }""", run.Engine.Log);
        Staller staller = null!;
        run.Load("Stall", () => staller = new SceneObject("Slow rider").AddComponent<Staller>());
        ANRSupervisor.create();
        ANRSupervisor.start();
        run.Engine.Log.Enabled = false;       // the game's switch; the device's log goes on
        run.Step(5);
        Assert.False(run.Logs.Contains("Main loop stalled"));

        // Four times the threshold, which leaves the watching thread ample time to notice.
        staller.Hold = TimeSpan.FromSeconds(0.8);
        run.Step();
        Assert.True(WaitFor(run.Logs, "Main loop stalled"));
        // Single also fails if the same stall was reported twice.
        var report = run.Logs.Lines.Single(l => l.Message.StartsWith("Main loop stalled", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.Contains("frame 5, OnFrame of Staller on 'Slow rider'", report.Message);
        Assert.True(run.Logs.Contains("Main loop running again after a"));
    }

    [Fact]
    public void The_test_operation_holds_the_main_thread_long_enough_to_be_reported()
    {
        using var run = new HeadlessRunner();
        run.Engine.Settings = Settings.FromJson("""{ "watchdog": { "ThresholdSeconds": 0.1 } }""", run.Engine.Log);
        ANRSupervisor.start();
        var held = Stopwatch.StartNew();
        ANRSupervisor.generateANROnMainThreadTEST();
        // The hold has to outlast the 0.1 s threshold by a margin, or the thread could miss it.
        Assert.True(held.Elapsed >= TimeSpan.FromSeconds(0.15));
        Assert.True(WaitFor(run.Logs, "The main thread is at: generateANROnMainThreadTEST"));
    }

    /// <summary>
    /// The first three values fall outside the accepted range and give the default of 5 s; 2.5 is
    /// taken as it is.
    /// </summary>
    [Theory]
    [InlineData("0", 5)]
    [InlineData("-3", 5)]
    [InlineData("1e9", 5)]
    [InlineData("2.5", 2.5)]
    public void The_threshold_is_a_setting_with_a_sane_range(string json, double seconds)
    {
        using var run = new HeadlessRunner();
        // With two dollar signs, single braces are literal JSON and only the double ones insert
        // the value.
        run.Engine.Settings = Settings.FromJson($$"""{ "watchdog": { "ThresholdSeconds": {{json}} } }""", run.Engine.Log);
        Assert.Equal(TimeSpan.FromSeconds(seconds), MainLoopWatchdog.Of(run.Engine).Threshold);
        // An expected 5 also marks a rejected value here, so a row with a valid 5 would fail this
        // check.
        Assert.Equal(seconds == 5, run.Logs.Contains("The watchdog threshold must lie between"));
    }
}
