/*
 * Checks how SuspensionManager squeezes the rear spring and sets up the joints of the fork and
 * swing arm. The spring test builds a separate manager around an arm it poses by hand, while the
 * other two use the one on the loaded bicycle. The manager does its work during a step, so a pose
 * or the enable flag has to be set first and its effect read after Run.Step.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class SuspensionTests : BikeTest
{
    [Theory]
    // Inside 0..20° the pitch sets the squeeze: y scale 1 − pitch / 20.
    [InlineData(5f, 0.75f)]
    [InlineData(15f, 0.25f)]
    // At 0° and at 20° or more the spring keeps the squeeze it had (0.5, from 10°).
    [InlineData(0f, 0.5f)]
    [InlineData(20f, 0.5f)]
    [InlineData(25f, 0.5f)]
    public void The_rear_spring_is_squeezed_by_the_swing_arm_pitch_between_0_and_20_degrees_and_keeps_its_last_squeeze_outside(float pitch, float yScale)
    {
        SceneObject arm = null!, spring = null!;
        LoadTrack(() =>
        {
            arm = new SceneObject("Arm");
            // A swing arm posed by the test: its body is kinematic, its joint only has to be there.
            arm.AddComponent<Rigidbody>().IsKinematic = true;
            arm.AddComponent<ConfigurableJoint>();
            spring = new SceneObject("Spring");
            var s = new SceneObject("Springs").AddComponent<SuspensionManager>();
            s.enable = true;
            s.rSuspension = arm;
            s.spring = spring;
        });
        Run.Step(1, Frame);
        // Gives the spring a known squeeze of 1 − 10 / 20 = 0.5 before the pitch under test. The
        // rows outside the range can then tell a kept value from a computed one, since the formula
        // would yield 1 at 0°, 0 at 20° and −0.25 at 25°.
        arm.Transform.Rotation = Quaternion.Euler(10f, 0f, 0f);
        Run.Step(1, Frame);
        Assert.Equal(0.5f, spring.Transform.LocalScale.y, 4);
        arm.Transform.Rotation = Quaternion.Euler(pitch, 0f, 0f);
        Run.Step(1, Frame);
        Assert.Equal(yScale, spring.Transform.LocalScale.y, 4);
        Assert.Equal((1f, 1f), (spring.Transform.LocalScale.x, spring.Transform.LocalScale.z));
    }

    [Fact]
    public void Switched_on_the_fork_slides_on_a_soft_limit_and_the_swing_arm_turns_on_its_drive()
    {
        LoadTrack();
        Run.Step(1, Frame);
        var s = Bike.GetComponent<SuspensionManager>()!;
        var fork = s.fSuspension!.GetComponent<ConfigurableJoint>()!;
        var arm = s.rSuspension!.GetComponent<ConfigurableJoint>()!;
        Assert.Equal(JointMotion.Limited, fork.YMotion);
        Assert.Equal(0.01f, fork.LinearLimit.Limit);
        Assert.Equal(new JointLimitSpring(10000f, 500f), fork.LinearLimitSpring);
        // The drives are compared with the manager's own fields, so retuning springs and dampers
        // leaves the test valid, while the limit values above are fixed numbers.
        Assert.Equal(new JointDrive(s.frontSpring, s.frontDamper, float.PositiveInfinity), fork.YDrive);
        Assert.Equal(JointMotion.Free, arm.AngularXMotion);
        Assert.Equal(new JointDrive(s.rearSpring, s.rearDamper, float.PositiveInfinity), arm.AngularXDrive);
        // Riding over the fork keeps the front wheel visual on the physics wheel.
        Seconds(1f);
        Assert.True((Controller.cycleGeometry.fWheelVisual.Transform.Position - Controller.fPhysicsWheel.Transform.Position).magnitude < 1e-4f);
    }

    [Fact]
    public void Switched_off_the_fork_and_swing_arm_are_locked_and_nothing_follows_them()
    {
        LoadTrack();
        var s = Bike.GetComponent<SuspensionManager>()!;
        // Cleared before the first step, so the joints are already locked when the manager first
        // sets them up.
        s.enable = false;
        var chainRotation = s.chain!.Transform.LocalRotation;
        Run.Step(1, Frame);
        Assert.Equal(JointMotion.Locked, s.fSuspension!.GetComponent<ConfigurableJoint>()!.YMotion);
        Assert.Equal(JointMotion.Locked, s.rSuspension!.GetComponent<ConfigurableJoint>()!.AngularXMotion);
        // Pitches the arm by hand, because a locked joint would give the chain no movement to
        // follow and the check below would prove nothing.
        s.rSuspension.Transform.LocalRotation = Quaternion.Euler(10f, 0f, 0f);
        Run.Step(1, Frame);
        Assert.True(s.chain.Transform.LocalRotation == chainRotation);
    }
}
