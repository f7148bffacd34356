/*
 * Builds the Jitter2 constraints for one joint and keeps them working from step to step. The
 * constructor derives a joint frame and two anchors from the bodies' poses, then adds constraints
 * for position, rotation and drives in that order. The frames it stores relative to the bodies are
 * what the later calls use to compute drive targets, target velocities and projection. BuildDrives
 * creates the servos without strength or limits, so BeforeStep must be called once with
 * drivesChanged set before they follow the joint's settings. Remove ends the object's life, after
 * which BeforeStep and Project do nothing.
 */
namespace HazardRide.Platform.Physics;

using Jitter2.Dynamics.Constraints;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HazardRide.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// The Jitter2 constraints that make up one built <see cref="ConfigurableJoint"/>, and the per-step
/// work they need: drive softness and targets, explicit target-velocity forces, warm-start resets
/// and projection. The mapping is described in the physics README.
/// </summary>
internal sealed class JointConstraints
{
    /// <summary>
    /// Swing limits in degrees. A locked swing axis next to an open one gets a cone of half a
    /// degree instead of zero.
    /// </summary>
    private const float MinSwing = 0.5f, MaxSwing = 179f;

    private readonly ConfigurableJoint joint;
    private readonly PhysicsWorld world;
    private readonly Rigidbody own;
    private readonly Rigidbody? connected;
    private readonly JBody body1, body2;
    /// <summary>
    /// Tells which side the joint's own body is on; Project needs it to choose the sign of its
    /// corrections.
    /// </summary>
    private readonly bool ownIsBody2;
    private readonly List<Constraint> constraints = new();
    /// <summary>
    /// The joint frame in world space at build time, with its x axis along the joint's main axis.
    /// </summary>
    private readonly Quaternion jointWorld0;
    // Target orientation of body 2 relative to body 1 is relA · R · relB (see the README).
    private readonly Quaternion relA, relB, rest;
    /// <summary>
    /// Anchors relative to each body's position and orientation, so Project can find where they
    /// have moved to.
    /// </summary>
    private readonly Vector3 localAnchor1, localAnchor2;
    /// <summary>
    /// True only when all three axes of that kind are locked; Project corrects nothing else.
    /// </summary>
    private readonly bool linearLocked, angularLocked;
    private AngularServo? rotationServo;
    private TwistServo? twistServo;
    /// <summary>
    /// Indexed by joint axis x, y, z; an entry stays null when that axis had no active drive at
    /// build time.
    /// </summary>
    private readonly LinearAxisServo?[] linearServos = new LinearAxisServo?[3];
    private bool removed;

