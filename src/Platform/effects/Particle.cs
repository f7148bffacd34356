namespace HazardRide.Platform.Effects;

using HazardRide.Platform.Mathematics;

/// <summary>One live particle as the renderer draws it: a camera-facing quad of <see cref="Size"/> at <see cref="Position"/>.</summary>
public struct Particle
{
    internal Vector3 position, simPosition, velocity;
    internal float size, startSize, age, lifetime;
    internal Color color, startColor;

    /// <summary>World position.</summary>
    public readonly Vector3 Position => position;

    /// <summary>Velocity in the system's simulation space, units per second.</summary>
    public readonly Vector3 Velocity => velocity;

    /// <summary>Current diameter in world units.</summary>
    public readonly float Size => size;

    /// <summary>Current colour, alpha included.</summary>
    public readonly Color Color => color;

    /// <summary>Seconds since birth.</summary>
    public readonly float Age => age;

    /// <summary>Seconds it lives in all.</summary>
    public readonly float Lifetime => lifetime;
}
