namespace HazardRide.Platform.Physics;

/// <summary>The reach of a limited joint axis: a distance for linear axes, degrees for angular ones.</summary>
public struct JointLimit : IEquatable<JointLimit>
{
    public float Limit;

    public JointLimit(float limit) => Limit = limit;

    public readonly bool Equals(JointLimit o) => Limit.Equals(o.Limit);
    public override readonly bool Equals(object? obj) => obj is JointLimit l && Equals(l);
    public override readonly int GetHashCode() => Limit.GetHashCode();
    public static bool operator ==(JointLimit a, JointLimit b) => a.Equals(b);
    public static bool operator !=(JointLimit a, JointLimit b) => !a.Equals(b);
}
