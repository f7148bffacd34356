namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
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

    /// <summary>Whether a point lies in the area; a level with another shape than a box says so here.</summary>
    public virtual bool Inside(Vector3 p) => Area.Contains(p);

    protected override void OnFrame()
    {
        var hub = GameManager.Existing;
        var hud = UIManager.Instance;
        var registry = ActivityManager.Instance;
        if (!hub || !hub!.Player || !hud || hud.HasResult || !registry || registry.CurrentActivity is null) { outside = 0f; return; }
        if (Inside(hub.Player.Transform.Position)) { outside = 0f; return; }
        outside += Time.DeltaTime;
        if (outside < Grace) return;
        Log.Info($"Rider left the playable area at {hub.Player.Transform.Position}");
        hud.FailBecause("OFF THE TRACK", "Stay between the fences.");
        registry.CurrentActivityFail();
    }
}
