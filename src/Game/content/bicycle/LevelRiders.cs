namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;

/// <summary>What every level adds around its bicycle, in one call.</summary>
public static class LevelRiders
{
    /// <summary>
    /// Gives the hub's bicycle (<see cref="GameManager.Player"/>) its crash ragdoll and the child
    /// passenger (which becomes the hub's <see cref="GameManager.Child"/>), and adds the reference
    /// figure the ragdoll imitates. Call it while building the level, after the bicycle.
    /// </summary>
    public static void Add(GameManager hub)
    {
        var status = hub.Player.GetComponent<BicycleStatus>() ?? throw new InvalidOperationException("The hub's Player is not a bicycle.");
        status.ragdollPrefab = RagdollTemplate.Create();
        hub.Child = ChildPassenger.Build(hub.Player);
        ReferenceFigure.Add();
    }
}
