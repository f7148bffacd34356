/*
 * Checks the rig constraints by building small hierarchies in code, stepping a headless runner and
 * comparing the resulting world poses with values worked out by hand. Leg tests go through Load,
 * which builds a Leg inside the runner's load callback; the multi-parent, multi-aim and ordering
 * tests build their own bodies there. Weights, targets and sources are changed between steps, and
 * a change is judged only after the next step has evaluated the rigs. A RigBuilder on the body
 * drives Rig objects below it, whose child objects carry the constraints.
 */
namespace HazardRide.Platform.Tests.Animation;

using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

public class RigTests
{
    /// <summary>Body → Thigh (at height 2) → Shin → Foot, bones of length 1; a rig with one leg IK; a target and a hint.</summary>
    private sealed class Leg
    {
        public SceneObject Body = null!;
        public Transform Thigh = null!, Shin = null!, Foot = null!, Target = null!, Hint = null!;
        public Rig Rig = null!;
        public RigBuilder Builder = null!;
        public TwoBoneIKConstraint Ik = null!;

        /// <summary>
        /// Stands the leg straight down with the foot at the body's origin: 2 − 1 − 1 = 0. With no
        /// hint given, the Hint object is still created at a default place, but the constraint is
        /// handed null and so solves without one.
        /// </summary>
        public static Leg Build(Vector3 target, Vector3? hint = null)
        {
            var l = new Leg { Body = new SceneObject("Body") };
            l.Thigh = Child("Thigh", l.Body.Transform, new Vector3(0, 2, 0));
            l.Shin = Child("Shin", l.Thigh, new Vector3(0, -1, 0));
            l.Foot = Child("Foot", l.Shin, new Vector3(0, -1, 0));
            l.Target = Child("Target", l.Body.Transform, target);
            l.Hint = Child("Hint", l.Body.Transform, hint ?? new Vector3(0, 1, 5));
            var rigObject = new SceneObject("Rig", l.Body.Transform);
            l.Rig = rigObject.AddComponent<Rig>();
            // The constraint sits on a child of the rig object, and the rig is then listed in the
            // builder on Body; this chain is what brings the constraint into the frame's
            // evaluation.
            l.Ik = new SceneObject("LegIK", rigObject.Transform).AddComponent<TwoBoneIKConstraint>();
            l.Ik.Setup(l.Thigh, l.Shin, l.Foot, l.Target, hint is null ? null : l.Hint);
            l.Builder = l.Body.AddComponent<RigBuilder>();
            l.Builder.Rigs.Add(l.Rig);
            return l;
        }
    }

    /// <summary>
    /// The object is parented first and then placed, so the position is relative to the parent and
    /// not to the world.
    /// </summary>
    private static Transform Child(string name, Transform parent, Vector3 at)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    /// <summary>
    /// Building has to happen inside the runner's load callback, so the leg is carried out through
    /// a captured local. The final null-forgiving return relies on the callback having run by the
    /// time Load returns.
    /// </summary>
    private static Leg Load(HeadlessRunner run, Vector3 target, Vector3? hint = null)
    {
        Leg? l = null;
        run.Load("t", () => l = Leg.Build(target, hint));
        return l!;
    }

