namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

/// <summary>A Jitter2 shape that knows the collider it was built for (lets filters and queries map back without lookups).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxPart(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class SpherePart(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class CapsulePart(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner => owner;
}

/// <summary>A shape moved or turned away from its body's centre of mass.</summary>
internal sealed class OffsetPart(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class TrianglePart(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner => owner;
}
