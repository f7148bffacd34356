namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using HazardRide.Platform.Mathematics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    private float ScaledRadius(Vector3 scale) => Radius * MaxAbs(scale);

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = ScaledRadius(scale);
        if (!(r > 0f)) { PhysicsGuard.Refuse(this, "scaled radius", r, "a zero scale leaves no sphere"); return false; }
        into.Add(new SpherePart(this, r));
        return true;
    }
}
