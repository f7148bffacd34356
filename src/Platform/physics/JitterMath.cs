namespace HazardRide.Platform.Physics;

using Jitter2.LinearMath;
using HazardRide.Platform.Mathematics;

/// <summary>Conversions between the engine's math types and Jitter2's (same axes and handedness of formulas, no flips).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.w) > 0.9999999f;
}
