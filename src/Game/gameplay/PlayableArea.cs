namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;

/// <summary>
/// The playable area of a level: a bicycle that stays outside <see cref="Area"/> for
/// <see cref="Grace"/> seconds of game time (over a fence, off the end of the course, through the
/// ground) fails the run, with a panel that says so, instead of riding on into nothing. Short
/// excursions (a wheel over the line for a moment) do not count.
/// </summary>
public class PlayableArea : Behaviour
{
    public Bounds Area;
    public float Grace = 2f;
    private float outside;

    protected override void OnFrame()
    {
        var hub = GameManager.Existing;
        var hud = UIManager.Instance;
        var registry = ActivityManager.Instance;
        if (!hub || !hub!.Player || !hud || hud.HasResult || !registry || registry.CurrentActivity is null) { outside = 0f; return; }
        if (Area.Contains(hub.Player.Transform.Position)) { outside = 0f; return; }
        outside += Time.DeltaTime;
        if (outside < Grace) return;
        Log.Info($"Rider left the playable area at {hub.Player.Transform.Position}");
        hud.FailBecause("OFF THE TRACK", "Stay between the fences.");
        registry.CurrentActivityFail();
    }
}
