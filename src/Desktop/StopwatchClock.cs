namespace HazardRide.Desktop;

using System.Diagnostics;
using HazardRide.Platform.Core;

/// <summary>The wall clock the engine loop follows in a normal run.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();
    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