    /// <summary>
    /// Builds the constraints from the bodies' poses now, or from <paramref name="restPose"/> when the
    /// joint captured one: the Jitter2 bodies then stand in that pose while the constraints take
    /// their frames, and go back to where they are afterwards.
    /// </summary>
    public JointConstraints(ConfigurableJoint joint, PhysicsWorld world, Rigidbody own, Rigidbody? connected, float substepLength, RestPose? restPose = null)
    {
        SubstepLength = substepLength;
        this.joint = joint;
        this.world = world;
        this.own = own;
        this.connected = connected;
        var w = world.World;
        // The own body must already exist. Without a connected body the joint is tied to the
        // world's null body, which stands for the fixed world.
        JBody ownBody = own.body!, other = connected?.body ?? w.NullBody;
        ownIsBody2 = joint.SwapBodies;
        // Every constraint is created with this order of bodies, and all relative frames and push
        // directions below follow it.
        body1 = ownIsBody2 ? other : ownBody;
        body2 = ownIsBody2 ? ownBody : other;

        ObjectPose ownPose = restPose?.Own ?? ObjectPose.Of(joint.Transform);
        ObjectPose otherPose = connected is null ? default : restPose?.Other ?? ObjectPose.Of(connected.Transform);
        Rest = restPose ?? RestPose.Capture(own, connected);
        // Saved before the bodies are moved, so that the finally block can put them back.
        JVector ownAt = ownBody.Position, otherAt = other.Position;
        JQuaternion ownTurn = ownBody.Orientation, otherTurn = other.Orientation;
        // Constraints read the bodies' current poses when initialized, so the bodies have to stand
        // in the captured pose by then. The positions set are the captured centres, not the object
        // positions. The null body is never moved.
        if (restPose is { } captured)
        {
            ownBody.Position = captured.OwnCentre.ToJ();
            ownBody.Orientation = captured.Own.Rotation.ToJ();
            if (connected is not null)
            {
                other.Position = captured.OtherCentre.ToJ();
                other.Orientation = captured.Other.Rotation.ToJ();
            }
        }
        try
        {
            // The joint frame in world space.
            Vector3 x = (joint.ConfiguredInWorldSpace ? joint.Axis : ownPose.Direction(joint.Axis)).normalized;
            Vector3 y = joint.ConfiguredInWorldSpace ? joint.SecondaryAxis : ownPose.Direction(joint.SecondaryAxis);
            // The secondary axis need not be perpendicular to the main one: z is taken
            // perpendicular to both, then y is rebuilt from z and x.
            Vector3 z = Vector3.Cross(x, y);
            // Parallel axes give no usable cross product, so another direction is used. With both
            // axes up, x.y is 1, so right is chosen, giving z = (0, 0, -1) and y = (1, 0, 0).
            if (z.sqrMagnitude < 1e-10f) z = Vector3.Cross(x, MathF.Abs(x.y) < 0.9f ? Vector3.up : Vector3.right);
            z = z.normalized;
            y = Vector3.Cross(z, x).normalized;
            jointWorld0 = Quaternion.FromBasis(x, y, z);
            Vector3[] axes = { x, y, z };

            Vector3 ownAnchor = ownPose.Point(joint.Anchor);
            // An automatic connected anchor coincides with the own anchor. Otherwise it is local
            // to the connected object, or a world position when there is none.
            Vector3 otherAnchor = joint.AutoConfigureConnectedAnchor ? ownAnchor
                : connected is not null ? otherPose.Point(joint.ConnectedAnchor) : joint.ConnectedAnchor;
            Vector3 anchor1 = ownIsBody2 ? otherAnchor : ownAnchor;
            Vector3 anchor2 = ownIsBody2 ? ownAnchor : otherAnchor;

            Quaternion q1 = body1.Orientation.ToQ(), q2 = body2.Orientation.ToQ();
            // These are taken while the bodies stand in the rest pose. relA · relB equals rest
            // because the joint frame cancels out, so an identity target rotation means the rest
            // pose.
            rest = Quaternion.Inverse(q1) * q2;
            relA = Quaternion.Inverse(q1) * jointWorld0;
            relB = Quaternion.Inverse(jointWorld0) * q2;
            localAnchor1 = Quaternion.Inverse(q1) * (anchor1 - body1.Position.ToV());
            localAnchor2 = Quaternion.Inverse(q2) * (anchor2 - body2.Position.ToV());

            JointMotion[] linear = { joint.XMotion, joint.YMotion, joint.ZMotion };
            linearLocked = BuildLinear(w, linear, axes, anchor1, anchor2);
            angularLocked = BuildAngular(w, axes);
            BuildDrives(w, axes, anchor1, anchor2);
        }
        finally
        {
            // Runs even when building throws, so the simulated bodies are never left standing in
            // the captured pose.
            if (restPose is not null)
            {
                ownBody.Position = ownAt; ownBody.Orientation = ownTurn;
                if (connected is not null) { other.Position = otherAt; other.Orientation = otherTurn; }
            }
        }

        // Each body lists the other, so the exclusion can be found from either side; Unpair takes
        // both entries out again.
        if (!joint.EnableCollision && connected is not null)
        {
            (own.noCollide ??= new()).Add(connected);
            (connected.noCollide ??= new()).Add(own);
        }
    }

    /// <summary>The substep length the soft limits were built for (a change of step length rebuilds the joint).</summary>
    public float SubstepLength { get; }

    /// <summary>The poses the joint was built in.</summary>
    public RestPose Rest { get; }

    /// <summary>The body on the joint's own object.</summary>
    public Rigidbody Own => own;

    public bool Uses(Rigidbody rb) => ReferenceEquals(rb, own) || ReferenceEquals(rb, connected);

    /// <summary>
    /// Also records the constraint in the list that Remove goes through; one created without this
    /// method would outlive the joint.
    /// </summary>
    private T Add<T>(Jitter2.World w) where T : Constraint, new()
    {
        var c = w.CreateConstraint<T>(body1, body2);
        constraints.Add(c);
        return c;
    }

