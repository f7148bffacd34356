namespace HazardRide.Platform.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons): scaled by the step length and divided by the mass (or inertia).</summary>
    Force,
    /// <summary>A continuous acceleration: scaled by the step length, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse: divided by the mass (or inertia), not scaled by time.</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange,
}
