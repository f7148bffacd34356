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
        while (true)
        {
            foreach (var (end, dock) in new[] { (FarEnd, Dock.Far), (NearEnd, Dock.Near) })
            {
                LeavesAt = Time.GameTime + Dwell;
                yield return new WaitSeconds(Dwell);
                At = Dock.Moving;
                var move = Transform.MoveTo(end, Crossing).SetEase(Ease.InOutSine);
                yield return new WaitUntil(() => !move.IsActive);
                At = dock;
            }
        }
    }
}
