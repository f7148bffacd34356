namespace HazardRide.Game.Gameplay;

/// <summary>A component that registers a per-frame tick with the hub while it is enabled.</summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}
