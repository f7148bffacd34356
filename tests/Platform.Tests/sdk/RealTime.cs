namespace HazardRide.Platform.Tests.Sdk;

using System.Diagnostics;
using HazardRide.Platform.Core;

/// <summary>Frames stepped while something on another thread (a bus, a task) answers in real time.</summary>
internal static class RealTime
{
    /// <summary>Steps frames, pausing a little between them, until the condition holds or 10 s have passed.</summary>
    public static bool StepUntil(HeadlessRunner run, Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            run.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
