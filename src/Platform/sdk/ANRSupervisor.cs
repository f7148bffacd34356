namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>
/// The device bridge's watchdog class as the game calls it: static operations without arguments,
/// on the current engine's <see cref="MainLoopWatchdog"/>. Each may be called any number of times.
/// </summary>
public static class ANRSupervisor
{
    /// <summary>Makes the watchdog (it is beaten by every frame from now on).</summary>
    public static void create() => MainLoopWatchdog.Of(Engine.Current);

    /// <summary>Starts the watching thread.</summary>
    public static void start() => MainLoopWatchdog.Of(Engine.Current).Start();

    /// <summary>
    /// A test of the watchdog: holds the main thread for one and a half thresholds, so a running
    /// watchdog reports the stall.
    /// </summary>
    public static void generateANROnMainThreadTEST()
    {
        var engine = Engine.Current;
        var dog = MainLoopWatchdog.Of(engine);
        var outer = engine.Activity.Save();
        engine.Activity.Enter(nameof(generateANROnMainThreadTEST));
        Thread.Sleep(dog.Threshold * 1.5);
        engine.Activity.Restore(outer);
    }
}
