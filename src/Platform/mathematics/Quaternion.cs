namespace HazardRide.Platform.Mathematics;

/// <summary>
/// A rotation. <c>a * b</c> applies b first, then a. Euler(x, y, z) turns by z about z, then by x
/// about x, then by y about y; angles read back lie in 0 ≤ angle &lt; 360. Positive angles turn
/// clockwise when looking along the axis (the engine's frame is left-handed: y up, z forward, x right).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static readonly Quaternion identity = new(0, 0, 0, 1);

    public readonly bool IsFinite => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z) && float.IsFinite(w);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        if (n.sqrMagnitude == 0f) return identity;
        float half = degrees * Maths.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);
    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            Normalized(this).ToMatrix(out float m00, out _, out float m02, out float m10, out float m11, out float m12, out float m20, out _, out float m22);
            // m02 = sin y cos x and m22 = cos y cos x, so their length is cos x: atan2 keeps the
            // pitch exact right up to ±90°, where asin of m12 alone would lose a tenth of a degree.
            float cosX = MathF.Sqrt(m02 * m02 + m22 * m22);
            float ax = MathF.Atan2(-m12, cosX), ay, az;
            if (cosX > 1e-5f)
            {
                ay = MathF.Atan2(m02, m22);
                az = MathF.Atan2(m10, m11);
            }
            else
            {
                // Looking straight up or down: z and y share one degree of freedom; keep z at 0.
                ay = MathF.Atan2(-m20, m00);
                az = 0f;
            }
            return new Vector3(Maths.WrapAngle360(ax * Maths.Rad2Deg), Maths.WrapAngle360(ay * Maths.Rad2Deg), Maths.WrapAngle360(az * Maths.Rad2Deg));
        }
        set => this = Euler(value);
    }

    private readonly void ToMatrix(out float m00, out float m01, out float m02, out float m10, out float m11, out float m12, out float m20, out float m21, out float m22)
    {
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        m00 = 1 - 2 * (yy + zz); m01 = 2 * (xy - wz); m02 = 2 * (xz + wy);
        m10 = 2 * (xy + wz); m11 = 1 - 2 * (xx + zz); m12 = 2 * (yz - wx);
        m20 = 2 * (xz - wy); m21 = 2 * (yz + wx); m22 = 1 - 2 * (xx + yy);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up lies towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.sqrMagnitude < 1e-12f) r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward, f);
        r = r.normalized;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The rotation taking the unit axes to the given orthonormal columns.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 fwd)
    {
        float m00 = right.x, m10 = right.y, m20 = right.z;
        float m01 = up.x, m11 = up.y, m21 = up.z;
        float m02 = fwd.x, m12 = fwd.y, m22 = fwd.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalized(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Normalized(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        return n < 1e-20f ? identity : new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Dot(Normalized(a), Normalized(b))), 1f);
        return d > 0.9999999f ? 0f : 2f * MathF.Acos(d) * Maths.Rad2Deg;
    }

    public static Quaternion Normalized(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < 1e-20f ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }
    public readonly Quaternion normalized => Normalized(this);

    /// <summary>QLerp: normalised linear interpolation along the shorter arc, t limited to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Maths.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalized(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    /// <summary>Spherical blend along the shorter arc, t limited to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Maths.Clamp01(t);
        a = Normalized(a); b = Normalized(b);
        float d = Dot(a, b);
        if (d < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); d = -d; }
        if (d > 0.9995f) return Lerp(a, b, t);
        float theta = MathF.Acos(d);
        float s = MathF.Sin(theta);
        float wa = MathF.Sin((1 - t) * theta) / s, wb = MathF.Sin(t * theta) / s;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public readonly void ToAngleAxis(out float degrees, out Vector3 axis)
    {
        Quaternion q = Normalized(this);
        if (q.w < 0) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        degrees = 2f * MathF.Acos(MathF.Min(q.w, 1f)) * Maths.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v)
        Vector3 u = new(q.x, q.y, q.z);
        Vector3 t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>Approximate equality: the same rotation within about 0.1 degree.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 0.9999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F4}, {y:F4}, {z:F4}, {w:F4})");
}
