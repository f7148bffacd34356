namespace HazardRide.Platform.Effects;

/// <summary>Where particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of the shape radius facing the object's forward axis, within the shape angle of it (0: a straight jet).</summary>
    Cone,
    /// <summary>From inside a ball of the shape radius, outwards in every direction (explosions).</summary>
    Sphere,
}
