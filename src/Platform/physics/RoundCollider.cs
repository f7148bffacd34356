namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Mathematics;

/// <summary>A collider with a centre and a radius: the sphere and the capsule.</summary>
public abstract class RoundCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (!PhysicsGuard.Finite(value, this, nameof(Center)) || center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units; must be above zero.</summary>
    public float Radius
    {
        get => radius;
        set { if (!PhysicsGuard.Positive(value, this, nameof(Radius)) || radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override Vector3 ShapeCenter => center;
}
