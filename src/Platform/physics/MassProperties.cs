namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using HazardRide.Platform.Mathematics;

/// <summary>Mass, centre of mass and inertia of a compound body from the shapes of its solid colliders.</summary>
internal static class MassProperties
{
    /// <summary>
    /// The inertia tensor about the centre of mass, in the body frame, for the body's mass;
    /// <paramref name="com"/> in the body frame. Each shape's own unit-density figures come from
    /// Jitter2 (so a single-shape body matches what Jitter2 computes for it); they are turned into
    /// the body frame and summed with the parallel-axis rule, density = mass / volume.
    /// </summary>
    public static JSymmetricMatrix Compute(Rigidbody rb, List<(Collider Owner, RigidBodyShape Shape)> pieces, out Vector3 com)
    {
        float volume = 0f;
        Vector3 weighted = Vector3.zero;
        foreach (var (c, shape) in pieces)
        {
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out _, out JVector local, out float v);
            if (!(v > 0f)) continue;
            volume += v;
            weighted += PieceCenter(c, local) * v;
        }
        com = rb.CenterOfMassIsSet
            ? Vector3.Scale(rb.CenterOfMassSetting, rb.builtScale)
            : volume > 0f ? weighted / volume : Vector3.zero;
        if (volume <= 0f) return Cube(rb.Mass);

        var sum = new JMatrix();
        foreach (var (c, shape) in pieces)
        {
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix aboutOrigin, out JVector local, out float v);
            if (!(v > 0f)) continue;
            // About the piece's own centre of mass, then turned into the body frame: R · I · Rᵀ.
            JMatrix i = aboutOrigin.ToMatrix();
            i = JMatrix.Add(i, JMatrix.Multiply(Steiner(local.ToV()), -v));
            JMatrix r = (c.partRotation * c.ShapeRotation).ToMatrix();
            JMatrix turned = JMatrix.MultiplyTransposed(JMatrix.Multiply(r, i), r);
            // Moved to the body's centre of mass.
            sum = JMatrix.Add(sum, JMatrix.Add(turned, JMatrix.Multiply(Steiner(PieceCenter(c, local) - com), v)));
        }
        float density = rb.Mass / volume;
        var tensor = new JSymmetricMatrix(sum.M11 * density, sum.M12 * density, sum.M13 * density, sum.M22 * density, sum.M23 * density, sum.M33 * density);
        // A body whose shapes are all flat or thin can come out singular: fall back to a cube.
        return tensor.Determinant() > 1e-18f ? tensor : Cube(rb.Mass);
    }

    /// <summary>Where a collider's shape is centred in its body's frame.</summary>
    public static Vector3 CenterOf(Collider c) => c.partPosition + c.partRotation * Vector3.Scale(c.ShapeCenter, c.builtScale);

    private static Vector3 PieceCenter(Collider c, JVector local) => CenterOf(c) + (c.partRotation * c.ShapeRotation) * local.ToV();

    /// <summary>|d|²E − d dᵀ: the parallel-axis term per unit mass.</summary>
    private static JMatrix Steiner(Vector3 d)
    {
        float dd = d.sqrMagnitude;
        return new JMatrix(
            dd - d.x * d.x, -d.x * d.y, -d.x * d.z,
            -d.y * d.x, dd - d.y * d.y, -d.y * d.z,
            -d.z * d.x, -d.z * d.y, dd - d.z * d.z);
    }

    private static JSymmetricMatrix Cube(float mass)
    {
        float i = mass / 6f;
        return new JSymmetricMatrix(i, 0, 0, i, 0, i);
    }
}