    /// <summary>Soft-constraint terms of a spring-damper for Jitter2: softness = 1/(c + h·k), bias = h·k/(c + h·k).</summary>
    internal static (float Softness, float Bias) Soft(float spring, float damper, float h)
    {
        // With spring 1000, damper 10 and h = 0.01 the denominator is 10 + 10 = 20, giving
        // softness 0.05 and bias 0.5. Spring and damper both zero would divide by zero, hence the
        // (0, 0) result.
        float denom = damper + h * spring;
        return denom <= 0f ? (0f, 0f) : (1f / denom, h * spring / denom);
    }

    /// <summary>
    /// Chooses constraints by the number of axes that are not locked, and returns true only when
    /// all three are locked. Three free axes need no constraint at all.
    /// </summary>
    private bool BuildLinear(Jitter2.World w, JointMotion[] motion, Vector3[] axes, Vector3 anchor1, Vector3 anchor2)
    {
        // lockedAxis and openAxis keep the last match, so each is meaningful only when there is
        // exactly one such axis; the branches below use them only then.
        int free = 0, limited = 0, lockedAxis = -1, openAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            if (motion[i] == JointMotion.Locked) { lockedAxis = i; continue; }
            openAxis = i;
            if (motion[i] == JointMotion.Free) free++; else limited++;
        }
        int open = free + limited;
        float reach = joint.LinearLimit.Limit;
        var spring = joint.LinearLimitSpring;
        var (softness, bias) = Soft(spring.Spring, spring.Damper, SubstepLength);
        bool soft = spring.Spring > 0f;

