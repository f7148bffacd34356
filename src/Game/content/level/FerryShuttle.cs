namespace HazardRide.Game.Content.Level;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tween;

/// <summary>Shuttles its object between two points, waiting at each end so a rider can get on and off.</summary>
internal sealed class FerryShuttle : Behaviour
{
    public Vector3 NearEnd;
    public Vector3 FarEnd;
    public float Crossing = 6f;
    public float Dwell = 4f;

    /// <summary>Where the ferry is: at one of its ends, or on its way.</summary>
    public enum Dock { Moving, Near, Far }

    public Dock At { get; private set; } = Dock.Near;

    /// <summary>Game time at which the ferry leaves the end it waits at.</summary>
    public float LeavesAt { get; private set; }

    protected override void OnEnabled() => StartRoutine(Shuttle());

    private IEnumerator<object?> Shuttle()
    {
        Transform.Position = NearEnd;
        At = Dock.Near;
        // Everything a trip needs is made once: the ferry runs the whole level and must not make
        // garbage on every crossing. Each way has its own tween, restarted for the next trip.
        var ends = new[] { (FarEnd, Dock.Far), (NearEnd, Dock.Near) };
        var ways = new Tween?[ends.Length];
        var dwell = new WaitSeconds(Dwell);
        Tween? moving = null;
        var arrived = new WaitUntil(() => moving is null || !moving.IsActive);
        while (true)
        {
            for (int i = 0; i < ends.Length; i++)
            {
                LeavesAt = Time.GameTime + Dwell;
                yield return dwell;
                At = Dock.Moving;
                moving = ways[i] = ways[i]?.Restart() ?? Transform.MoveTo(ends[i].Item1, Crossing).SetEase(Ease.InOutSine);
                yield return arrived;
                At = ends[i].Item2;
            }
        }
    }
}
