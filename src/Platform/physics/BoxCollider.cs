namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using HazardRide.Platform.Mathematics;

/// <summary>A box collider: <see cref="Size"/> in the object's local units, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.one;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (!PhysicsGuard.Finite(value, this, nameof(Center)) || center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>Full size of the box along the local axes; every component must be above zero.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!PhysicsGuard.Finite(value, this, nameof(Size))) return;
            if (!(value.x > 0f && value.y > 0f && value.z > 0f)) { PhysicsGuard.Refuse(this, nameof(Size), value, "every side must be above zero"); return; }
            if (size == value) return;
            size = value; ShapeChanged();
        }
    }

    internal override Vector3 ShapeCenter => center;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Scale(size, Abs(scale));
        if (!(s.x > 0f && s.y > 0f && s.z > 0f)) { PhysicsGuard.Refuse(this, "scaled size", s, "a zero scale leaves no box"); return false; }
        into.Add(new BoxPart(this, s.ToJ()));
        return true;
    }
}
