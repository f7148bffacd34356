namespace HazardRide.Platform.Physics;

/// <summary>Whether a <see cref="ConfigurableJoint"/> snaps its body back when the solver leaves it too far from its constraint.</summary>
public enum JointProjectionMode
{
    None,
    /// <summary>Beyond <see cref="ConfigurableJoint.ProjectionDistance"/> or <see cref="ConfigurableJoint.ProjectionAngle"/> the body is moved back to those bounds.</summary>
    PositionAndRotation,
}
