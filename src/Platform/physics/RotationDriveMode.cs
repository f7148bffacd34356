namespace HazardRide.Platform.Physics;

/// <summary>Which drives of a <see cref="ConfigurableJoint"/> turn it towards its target rotation.</summary>
public enum RotationDriveMode
{
    /// <summary>Twist about the primary axis by <see cref="ConfigurableJoint.AngularXDrive"/>, swing by <see cref="ConfigurableJoint.AngularYZDrive"/>.</summary>
    XAndYZ,
    /// <summary>The whole rotation by <see cref="ConfigurableJoint.SlerpDrive"/>.</summary>
    Slerp,
}
