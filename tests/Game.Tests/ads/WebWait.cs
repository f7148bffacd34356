namespace HazardRide.Game.Tests.Ads;

using HazardRide.Platform.Core;
using HazardRide.Platform.Net;

/// <summary>
/// Web answers (and other work off the main thread) arrive in wall-clock time while a test's engine
/// runs on its own clock: these step frames, pausing a little between them, until the condition
/// holds or the wall-clock limit passes.
/// </summary>
internal static class WebWait
{
    public static bool StepUntil(HeadlessRunner run, Func<bool> condition, int maxMilliseconds = 15000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < maxMilliseconds)
        {
            if (condition()) return true;
            run.Step();
            Thread.Sleep(Web.Of(run.Engine).Running > 0 ? 2 : 0);
        }
        return condition();
    }

    /// <summary>Steps until no request has been running for a few frames in a row.</summary>
    public static void StepUntilQuiet(HeadlessRunner run, int maxMilliseconds = 15000)
    {
        int quiet = 0;
        StepUntil(run, () => (Web.Of(run.Engine).Running == 0 ? ++quiet : quiet = 0) >= 5, maxMilliseconds);
    }
}
