namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, in world space.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance;
    /// <summary>The collider that was hit (null when nothing was hit).</summary>
    public Collider? Collider;

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider is null ? null : Collider.AttachedRigidbody;
    /// <summary>The transform of the hit collider.</summary>
    public readonly Transform? Transform => Collider is null ? null : Collider.Transform;
}
