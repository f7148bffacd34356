namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Drives one joint of the active ragdoll towards its limb of the reference figure: a slerp
/// spring pulls the limb to the reference limb's rotation relative to where that limb was when
/// the ragdoll started. Added to every jointed limb by <see cref="RagdollJointImitation"/>; a
/// joint whose limb the reference does not track gets no target and stays undriven.
/// </summary>
public sealed class RagdollJointConfig : Behaviour
{
    /// <summary>Spring of the drive.</summary>
    public float torqueForce;
    /// <summary>Damper of the drive.</summary>
    public float angularDamping;
    /// <summary>Force limit of the drive.</summary>
    public float maxForce;
    /// <summary>Spring and damper of the linear limit.</summary>
    public float springForce, springDamping;
    /// <summary>Target angular velocity of the drive.</summary>
    public Vector3 targetVel;
    /// <summary>The reference limb imitated.</summary>
    public Transform? target;
    public JointDrive drive;
    public JointLimitSpring spring;
    public ConfigurableJoint? joint;
    public Quaternion startingRotation = Quaternion.identity;
    public RagdollJointImitation? ragdollJointImitation;
    /// <summary>Set after the first late step.</summary>
    public bool onAnimatorIK;

    protected override void OnStart()
    {
        ragdollJointImitation = GetComponentInParent<RagdollJointImitation>();
        maxForce = 2000f;
        springForce = 0f;
        springDamping = 0f;
        targetVel = Vector3.zero;
        drive = new JointDrive(torqueForce, angularDamping, maxForce);
        spring = new JointLimitSpring(springForce, springDamping);

        joint = GetComponent<ConfigurableJoint>();
        if (joint is null) return;
        joint.SlerpDrive = drive;
        joint.LinearLimitSpring = spring;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.TargetAngularVelocity = targetVel;
        joint.ConfiguredInWorldSpace = false;
        joint.SwapBodies = true;
        bool allLimited = joint.AngularXMotion == JointMotion.Limited && joint.AngularYMotion == JointMotion.Limited && joint.AngularZMotion == JointMotion.Limited;
        if (!allLimited) joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Free;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        // The limits and the drive's zero belong to the pose the ragdoll was made in, not to the
        // rider's pose it takes in its first late step.
        joint.CaptureRestPose();

        if (target) startingRotation = Quaternion.Inverse(target!.LocalRotation);
    }

    protected override void OnAfterFrame()
    {
        if (joint is not null && target) joint.TargetRotation = target!.LocalRotation * startingRotation;
        if (onAnimatorIK) return;
        if (ragdollJointImitation) ragdollJointImitation!.CopyInitialPositions();
        onAnimatorIK = true;
    }
}
