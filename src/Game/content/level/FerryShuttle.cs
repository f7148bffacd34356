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

    protected override void OnEnabled() => StartRoutine(Shuttle());

    private IEnumerator<object?> Shuttle()
    {
        Transform.Position = NearEnd;
        while (true)
        {
            foreach (var end in new[] { FarEnd, NearEnd })
            {
                yield return new WaitSeconds(Dwell);
                var move = Transform.MoveTo(end, Crossing).SetEase(Ease.InOutSine);
                yield return new WaitUntil(() => !move.IsActive);
            }
        }
    }
}
