using Jitter2.LinearMath;

namespace HazardRide.Platform;

/// <summary>Mass, centre of mass and inertia of a compound body from its solid colliders.</summary>
internal static class MassProperties
{
    /// <summary>The inertia tensor about the centre of mass, in the body frame, for the body's mass; <paramref name="com"/> in the body frame.</summary>
    public static JSymmetricMatrix Compute(Rigidbody rb, out Vector3 com)
    {
        float volume = 0f;
        Vector3 weighted = Vector3.zero;
        foreach (var c in rb.parts)
        {
            if (c.IsTrigger) continue;
            var m = c.MassAt(c.builtScale);
            if (m.Volume <= 0f) continue;
            volume += m.Volume;
            weighted += CenterOf(c) * m.Volume;
        }
        com = rb.CenterOfMassIsSet
            ? Vector3.Scale(rb.CenterOfMassSetting, rb.builtScale)
            : volume > 0f ? weighted / volume : Vector3.zero;

        if (volume <= 0f)
        {
            // No solid shape: treat the body as a unit cube of its mass.
            float i = rb.Mass / 6f;
            return new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }

        // Sum each part's tensor, turned into the body frame and moved to the centre of mass.
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        foreach (var c in rb.parts)
        {
            if (c.IsTrigger) continue;
            var m = c.MassAt(c.builtScale);
            if (m.Volume <= 0f) continue;
            Quaternion q = c.partRotation * c.ShapeRotation;
            Vector3 ax = q * Vector3.right, ay = q * Vector3.up, az = q * Vector3.forward;
            Vector3 d = CenterOf(c) - com;
            float dd = d.sqrMagnitude, mv = m.Volume;
            // R · diag(I) · Rᵀ, plus m(|d|²E − d dᵀ).
            xx += ax.x * ax.x * m.Inertia.x + ay.x * ay.x * m.Inertia.y + az.x * az.x * m.Inertia.z + mv * (dd - d.x * d.x);
            yy += ax.y * ax.y * m.Inertia.x + ay.y * ay.y * m.Inertia.y + az.y * az.y * m.Inertia.z + mv * (dd - d.y * d.y);
            zz += ax.z * ax.z * m.Inertia.x + ay.z * ay.z * m.Inertia.y + az.z * az.z * m.Inertia.z + mv * (dd - d.z * d.z);
            xy += ax.x * ax.y * m.Inertia.x + ay.x * ay.y * m.Inertia.y + az.x * az.y * m.Inertia.z - mv * d.x * d.y;
            xz += ax.x * ax.z * m.Inertia.x + ay.x * ay.z * m.Inertia.y + az.x * az.z * m.Inertia.z - mv * d.x * d.z;
            yz += ax.y * ax.z * m.Inertia.x + ay.y * ay.z * m.Inertia.y + az.y * az.z * m.Inertia.z - mv * d.y * d.z;
        }
        float density = rb.Mass / volume;
        var tensor = new JSymmetricMatrix(xx * density, xy * density, xz * density, yy * density, yz * density, zz * density);
        // A body whose shapes are all flat or thin can come out singular: fall back to a cube.
        if (!(tensor.Determinant() > 1e-18f))
        {
            float i = rb.Mass / 6f;
            return new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        return tensor;
    }

    private static Vector3 CenterOf(Collider c) => c.partPosition + c.partRotation * Vector3.Scale(c.ShapeCenter, c.builtScale);
}
