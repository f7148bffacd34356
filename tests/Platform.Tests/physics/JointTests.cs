/*
 * Tests ConfigurableJoint by simulating small scenes and looking at where the bodies end up. A
 * typical test creates a PhysicsFixture, makes bodies with its Box and Ball helpers, joins them
 * through Pin, frees, limits or drives some axes, and steps until the motion has settled. Most
 * switch gravity off so that the joint, its drive or an applied torque alone explains the result.
 * Expected values come from the geometry or a force balance, with tolerances for solver error.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class JointTests
{
    /// <summary>
    /// Locks the three linear axes and leaves the angular ones for the test to set. The anchor is
    /// in the body's local space, and without a second body the joint holds to a fixed point in the
    /// world.
    /// </summary>
    private static ConfigurableJoint Pin(Rigidbody body, Vector3 anchor, Rigidbody? to = null)
    {
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = to;
        j.Anchor = anchor;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        return j;
    }

    [Fact]
    public void A_wheel_on_a_hinge_spins_under_torque_and_stays_on_its_axle()
    {
        using var f = new PhysicsFixture();
        var wheel = PhysicsFixture.Ball(new Vector3(0, 2, 0), radius: 0.3f);
        // Lifts the cap on angular speed so that it cannot hide the spin the test expects.
        wheel.MaxAngularVelocity = float.PositiveInfinity;
        var j = Pin(wheel, Vector3.zero);
        j.AngularXMotion = JointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        for (int i = 0; i < 50; i++)
        {
            // Torque is added again before each single step. The axle is the joint's x axis, so
            // this part should build up speed while the y and z parts are absorbed.
            wheel.AddTorque(new Vector3(1, 0, 0));
            wheel.AddTorque(new Vector3(0, 1, 1)); // off the axle: the hinge takes it
            f.Steps(1);
        }
        Vector3 w = wheel.AngularVelocity;
        Assert.True(w.x > 20f, $"spin {w}");
        Assert.True(MathF.Abs(w.y) < 0.5f && MathF.Abs(w.z) < 0.5f, $"wobble {w}");
        Assert.True(Vector3.Distance(wheel.Transform.Position, new Vector3(0, 2, 0)) < 0.01f, $"off the axle at {wheel.Transform.Position}");
    }

    [Fact]
    public void A_limited_hinge_stops_at_its_limit()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var flap = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.2f, 1f, 0.2f));
        var j = Pin(flap, new Vector3(0, 0.5f, 0));
        j.AngularXMotion = JointMotion.Limited;
        j.LowAngularXLimit = new JointLimit(-30f);
        j.HighAngularXLimit = new JointLimit(30f);
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        // The torque keeps pushing the flap against its upper limit, so it should rest near 30°.
        // The measured angle has no sign; 27 to 32 allows for some softness in the limit.
        for (int i = 0; i < 100; i++) { flap.AddTorque(new Vector3(5, 0, 0)); f.Steps(1); }
        float angle = Quaternion.Angle(flap.Transform.Rotation, Quaternion.identity);
        Assert.InRange(angle, 27f, 32f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(10f, 40f)]
    public void A_limited_swing_keeps_a_limb_inside_its_cone(float yLimit, float zLimit)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        // The anchor is the limb's left end, so its local right axis points along its length. The
        // two limbs stand 5 apart in z and cannot touch.
        Rigidbody Limb(float z)
        {
            var limb = PhysicsFixture.Box(new Vector3(0, 0, z), new Vector3(1f, 0.2f, 0.2f));
            var j = Pin(limb, new Vector3(-0.5f, 0, 0));
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
            j.LowAngularXLimit = new JointLimit(-20f);
            j.HighAngularXLimit = new JointLimit(20f);
            j.AngularYLimit = new JointLimit(yLimit);
            j.AngularZLimit = new JointLimit(zLimit);
            return limb;
        }
        var swingY = Limb(0f);
        var swingZ = Limb(5f);
        for (int i = 0; i < 80; i++)
        {
            // One limb is pushed about y and the other about z, so each limit is tested alone.
            // With limits of 10 and 40 they should stop near 10° and 40°.
            swingY.AddTorque(new Vector3(0, 2, 0));
            swingZ.AddTorque(new Vector3(0, 0, 2));
            f.Steps(1);
        }
        // Measures how far the long axis has swung; twist about that axis does not change this
        // angle.
        Assert.InRange(Vector3.Angle(Vector3.right, swingY.Transform.Right), yLimit - 3f, yLimit + 2f);
        Assert.InRange(Vector3.Angle(Vector3.right, swingZ.Transform.Right), zLimit - 3f, zLimit + 2f);
    }

    /// <summary>
    /// With swapped bodies the limb takes the target rotation itself, without the swap its inverse.
    /// The third row makes world up the joint's x axis, so 30° about joint x becomes 30° about
    /// world y.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Quaternion, Quaternion> SlerpCases => new()
    {
        // swap, axis, secondary axis, target (joint frame), expected world rotation of the limb
        { true, Vector3.right, Vector3.up, Quaternion.Euler(0, 0, 45), Quaternion.Euler(0, 0, 45) },
        { false, Vector3.right, Vector3.up, Quaternion.Euler(0, 0, 45), Quaternion.Inverse(Quaternion.Euler(0, 0, 45)) },
        { true, Vector3.up, Vector3.forward, Quaternion.AngleAxis(30, Vector3.right), Quaternion.AngleAxis(30, Vector3.up) },
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void A_slerp_drive_pulls_a_limb_to_its_target_rotation(bool swap, Vector3 axis, Vector3 secondary, Quaternion target, Quaternion expected)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var limb = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.2f, 0.6f, 0.2f));
        var j = Pin(limb, new Vector3(0, 0.3f, 0));
        j.Axis = axis;
        j.SecondaryAxis = secondary;
        j.SwapBodies = swap;
        j.RotationDriveMode = RotationDriveMode.Slerp;
        j.SlerpDrive = new JointDrive(1000f, 100f, 2000f);
        j.TargetRotation = target;
        f.Steps(150);
        Assert.True(Quaternion.Angle(limb.Transform.Rotation, expected) < 2f,
            $"limb at {limb.Transform.Rotation.eulerAngles}, wanted {expected.eulerAngles}");
        // A low speed shows that the limb has settled there and is not just passing through. The
        // anchor must also still be at the top of the box, at y = 1 + 0.3.
        Assert.True(limb.AngularVelocity.magnitude < 0.05f);
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(0, 0.3f, 0)), new Vector3(0, 1.3f, 0)) < 0.01f);
    }

    [Theory]
    [InlineData(true, 0f)]     // the pose it was set up in stays the rest pose
    [InlineData(false, 60f)]   // otherwise the pose at the first step is
    public void A_captured_rest_pose_outlasts_a_pose_change_before_the_first_step(bool capture, float expectedBend)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        // The upper box ends at y = 1 − 0.2 = 0.8, and the limb's anchor lies at 0.5 + 0.3 = 0.8,
        // so the two meet without a gap.
        var upper = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.3f, 0.4f, 0.3f), name: "upper");
        var limb = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.6f, 0.2f), name: "limb");
        var j = Pin(limb, new Vector3(0, 0.3f, 0), upper);
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
        j.SwapBodies = true;
        j.RotationDriveMode = RotationDriveMode.Slerp;
        j.SlerpDrive = new JointDrive(1000f, 100f, 2000f);
        // Has to come before the pose change below. With the capture, the drive pulls the 60° bend
        // back to 0; without it, the bent pose found at the first step becomes the rest pose and
        // is held.
        if (capture) j.CaptureRestPose();
        // Bent about the anchor and carried elsewhere before any step.
        limb.Transform.SetPositionAndRotation(new Vector3(0, 0.8f, 0) + Quaternion.Euler(60, 0, 0) * new Vector3(0, -0.3f, 0), Quaternion.Euler(60, 0, 0));
        // Both bodies move by the same amount, so the joint is not torn apart and just the bend
        // differs from the captured pose.
        upper.Transform.Position += new Vector3(2, 0, 0);
        limb.Transform.Position += new Vector3(2, 0, 0);
        f.Steps(150);
        float bend = Quaternion.Angle(upper.Transform.Rotation, limb.Transform.Rotation);
        Assert.InRange(bend, expectedBend - 2f, expectedBend + 2f);
        // Compares the limb's anchor with the bottom of the upper box, the point where they met at
        // the start.
        Vector3 gap = limb.Transform.TransformPoint(new Vector3(0, 0.3f, 0)) - upper.Transform.TransformPoint(new Vector3(0, -0.2f, 0));
        Assert.True(gap.magnitude < 0.01f, $"the joint came apart by {gap}");
    }

    [Fact]
    public void A_body_whose_centre_of_mass_moves_stays_joined_at_the_same_point()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var upper = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.3f, 0.4f, 0.3f), name: "upper");
        var limb = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.6f, 0.2f), name: "limb");
        var j = Pin(limb, new Vector3(0, 0.3f, 0), upper);
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        // The joint is simulated with the old centres of mass before they change. If its anchors
        // stayed tied to those centres, the limb's shift of about 0.27 would show as movement far
        // above the 0.01 tolerance.
        f.Steps(5);
        // A collider turned off, mass moved about: the bodies' centres shift, the joint does not.
        limb.CenterOfMass = new Vector3(0, -0.25f, 0.1f);
        upper.CenterOfMass = new Vector3(0.1f, 0.15f, 0);
        f.Steps(60);
        Assert.True(Vector3.Distance(limb.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.01f, $"the limb moved to {limb.Transform.Position}");
        Assert.True(Vector3.Distance(upper.Transform.Position, new Vector3(0, 1, 0)) < 0.01f, $"the upper body moved to {upper.Transform.Position}");
    }

    [Fact]
    public void A_twist_drive_turns_a_swing_arm_about_its_axis()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var arm = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 1f));
        // The anchor is the far end of the arm in z, so turning about x swings the whole arm and
        // not just spins it in place.
        var j = Pin(arm, new Vector3(0, 0, 0.5f));
        j.SwapBodies = true;
        j.AngularXMotion = JointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        j.AngularXDrive = new JointDrive(200f, 20f);
        // With the bodies swapped, the target applies to the arm without being inverted, so it
        // should settle at +20° about x.
        j.TargetRotation = Quaternion.AngleAxis(20f, Vector3.right);
        f.Steps(150);
        Assert.True(Quaternion.Angle(arm.Transform.Rotation, Quaternion.AngleAxis(20f, Vector3.right)) < 1f, $"arm at {arm.Transform.Rotation.eulerAngles}");
    }

    [Fact]
    public void A_damped_drive_with_a_target_angular_velocity_turns_at_that_rate()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var rotor = PhysicsFixture.Box(Vector3.zero, new Vector3(1f, 0.2f, 0.2f));
        // Without drag, the drive's target speed is what the rotor should reach; drag would hold
        // it slightly below.
        rotor.AngularDrag = 0f;
        var j = Pin(rotor, Vector3.zero);
        j.SwapBodies = true;
        // Maps the joint's x axis to world up, which is why a target velocity in x is read back
        // from the rotor's y component.
        j.Axis = Vector3.up;
        j.AngularXMotion = JointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        // Zero stiffness means no pull towards an angle; the damping works on the difference from
        // the target speed. Setting the target to zero later therefore brakes the rotor.
        j.AngularXDrive = new JointDrive(0f, 5f);
        j.TargetAngularVelocity = new Vector3(2f, 0, 0);
        f.Steps(100);
        Assert.Equal(2f, rotor.AngularVelocity.y, 1);
        j.TargetAngularVelocity = Vector3.zero;
        f.Steps(100);
        Assert.Equal(0f, rotor.AngularVelocity.y, 1);
    }

    [Fact]
    public void A_sprung_slider_sags_by_weight_over_stiffness_and_stops_at_its_limit()
    {
        using var f = new PhysicsFixture();
        var fork = PhysicsFixture.Box(new Vector3(0, 2, 0), mass: 10f);
        var j = Pin(fork, Vector3.zero);
        j.YMotion = JointMotion.Free;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        // Gravity stays on here. At rest the spring carries the weight: 10 · 9.81 / 1000 = 0.0981,
        // so the fork settles at about 1.90.
        j.YDrive = new JointDrive(1000f, 200f);
        var free = PhysicsFixture.Box(new Vector3(5, 2, 0), mass: 10f, name: "limited");
        var k = Pin(free, Vector3.zero);
        k.YMotion = JointMotion.Limited;
        // This box has no drive, so it falls until the limit holds it 0.1 below its start, also at
        // 1.90.
        k.LinearLimit = new JointLimit(0.1f);
        k.AngularXMotion = k.AngularYMotion = k.AngularZMotion = JointMotion.Locked;
        f.Steps(200);
        Assert.Equal(2f - 10f * 9.81f / 1000f, fork.Transform.Position.y, 2);
        Assert.Equal(2f - 0.1f, free.Transform.Position.y, 2);
        Assert.Equal(0f, fork.Transform.Position.x, 3);
    }

    /// <summary>
    /// The same target of +0.5 moves the slider to −0.5 without the swap and to +0.5 with it,
    /// because the swap changes which body the target is measured from.
    /// </summary>
    [Theory]
    [InlineData(false, -0.5f)]
    [InlineData(true, 0.5f)]
    public void A_linear_drive_moves_body_two_to_the_target_position(bool swap, float expectedY)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var slider = PhysicsFixture.Box(Vector3.zero);
        var j = Pin(slider, Vector3.zero);
        j.SwapBodies = swap;
        j.YMotion = JointMotion.Free;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        j.YDrive = new JointDrive(500f, 50f);
        j.TargetPosition = new Vector3(0, 0.5f, 0);
        f.Steps(150);
        Assert.Equal(expectedY, slider.Transform.Position.y, 2);
    }

    [Fact]
    public void Projection_snaps_a_torn_joint_back_within_its_distance()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var limb = PhysicsFixture.Box(new Vector3(0, 1, 0));
        var j = Pin(limb, Vector3.zero);
        j.ProjectionMode = JointProjectionMode.PositionAndRotation;
        j.ProjectionDistance = 0.1f;
        // The joint is stepped in its proper place before the limb is moved 3 units away. One
        // further step must then bring it within 0.1 of its anchor; a slow pull back would fail.
        f.Steps(2);
        limb.Transform.Position = new Vector3(3, 1, 0);
        f.Steps(1);
        Assert.InRange(limb.Transform.Position.x, 0f, 0.11f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_unless_asked_and_a_body_joined_to_itself_is_refused()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var frame = PhysicsFixture.Box(new Vector3(0, 1, 0), name: "frame");
        var wheel = PhysicsFixture.Ball(new Vector3(0.3f, 1, 0), name: "wheel"); // overlapping the frame
        // Attached before the first step so that a contact from the start would be logged.
        var frameLog = frame.SceneObject.AddComponent<ReportLog>();
        var j = Pin(wheel, Vector3.zero, frame);
        j.AngularXMotion = JointMotion.Free;
        f.Steps(20);
        Assert.Empty(frameLog.Events);
        // A contact between overlapping bodies would push them apart, so a frame at rest confirms
        // what the empty log says.
        Assert.Equal(0f, frame.Velocity.magnitude, 3);

        var bad = PhysicsFixture.Box(new Vector3(9, 9, 9), name: "bad");
        Pin(bad, Vector3.zero, bad);
        // Two steps but one message: the refusal is logged once and not repeated on the next step.
        f.Steps(2);
        Assert.Equal(1, f.Run.Logs.Count("joined to itself"));
    }
}
