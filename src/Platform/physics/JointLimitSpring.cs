namespace HazardRide.Platform.Physics;

/// <summary>Softness of a joint limit: with a spring above 0 the limit gives like a spring-damper instead of a wall.</summary>
public struct JointLimitSpring : IEquatable<JointLimitSpring>
{
    public float Spring;
    public float Damper;

    public JointLimitSpring(float spring, float damper) { Spring = spring; Damper = damper; }

    public readonly bool Equals(JointLimitSpring o) => Spring.Equals(o.Spring) && Damper.Equals(o.Damper);
    public override readonly bool Equals(object? obj) => obj is JointLimitSpring s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper);
    public static bool operator ==(JointLimitSpring a, JointLimitSpring b) => a.Equals(b);
    public static bool operator !=(JointLimitSpring a, JointLimitSpring b) => !a.Equals(b);
}
