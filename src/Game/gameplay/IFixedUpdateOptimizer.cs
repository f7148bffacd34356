namespace HazardRide.Game.Gameplay;

/// <summary>A component that registers a per-physics-step tick with the hub while it is enabled.</summary>
public interface IFixedUpdateOptimizer
{
    void AddFixedUpdate();
    void RemoveFixedUpdate();
    void FixedTickUpdate();
}
