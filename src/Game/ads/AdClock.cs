namespace HazardRide.Game.Ads;

using HazardRide.Platform.Core;

/// <summary>
/// Local time for ad expiry: the wall clock read once when an engine first asks, moved on by that
/// engine's real time, so tests that drive the engine's clock drive this one too.
/// </summary>
internal sealed class AdClock
{
    private readonly DateTime start;
    private readonly EngineTime time;

    private AdClock(Engine engine)
    {
        time = engine.Time;
        start = DateTime.Now - TimeSpan.FromSeconds(time.RealTimeExact);
    }

    public static DateTime Now
    {
        get
        {
            var clock = Engine.Current.Service(e => new AdClock(e));
            return clock.start + TimeSpan.FromSeconds(clock.time.RealTimeExact);
        }
    }
}
