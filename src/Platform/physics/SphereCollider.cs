namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using HazardRide.Platform.Mathematics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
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

    private float ScaledRadius(Vector3 scale) => radius * MaxAbs(scale);

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = ScaledRadius(scale);
        if (!(r > 0f)) { PhysicsGuard.Refuse(this, "scaled radius", r, "a zero scale leaves no sphere"); return false; }
        into.Add(new SpherePart(this, r));
        return true;
    }
}
