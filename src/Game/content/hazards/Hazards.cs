/*
 * Turns level data into scene objects by matching each spot's kind to the template that builds it
 * under the given parent.
 */
namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Core;

/// <summary>Puts hazards into a level: one spot, one hazard.</summary>
public static class Hazards
{
    /// <summary>
    /// A negative or NaN width also fails the test and gets the default. A blocker's phase is
    /// compared unwrapped, so 1.2 starts it raised, while a hammer wraps 1.2 to 0.2 and waits 0.72
    /// s.
    /// </summary>
    public static SceneObject Place(Transform parent, HazardSpot spot) => spot.Kind switch
    {
        HazardKind.Hammer => HammerTemplate.Build(parent, spot.Position, spot.Yaw, spot.Phase),
        HazardKind.Hurdle => HurdleTemplate.Build(parent, spot.Position, spot.Yaw, spot.Width > 0f ? spot.Width : HurdleTemplate.DefaultWidth),
        HazardKind.Blocker => BlockerTemplate.Build(parent, spot.Position, spot.Yaw, spot.Width > 0f ? spot.Width : BlockerTemplate.DefaultWidth, raised: spot.Phase >= 0.5f),
        HazardKind.LandMine => LandMineTemplate.BuildMine(parent, spot.Position, spot.Yaw),
        HazardKind.CylinderBomb => LandMineTemplate.BuildBomb(parent, spot.Position, spot.Yaw),
        HazardKind.NeedleRoller => NeedleRollerTemplate.Build(parent, spot.Position, spot.Yaw, spot.Phase),
        _ => throw new ArgumentOutOfRangeException(nameof(spot), spot.Kind, "unknown hazard kind"),
    };

    public static void Place(Transform parent, IEnumerable<HazardSpot> spots)
    {
        // Spots are built in order, so an unknown kind throws with the earlier hazards already
        // placed.
        foreach (var spot in spots) Place(parent, spot);
    }
}