    /// <summary>
    /// Compares the length of the difference vector, so the tolerance bounds the total distance and
    /// not each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_bone_IK_reaches_a_reachable_target_bending_towards_the_hint()
    {
        using var run = new HeadlessRunner();
        // The target is about 1.36 from the thigh at (0, 2, 0), well inside the leg's reach of 2,
        // so the knee has to bend.
        var target = new Vector3(0.6f, 0.8f, 0.2f);
        var l = Load(run, target, hint: new Vector3(0, 1, 5));
        run.Step(1);
        Near(target, l.Foot.Position);
        Assert.Equal(1f, Vector3.Distance(l.Thigh.Position, l.Shin.Position), 4);   // bones keep their length
        Assert.Equal(1f, Vector3.Distance(l.Shin.Position, l.Foot.Position), 4);
        // Removing the part of the knee offset that lies along the thigh-to-target line leaves
        // only the sideways bend. Its z must be positive because the hint lies at z = 5; reaching
        // the target alone would not prove which way the knee went.
        Vector3 line = (target - l.Thigh.Position).normalized;
        Vector3 knee = l.Shin.Position - l.Thigh.Position;
        Vector3 bend = knee - line * Vector3.Dot(knee, line);
        Assert.True(bend.z > 0.3f, $"knee should bend forward, towards the hint (bend {bend})");

        // Five more frames with the same input must give the same rotations, so the solver may not
        // drift or flip between its two possible knee directions.
        var pose = (l.Thigh.LocalRotation, l.Shin.LocalRotation);
        run.Step(5);
        Assert.True(Quaternion.Angle(pose.Item1, l.Thigh.LocalRotation) < 0.01f && Quaternion.Angle(pose.Item2, l.Shin.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Two_bone_IK_stretches_straight_towards_an_unreachable_target()
    {
        using var run = new HeadlessRunner();
        // This target is √29 ≈ 5.4 from the thigh, beyond the reach of 2. The leg should then lie
        // on the line to it, with the shin 1 along and the foot 2 along.
        var target = new Vector3(0, -3, 2);
        var l = Load(run, target);
        run.Step(1);
        Vector3 dir = (target - l.Thigh.Position).normalized;
        Near(l.Thigh.Position + dir, l.Shin.Position);
        Near(l.Thigh.Position + dir * 2f, l.Foot.Position);
    }

    [Fact]
    public void The_tip_can_take_the_targets_rotation()
    {
        using var run = new HeadlessRunner();
        var l = Load(run, new Vector3(0.3f, 0.9f, 0.3f));
        // World rotations are compared below, since the foot inherits the turns of thigh and shin
        // and its local rotation would differ from the target's.
        l.Target.LocalRotation = Quaternion.Euler(20, 70, -10);
        l.Ik.TargetRotationWeight = 1f;
        run.Step(1);
        Assert.True(Quaternion.Angle(l.Target.Rotation, l.Foot.Rotation) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.05f, 1.05f)]   // limited to 0
    public void A_rig_or_constraint_at_weight_0_leaves_the_pose_alone(float rigWeight, float constraintWeight)
    {
        using var run = new HeadlessRunner();
        var l = Load(run, new Vector3(0.6f, 0.8f, 0.2f));
        l.Rig.Weight = rigWeight;
        l.Ik.Weight = constraintWeight;
        run.Step(2);
        // The origin is where the foot rests in the pose as built, so either weight being 0 is
        // enough to cancel the IK.
        Near(new Vector3(0, 0, 0), l.Foot.Position, 1e-5f);
        // In the third row this shows that both setters clamp: −0.05 became 0 and 1.05 became 1.
        Assert.True(l.Rig.Weight is 0f or 1f && l.Ik.Weight is 0f or 1f);
    }

    [Fact]
    public void Partial_weights_are_steady_and_weight_0_brings_the_unconstrained_pose_back()
    {
        using var run = new HeadlessRunner();
        var l = Load(run, new Vector3(0.6f, 0.8f, 0.2f));
        l.Ik.Weight = 0.5f;
        run.Step(1);
        Vector3 half = l.Foot.Position;
        // Half weight must land strictly between the two ends: away from the rest position at the
        // origin and away from the target too.
        Assert.True(half.magnitude > 0.1f && (half - new Vector3(0.6f, 0.8f, 0.2f)).magnitude > 0.1f);
        run.Step(10);
        Near(half, l.Foot.Position, 1e-4f);          // never builds on its own output

        // The leg is first solved fully and only then is the rig switched off, so the check below
        // fails if the last solved pose stays behind in the bones.
        l.Ik.Weight = 1f;
        run.Step(1);
        l.Rig.Weight = 0f;
        run.Step(1);
        Near(Vector3.zero, l.Foot.Position, 1e-5f);
        Assert.Equal(Quaternion.identity, l.Thigh.LocalRotation);

        // NaN is refused with an exception, while an ordinary number out of range is clamped: 7
        // becomes 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => l.Rig.Weight = float.NaN);
        l.Rig.Weight = 7f;
        Assert.Equal(1f, l.Rig.Weight);
    }

    [Fact]
    public void Rigging_runs_on_the_animated_pose_every_frame()
    {
        using var run = new HeadlessRunner();
        var target = new Vector3(0.5f, 0.7f, 0.3f);
        Leg? l = null;
        var c = new AnimatorController();
        // The thigh swings from 40° to −40° and back within one second. It only turns and its
        // position stays put, so the target, about 1.42 away, is within reach at any moment of the
        // swing.
        c.AddState("Swing", new AnimationClip("Swing", loop: true).SetRotationKeys("Thigh",
            RotationKey.Euler(0, 40, 0, 0), RotationKey.Euler(0.5f, -40, 0, 0), RotationKey.Euler(1, 40, 0, 0)));
        run.Load("t", () =>
        {
            l = Leg.Build(target);
            // The Animator is added after the RigBuilder, yet the foot meets the target only if
            // the rig is solved after the clip has written the thigh's rotation.
            l.Body.AddComponent<Animator>().Controller = c;
        });
        for (int i = 0; i < 6; i++)
        {
            run.Step(1, 0.1f);
            Near(target, l!.Foot.Position);
        }
        // Switching the rig off uncovers the animated pose underneath, which shows that the clip
        // kept advancing while the IK was overriding it.
        l!.Rig.Weight = 0f;
        run.Step(1, 0.1f);                            // at 0.7 s the swing is at −40 + 80·0.4 = −8°
        Assert.Equal(-8f, Maths.DeltaAngle(0, l.Thigh.LocalEulerAngles.x), 2);
    }

    [Fact]
    public void Multi_parent_follows_weighted_sources_keeping_its_offset()
    {
        using var run = new HeadlessRunner();
        Transform hips = null!, a = null!, b = null!;
        MultiParentConstraint mp = null!;
        run.Load("t", () =>
        {
            var body = new SceneObject("Body");
            hips = Child("Hips", body.Transform, new Vector3(0, 1, 0));
            a = Child("A", body.Transform, new Vector3(0, 1, -1));
            b = Child("B", body.Transform, new Vector3(2, 1, -1));
            var rig = new SceneObject("Rig", body.Transform).AddComponent<Rig>();
            mp = new SceneObject("HipIK", rig.Transform).AddComponent<MultiParentConstraint>();
            mp.ConstrainedObject = hips;
            // B starts with weight 0, so only A steers the hips until its weight is raised below.
            mp.AddSource(a).AddSource(b, 0f);
            body.AddComponent<RigBuilder>();          // no rig listed: uses the rigs below it
        });
        run.Step(1);
        Near(new Vector3(0, 1, 0), hips.Position);   // offset kept: nothing moves at first

        // A ends at (0, 1.5, −1), and the turned offset (1, 0, 0) added to it gives the position
        // expected below.
        a.LocalPosition += new Vector3(0, 0.5f, 0);
        a.LocalRotation = Quaternion.Euler(0, 90, 0);
        run.Step(1);
        // The hips sat 1 ahead of A (+z); A turned 90° about y, so now they sit 1 to its right (+x).
        Near(new Vector3(1, 1.5f, -1), hips.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), hips.Rotation) < 0.05f);

        // By its own offset B still asks for (0, 1, 0) unrotated, while A asks for (1, 1.5, −1) at
        // 90°. Equal weights give the midpoint (0.5, 1.25, −0.5) and 45°.
        mp.SetSourceWeight(1, 1f);                    // B has not moved: half way back
        run.Step(1);
        Near(new Vector3(0.5f, 1.25f, -0.5f), hips.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), hips.Rotation) < 0.05f);
        // There are two sources, so index 5 is out of range and must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => mp.SetSourceWeight(5, 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]          // forward aims, up stays up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]          // right aims, forward kept up
    public void Multi_aim_points_the_aim_axis_at_the_source(float ax, float ay, float az, float ux, float uy, float uz)
    {
        using var run = new HeadlessRunner();
        Transform head = null!, look = null!;
        MultiAimConstraint aim = null!;
        Vector3 aimAxis = new(ax, ay, az), upAxis = new(ux, uy, uz);
        run.Load("t", () =>
        {
            var body = new SceneObject("Body");
            head = Child("Head", body.Transform, new Vector3(0, 1.6f, 0));
            look = Child("Look", body.Transform, new Vector3(3, 2.6f, 4));
            var rig = new SceneObject("Rig", body.Transform).AddComponent<Rig>();
            aim = new SceneObject("HeadIK", rig.Transform).AddComponent<MultiAimConstraint>();
            aim.ConstrainedObject = head;
            aim.AimAxis = aimAxis;
            aim.UpAxis = upAxis;
            aim.AddSource(look);
            body.AddComponent<RigBuilder>().Rigs.Add(rig.GetComponent<Rig>()!);
        });
        run.Step(1);
        // The direction is (3, 1, 4), off the world axes both sideways and upwards, so an unturned
        // head would fail in both rows.
        Vector3 toLook = look.Position - head.Position;
        Assert.True(Vector3.Angle(head.TransformDirection(aimAxis), toLook) < 0.05f);
        // The up axis must stay square to the aim, so it cannot match world up exactly. The
        // expected direction is world up without its part along the aim, roughly (−0.12, 0.96,
        // −0.15) before normalising.
        Vector3 up = head.TransformDirection(upAxis);
        Assert.True(Vector3.Angle(up, Vector3.ProjectOnPlane(Vector3.up, toLook)) < 0.05f, $"up axis leans {up}");
        // A zero vector has no direction to aim with, so the setter itself rejects it.
        Assert.Throws<ArgumentException>(() => aim.AimAxis = Vector3.zero);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, -5f)]
    public void Rigs_are_evaluated_in_the_builders_order(bool reversed, float x)
    {
        using var run = new HeadlessRunner();
        Transform thing = null!;
        run.Load("t", () =>
        {
            var body = new SceneObject("Body");
            thing = Child("Thing", body.Transform, Vector3.zero);
            // Makes a rig that pulls the shared object fully onto its own source. With the offset
            // not maintained, the result does not depend on where the object was, so the rig
            // evaluated last decides the position.
            Rig RigTo(string name, Vector3 at)
            {
                var rig = new SceneObject(name, body.Transform).AddComponent<Rig>();
                var mp = new SceneObject(name + "IK", rig.Transform).AddComponent<MultiParentConstraint>();
                mp.ConstrainedObject = thing;
                mp.MaintainOffset = false;
                mp.AddSource(Child(name + "Source", body.Transform, at));
                return rig;
            }
            var first = RigTo("Minus", new Vector3(-5, 0, 0));
            var second = RigTo("Plus", new Vector3(5, 0, 0));
            var builder = body.AddComponent<RigBuilder>();
            // Minus then Plus ends at x = 5; the reversed list ends at −5. The rigs are created in
            // the same order both times, so only the list order can explain the difference.
            builder.Rigs.AddRange(reversed ? new[] { second, first } : new[] { first, second });
        });
        run.Step(1);
        Assert.Equal(x, thing.Position.x, 4);
    }

    [Fact]
    public void A_copied_figure_rigs_its_own_bones()
    {
        using var run = new HeadlessRunner();
        var target = new Vector3(0.6f, 0.8f, 0.2f);
        var l = Load(run, target);
        run.Step(1);
        var copy = SceneObject.Instantiate(l.Body, new Vector3(10, 0, 0), Quaternion.identity);
        var copyTarget = copy.Transform.Find("Target")!;
        // The copy's target is mirrored in x, giving the two legs different poses. If the copied
        // constraint still pointed at the first leg's bones or target, one of the two checks below
        // would fail.
        copyTarget.LocalPosition = new Vector3(-0.6f, 0.8f, 0.2f);
        run.Step(1);
        Near(copyTarget.Position, copy.Transform.Find("Thigh/Shin/Foot")!.Position);
        Near(target, l.Foot.Position);
    }
}
