namespace HazardRide.Platform.Physics;

/// <summary>What a <see cref="ConfigurableJoint"/> allows along or about one of its axes.</summary>
public enum JointMotion
{
    /// <summary>No motion.</summary>
    Locked,
    /// <summary>Motion within the axis' limit.</summary>
    Limited,
    /// <summary>Unrestricted motion.</summary>
    Free,
}
