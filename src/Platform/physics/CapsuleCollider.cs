namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using HazardRide.Platform.Mathematics;

/// <summary>A capsule: a cylinder with round ends, <see cref="Height"/> tall end to end along its <see cref="Direction"/> axis.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float height = 2f;
    private int direction = 1;

    /// <summary>Total height including the round ends; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => height;
        set { if (!PhysicsGuard.Positive(value, this, nameof(Height)) || height == value) return; height = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) { PhysicsGuard.Refuse(this, nameof(Direction), value, "it must be 0, 1 or 2"); return; }
            if (direction == value) return;
            direction = value; ShapeChanged();
        }
    }

    // Jitter2's capsule runs along y; turn it onto the chosen axis.
    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.AngleAxis(90f, Vector3.forward),
        2 => Quaternion.AngleAxis(90f, Vector3.right),
        _ => Quaternion.identity,
    };

    private void Scaled(Vector3 scale, out float r, out float length)
    {
        Vector3 s = Abs(scale);
        float along = direction == 0 ? s.x : direction == 1 ? s.y : s.z;
        float across = direction == 0 ? MathF.Max(s.y, s.z) : direction == 1 ? MathF.Max(s.x, s.z) : MathF.Max(s.x, s.y);
        r = Radius * across;
        length = MathF.Max(0f, height * along - 2f * r);
    }

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Scaled(scale, out float r, out float length);
        if (!(r > 0f)) { PhysicsGuard.Refuse(this, "scaled radius", r, "a zero scale leaves no capsule"); return false; }
        into.Add(new CapsulePart(this, r, length));
        return true;
    }
}