        if (open == 0)
        {
            var ball = Add<BallSocket>(w);
            ball.Initialize(anchor1.ToJ());
            // Initialize takes a single point for both bodies, so a different connected anchor has
            // to be set separately.
            if (anchor2 != anchor1) ball.Anchor2 = anchor2.ToJ();
            return true;
        }
        // One open axis leaves a slide along a line. A limited axis may move by the reach in both
        // directions, and the limit spring softens only that limit.
        if (open == 1)
        {
            var line = Add<PointOnLine>(w);
            var limit = motion[openAxis] == JointMotion.Limited ? new LinearLimit(-reach, reach) : Jitter2.Dynamics.Constraints.LinearLimit.Full;
            line.Initialize(axes[openAxis].ToJ(), anchor1.ToJ(), anchor2.ToJ(), limit);
            if (soft && motion[openAxis] == JointMotion.Limited) { line.LimitSoftness = softness; line.LimitBias = bias; }
            return false;
        }
        // The locked axis is the plane's normal, and the fixed limit allows no movement along it.
        // Limited axes within the plane are handled by the distance limit that follows.
        if (open == 2)
        {
            var plane = Add<PointOnPlane>(w);
            plane.Initialize(axes[lockedAxis].ToJ(), anchor1.ToJ(), anchor2.ToJ(), Jitter2.Dynamics.Constraints.LinearLimit.Fixed);
        }
        if (limited > 0)
        {
            // Several limited axes share one reach: a sphere (or a disc within the plane) around the anchor.
            float d0 = Vector3.Distance(anchor1, anchor2);
            var dist = Add<DistanceLimit>(w);
            // The limit counts from the anchors' distance at build time, so that distance is
            // subtracted. With reach 2 and anchors 0.5 apart, the range -0.5 to 1.5 means a real
            // distance of 0 to 2.
            dist.Initialize(anchor1.ToJ(), anchor2.ToJ(), new LinearLimit(-d0, reach - d0));
            if (soft) { dist.Softness = softness; dist.Bias = bias; }
        }
        return false;
    }

    /// <summary>
    /// Returns true only when all three rotations are locked. A joint open only about x becomes a
    /// hinge; anything else gets a twist limit for x and a cone for y and z, each left out when its
    /// axes are free.
    /// </summary>
    private bool BuildAngular(Jitter2.World w, Vector3[] axes)
    {
        JointMotion mx = joint.AngularXMotion, my = joint.AngularYMotion, mz = joint.AngularZMotion;
        float h = SubstepLength;
        if (mx == JointMotion.Locked && my == JointMotion.Locked && mz == JointMotion.Locked)
        {
            Add<FixedAngle>(w).Initialize();
            return true;
        }
        var xSpring = joint.AngularXLimitSpring;
        var (xs, xb) = Soft(xSpring.Spring, xSpring.Damper, h);
        if (my == JointMotion.Locked && mz == JointMotion.Locked)
        {
            var hinge = Add<HingeAngle>(w);
            hinge.Initialize(axes[0].ToJ(), TwistLimit(mx));
            if (xSpring.Spring > 0f && mx == JointMotion.Limited) { hinge.LimitSoftness = xs; hinge.LimitBias = xb; }
            return false;
        }
        if (mx != JointMotion.Free)
        {
            var twist = Add<TwistAngle>(w);
            twist.Initialize(axes[0].ToJ(), axes[0].ToJ(), TwistLimit(mx));
            if (xSpring.Spring > 0f && mx == JointMotion.Limited) { twist.Softness = xs; twist.Bias = xb; }
        }
        if (my != JointMotion.Free || mz != JointMotion.Free)
        {
            // Swing about y tilts the x axis towards z and swing about z tilts it towards y.
            var cone = Add<EllipticalConeLimit>(w);
            cone.Initialize(axes[0].ToJ(), axes[0].ToJ(), axes[1].ToJ(),
                AngularLimit.FromDegree(0f, Swing(mz, joint.AngularZLimit.Limit)),
                AngularLimit.FromDegree(0f, Swing(my, joint.AngularYLimit.Limit)));
            var yz = joint.AngularYZLimitSpring;
            if (yz.Spring > 0f) { var (s, b) = Soft(yz.Spring, yz.Damper, h); cone.Softness = s; cone.Bias = b; }
        }
        return false;
    }

    /// <summary>
    /// Taking the minimum and maximum lets the two limits be given in either order: low 30 and high
    /// -20 give -20 to 30 degrees.
    /// </summary>
    private AngularLimit TwistLimit(JointMotion m) => m switch
    {
        JointMotion.Locked => AngularLimit.Fixed,
        JointMotion.Limited => AngularLimit.FromDegree(
            MathF.Min(joint.LowAngularXLimit.Limit, joint.HighAngularXLimit.Limit),
            MathF.Max(joint.LowAngularXLimit.Limit, joint.HighAngularXLimit.Limit)),
        _ => AngularLimit.Full,
    };

    /// <summary>
    /// Keeps the cone angle within the range of the two constants: a limit of 0 becomes 0.5 and one
    /// of 200 becomes 179.
    /// </summary>
    private static float Swing(JointMotion m, float limit) => m switch
    {
        JointMotion.Locked => MinSwing,
        JointMotion.Limited => Math.Clamp(limit, MinSwing, MaxSwing),
        _ => MaxSwing,
    };

    /// <summary>
    /// Servos are created only here, for drives active at this moment. A drive that becomes active
    /// later has no effect until the joint is built again.
    /// </summary>
    private void BuildDrives(Jitter2.World w, Vector3[] axes, Vector3 anchor1, Vector3 anchor2)
    {
        // Slerp mode drives the whole rotation with one servo; the other mode uses a separate
        // twist servo for x beside the one for y and z.
        if (joint.RotationDriveMode == RotationDriveMode.Slerp)
        {
            if (joint.SlerpDrive.IsActive) rotationServo = NewRotationServo(w);
        }
        else
        {
            if (joint.AngularXDrive.IsActive)
            {
                twistServo = Add<TwistServo>(w);
                twistServo.Initialize(axes[0].ToJ(), axes[0].ToJ());
            }
            if (joint.AngularYZDrive.IsActive) rotationServo = NewRotationServo(w);
        }
        for (int i = 0; i < 3; i++)
        {
            if (!LinearDrive(i).IsActive) continue;
            var servo = Add<LinearAxisServo>(w);
            servo.Initialize(axes[i].ToJ(), anchor1.ToJ(), anchor2.ToJ());
            linearServos[i] = servo;
        }
    }

    private JointDrive LinearDrive(int axis) => axis switch { 0 => joint.XDrive, 1 => joint.YDrive, _ => joint.ZDrive };

    private AngularServo NewRotationServo(Jitter2.World w)
    {
        var s = Add<AngularServo>(w);
        // Until UpdateDrives sets a target, the servo aims at the pose the joint was built in.
        s.Initialize(rest.ToJ());
        return s;
    }

    /// <summary>
    /// Drive settings are copied only when they changed, but target velocities are applied on every
    /// call because each push covers just one dt. The warm-start reset concerns the servos only,
    /// not the locks and limits.
    /// </summary>
    public void BeforeStep(float dt, bool drivesChanged, bool resetWarmStart)
    {
        if (removed) return;
        // Softness and bias depend on the length the solver works with, so the substep length is
        // passed here and not dt.
        if (drivesChanged) UpdateDrives(SubstepLength);
        ApplyTargetVelocities(dt);
        if (!resetWarmStart) return;
        rotationServo?.ResetWarmStart();
        twistServo?.ResetWarmStart();
        foreach (var servo in linearServos) servo?.ResetWarmStart();
    }

    private void UpdateDrives(float h)
    {
        Quaternion target = joint.TargetRotation;
        if (rotationServo is not null)
        {
            // The servo serves either drive, so the mode decides whose spring, damper and maximum
            // apply.
            var d = joint.RotationDriveMode == RotationDriveMode.Slerp ? joint.SlerpDrive : joint.AngularYZDrive;
            var (s, b) = Soft(d.Spring, d.Damper, h);
            rotationServo.Softness = s;
            rotationServo.Bias = b;
            rotationServo.MaximumTorque = d.MaximumForce;
            // Turns the target from the joint frame into the orientation of body 2 relative to
            // body 1. An identity target gives relA · relB, the rest orientation.
            rotationServo.TargetRelativeOrientation = Quaternion.Normalized(relA * target * relB).ToJ();
        }
        if (twistServo is not null)
        {
            var d = joint.AngularXDrive;
            var (s, b) = Soft(d.Spring, d.Damper, h);
            twistServo.Softness = s;
            twistServo.Bias = b;
            twistServo.MaximumTorque = d.MaximumForce;
            // The twist part of the target about x.
            Quaternion q = Quaternion.Normalized(target);
            // Keeps only the turn about x: 90 degrees about x has x = w = 0.707, so atan2 gives 45
            // degrees and doubling gives 90. A pure turn about y has x = 0 and gives 0.
            twistServo.TargetAngle = JAngle.FromRadian(2f * MathF.Atan2(q.x, q.w));
        }
        Vector3 tp = joint.TargetPosition;
        for (int i = 0; i < 3; i++)
        {
            var servo = linearServos[i];
            if (servo is null) continue;
            var d = LinearDrive(i);
            var (s, b) = Soft(d.Spring, d.Damper, h);
            servo.Softness = s;
            servo.Bias = b;
            servo.MaximumForce = d.MaximumForce;
            servo.TargetPosition = tp[i];
        }
    }

    /// <summary>
    /// The drives' dampers pull the relative velocity towards zero inside the solver; a constant
    /// force of damper × target velocity on top moves that rest point to the target velocity.
    /// </summary>
    private void ApplyTargetVelocities(float dt)
    {
        Vector3 w = joint.TargetAngularVelocity;
        if (w != Vector3.zero && (rotationServo is not null || twistServo is not null))
        {
            // Picks the drive whose damper the solver works with; the rotation servo's drive comes
            // first when both servos exist.
            var d = rotationServo is not null
                ? (joint.RotationDriveMode == RotationDriveMode.Slerp ? joint.SlerpDrive : joint.AngularYZDrive)
                : joint.AngularXDrive;
            // relA takes the vector from the joint frame into body 1's frame, and the body's
            // orientation takes it on to world space.
            Vector3 axisWorld = body1.Orientation.ToQ() * (relA * w);
            // With damper 10 and a target of 2 rad/s the torque is 20, cut to 15 if that is the
            // drive's maximum.
            Vector3 torque = Vector3.ClampMagnitude(axisWorld * d.Damper, d.MaximumForce);
            // Both bodies get opposite pushes, so a positive target turns body 2 forward relative
            // to body 1.
            Push(body2, Vector3.zero, torque, dt);
            Push(body1, Vector3.zero, -torque, dt);
        }
        Vector3 v = joint.TargetVelocity;
        if (v == Vector3.zero) return;
        Quaternion frame = body1.Orientation.ToQ() * relA;
        Vector3 force = Vector3.zero;
        for (int i = 0; i < 3; i++)
        {
            // Without a servo there is no damper in the solver to balance the push, so that axis
            // is skipped.
            if (linearServos[i] is null || v[i] == 0f) continue;
            Vector3 axis = frame * (i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward);
            var d = LinearDrive(i);
            // The force is clamped separately on each axis, since each linear drive has its own
            // maximum.
            force += axis * Math.Clamp(d.Damper * v[i], -d.MaximumForce, d.MaximumForce);
        }
        Push(body2, force, Vector3.zero, dt);
        Push(body1, -force, Vector3.zero, dt);
    }

    /// <summary>
    /// Applies a force and torque as direct velocity changes: 20 newtons on 4 kg for 0.02 s adds
    /// 0.1 m/s. Bodies that are not dynamic are left alone, so only the other side moves.
    /// </summary>
    private static void Push(JBody b, Vector3 force, Vector3 torque, float dt)
    {
        if (b.MotionType != MotionType.Dynamic) return;
        if (force != Vector3.zero) b.Velocity = (b.Velocity.ToV() + force * (dt / b.Mass)).ToJ();
        if (torque != Vector3.zero)
        {
            Quaternion r = b.Orientation.ToQ();
            // The inverse inertia belongs to the body's own frame, so the torque is turned into
            // that frame and the result back into world space.
            JVector local = (Quaternion.Inverse(r) * torque).ToJ();
            var inv = b.InverseInertia;
            JVector.Transform(in local, in inv, out JVector res);
            b.AngularVelocity = (b.AngularVelocity.ToV() + r * res.ToV() * dt).ToJ();
        }
        // A sleeping body would not act on its new velocity, so it is woken.
        b.SetActivationState(true);
    }

    /// <summary>Moves the own body back within the projection bounds (linear for a locked position, angular for a locked rotation).</summary>
    public void Project(float distance, float angle)
    {
        if (removed || own.body is null || own.IsKinematic) return;
        JBody ob = own.body;
        if (linearLocked)
        {
            Vector3 a1 = body1.Position.ToV() + body1.Orientation.ToQ() * localAnchor1;
            Vector3 a2 = body2.Position.ToV() + body2.Orientation.ToQ() * localAnchor2;
            Vector3 gap = a2 - a1;
            float len = gap.magnitude;
            // The check for a length above zero prevents a division by zero when the allowed
            // distance is zero and the anchors coincide.
            if (len > distance && len > 0f)
            {
                // Removes only the excess: a gap of 0.05 with 0.01 allowed moves the body by 0.04.
                // The gap runs from anchor 1 to anchor 2, so body 1 moves along it and body 2
                // against it.
                Vector3 fix = gap * ((len - distance) / len);
                ob.Position = (ob.Position.ToV() + (ownIsBody2 ? -fix : fix)).ToJ();
            }
        }
        if (angularLocked)
        {
            Quaternion q1 = body1.Orientation.ToQ(), q2 = body2.Orientation.ToQ();
            // The orientation the own body would have if the rest relation held exactly, worked
            // out from the other body's current orientation.
            Quaternion want = ownIsBody2 ? q1 * rest : q2 * Quaternion.Inverse(rest);
            Quaternion have = ownIsBody2 ? q2 : q1;
            float err = Quaternion.Angle(have, want);
            // Turns just far enough to reach the bound: an error of 8 degrees with 5 allowed turns
            // the body by 3.
            if (err > angle) ob.Orientation = Quaternion.RotateTowards(have, want, err - angle).ToJ();
        }
    }

    /// <summary>
    /// Repeated calls do nothing, so the constraints and collision exclusions are released once.
    /// Constraints no longer valid in the world are skipped.
    /// </summary>
    public void Remove()
    {
        if (removed) return;
        removed = true;
        foreach (var c in constraints)
            if (c.IsValid) world.World.Remove(c);
        constraints.Clear();
        Unpair();
    }

    private void Unpair()
    {
        if (connected is null) return;
        own.noCollide?.Remove(connected);
        connected.noCollide?.Remove(own);
    }
}
