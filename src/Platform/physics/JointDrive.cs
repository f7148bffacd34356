namespace HazardRide.Platform.Physics;

/// <summary>A spring-damper that pulls a joint axis towards its target; inactive when both spring and damper are 0.</summary>
public struct JointDrive : IEquatable<JointDrive>
{
    /// <summary>Stiffness: force (or torque) per unit (or radian) of error.</summary>
    public float Spring;
    /// <summary>Damping: force (or torque) per unit (or radian) per second of velocity error.</summary>
    public float Damper;
    /// <summary>Largest force (or torque) the drive may use; <see cref="float.PositiveInfinity"/> for no limit.</summary>
    public float MaximumForce;

    public JointDrive(float spring, float damper, float maximumForce = float.PositiveInfinity)
    {
        Spring = spring; Damper = damper; MaximumForce = maximumForce;
    }

    /// <summary>True when the drive acts at all.</summary>
    public readonly bool IsActive => Spring > 0f || Damper > 0f;

    public readonly bool Equals(JointDrive o) => Spring.Equals(o.Spring) && Damper.Equals(o.Damper) && MaximumForce.Equals(o.MaximumForce);
    public override readonly bool Equals(object? obj) => obj is JointDrive d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper, MaximumForce);
    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);
    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}
