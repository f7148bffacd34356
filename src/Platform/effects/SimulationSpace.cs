namespace HazardRide.Platform.Effects;

/// <summary>Whether particles move with their emitter or stay where they were born.</summary>
public enum SimulationSpace
{
    /// <summary>Particles ride along with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay in the world once emitted; a moving emitter leaves a trail.</summary>
    World,
}
