/*
 * Checks what becomes of the riders after a crash: where the ragdoll copy starts, its pose, joints
 * and speed, how it takes a hazard's push and comes to rest, when the level fails, and how the
 * child falls on its own. Most tests call LoadLevel, ride with held keys, set Status.dislodged and
 * then step frames. The order of those frames matters: the first makes the copy and the second is
 * the copy's own first frame, so values to compare are read between them or with time stopped. The
 * push test needs no bicycle and loads a scene of its own, while the tumbling tests feed every
 * frame to a RagdollWatch and judge its totals.
 */
namespace HazardRide.Game.Tests.Bicycle;

using Xunit.Abstractions;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests.Gameplay;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class RagdollTests(ITestOutputHelper output) : BikeTest
{
    /// <summary>
    /// Set while LoadLevel builds the track, so it is null before that call and stays null in the
    /// push test.
    /// </summary>
    private LevelFixture level = null!;

    /// <summary>The bicycle with its rider in a small level: hub, HUD, one activity, the reference figure and the child.</summary>
    private void LoadLevel(Action? extras = null, Vector3? start = null)
    {
        // The level and the extras are built inside the track's callback. What follows needs the
        // finished bicycle, and the player, camera, riders and start place are all set before the
        // registry's Init. A second of riding time then passes before the caller takes over.
        LoadTrack(() => { level = LevelFixture.Build([0]); extras?.Invoke(); }, start: start);
        level.Hub.Player = Bike;
        level.Hub.bicycle_camera = BicycleCameraRig.Build(Bike);
        LevelRiders.Add(level.Hub);
        level.Activities[0].PlayerInitPosition!.SetPositionAndRotation(start ?? Vector3.zero, Quaternion.identity);
        level.Registry.Init();
        Seconds(1f);
    }

    /// <summary>
    /// Usable only after dislodged has been set and a frame has run, since that frame makes the
    /// copy.
    /// </summary>
    private SceneObject Ragdoll => Status.instantiatedRagdoll!;

    private static IEnumerable<Rigidbody> Limbs(SceneObject ragdoll) => ragdoll.GetComponentsInChildren<Rigidbody>();

    [Fact]
    public void The_ragdoll_starts_at_the_riders_place_and_turn_at_the_frames_height_moving_with_the_bicycle()
    {
        LoadLevel();
        Keys.Hold(KeyCode.UpArrow);
        // Steering while riding gives the rider a heading of its own, so the check of the turn
        // compares more than a straight ride would.
        Keys.Hold(KeyCode.RightArrow);
        Seconds(2f);
        // Move the rider off the frame's origin, so the rider's place and the frame's height differ.
        var rider = Bike.GetComponentInChildren<CyclistAnimController>()!.Transform;
        rider.LocalPosition = new Vector3(0.3f, 0.4f, -0.2f);
        Status.dislodged = true;
        Run.Step(1, Frame);                 // the copy is made
        // Read after the copy is made but before its first frame, so these are the values the
        // ragdoll has to start from.
        Vector3 riderAt = rider.Position, velocity = Controller.rb.Velocity;
        Quaternion riderTurn = rider.Rotation;
        float frameY = Bike.Transform.Position.y;
        Assert.True(velocity.magnitude > 3f, $"the bicycle should be moving, at {velocity}");

        Time.TimeScale = 0f;                // its first frame, with no physics step after the start
        Run.Step(1, Frame);
        Time.TimeScale = 1f;

        var root = Ragdoll.Transform;
        // The root takes x and z from the rider but y from the bicycle. The rider was raised by
        // 0.4 in the bicycle's space, so a root placed at the rider's own height would fail here.
        Assert.Equal(riderAt.x, root.Position.x, 4);
        Assert.Equal(frameY, root.Position.y, 4);
        Assert.Equal(riderAt.z, root.Position.z, 4);
        Assert.True(Quaternion.Angle(riderTurn, root.Rotation) < 0.01f);
        Assert.Equal(11, Limbs(Ragdoll).Count());
        // Each limb must carry the bicycle's velocity, not only the hips. The tight tolerance
        // works because no physics step has run: a single step of gravity would already exceed it.
        foreach (var limb in Limbs(Ragdoll))
            Assert.True(Vector3.Distance(velocity, limb.Velocity) < 1e-4f, $"{limb.Name} starts at {limb.Velocity}, the bicycle moved at {velocity}");
    }

    [Fact]
    public void The_ragdoll_takes_the_riders_pose_and_joins_the_reference_figures_limbs()
    {
        LoadLevel();
        Keys.Hold(KeyCode.UpArrow);
        Seconds(1.5f);
        var cyclist = Bike.GetComponentInChildren<CyclistAnimController>()!.cyclist!.Transform;
        Status.dislodged = true;
        Run.Step(1, Frame);
        Time.TimeScale = 0f;                // the first late step copies the pose; nothing moves it yet
        Run.Step(1, Frame);
        Time.TimeScale = 1f;
        // The ragdoll's bones share their names with the cyclist's, so the pose is kept by name.
        // It is read while nothing has moved since the copy took it.
        var pose = RiderFigure.Limbs.ToDictionary(n => n, n => cyclist.FindDeep(n)!.LocalRotation);

        var imitation = Ragdoll.GetComponent<RagdollJointImitation>()!;
        // Eleven bodies linked as a tree take ten joints, one for each body except the root.
        Assert.Equal(10, imitation.confJoints.Length);
        Assert.Equal(10, imitation.allAnimTrans.Length);
        foreach (var name in RiderFigure.Limbs)
            Assert.True(Quaternion.Angle(pose[name], Ragdoll.Transform.FindDeep(name)!.LocalRotation) < 0.01f, $"{name} did not take the rider's pose");
        foreach (var config in Ragdoll.GetComponentsInChildren<RagdollJointConfig>())
        {
            // The shared name ties a joint to the limb it imitates, and the tag shows that the
            // target belongs to the tracked figure.
            Assert.Equal(config.Name, config.target!.Name);
            Assert.Equal("TrackedLimb", config.target.Tag);
            Assert.Equal(new JointDrive(RagdollTemplate.Stiffness, RagdollTemplate.Damping, 2000f), config.joint!.SlerpDrive);
        }
    }

    /// <summary>
    /// Builds the smallest ragdoll that has a joint: hips and one limb, with the turning motions
    /// chosen by the test case.
    /// </summary>
    private static Template OneLimb(JointMotion x, JointMotion y, JointMotion z) => new("OneLimb", () =>
    {
        var root = new SceneObject("OneLimb");
        var imitation = root.AddComponent<RagdollJointImitation>();
        // Read back later as the limb's mass, which shows that the imitation hands its value on to
        // the bodies.
        imitation.bodyPartMass = 3;
        var hips = new SceneObject(RiderFigure.Hips, root.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var hipsBody = hips.AddComponent<Rigidbody>();
        hips.AddComponent<SphereCollider>().Radius = 0.1f;
        var limb = new SceneObject(RiderFigure.Spine, hips.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        limb.AddComponent<Rigidbody>();
        limb.AddComponent<SphereCollider>().Radius = 0.1f;
        var j = limb.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = hipsBody;
        (j.AngularXMotion, j.AngularYMotion, j.AngularZMotion) = (x, y, z);
        j.LowAngularXLimit = new JointLimit(-20f);
        j.HighAngularXLimit = new JointLimit(20f);
        // Starts free on purpose, so the test can tell that the ragdoll's start locks it.
        j.XMotion = JointMotion.Free;
        return root;
    });

    /// <summary>
    /// Limits survive only when all three axes are Limited. In the second case one Locked axis
    /// among two Limited ones turns all three Free, and three Locked axes become Free as well.
    /// </summary>
    [Theory]
    [InlineData(JointMotion.Limited, JointMotion.Limited, JointMotion.Limited, JointMotion.Limited)]
    [InlineData(JointMotion.Limited, JointMotion.Locked, JointMotion.Limited, JointMotion.Free)]
    [InlineData(JointMotion.Free, JointMotion.Limited, JointMotion.Limited, JointMotion.Free)]
    [InlineData(JointMotion.Locked, JointMotion.Locked, JointMotion.Locked, JointMotion.Free)]
    public void A_joint_limited_on_all_three_turning_axes_keeps_its_limits_and_any_other_becomes_free(JointMotion x, JointMotion y, JointMotion z, JointMotion expected)
    {
        LoadLevel();
        // The template must be swapped before dislodged is set, because the next frame copies
        // whatever is here.
        Status.ragdollPrefab = OneLimb(x, y, z);
        Status.dislodged = true;
        Run.Step(2, Frame);
        var limb = Ragdoll.Transform.FindDeep(RiderFigure.Spine)!;
        var j = limb.GetComponent<ConfigurableJoint>()!;
        Assert.Equal((expected, expected, expected), (j.AngularXMotion, j.AngularYMotion, j.AngularZMotion));
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (j.XMotion, j.YMotion, j.ZMotion));
        Assert.True(j.SwapBodies);
        Assert.Equal(RotationDriveMode.Slerp, j.RotationDriveMode);
        Assert.Equal((JointProjectionMode.PositionAndRotation, 5f, 5f), (j.ProjectionMode, j.ProjectionDistance, j.ProjectionAngle));
        Assert.False(j.EnablePreprocessing);
        var body = limb.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, 4, float.PositiveInfinity), (body.Mass, body.SolverIterations, body.MaxAngularVelocity));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crash_logs_and_hides_the_controls_at_once_and_fails_the_level_4_s_later_unless_the_rider_is_back_first(bool backOnAt3s)
    {
        LoadLevel();
        // Shown first, so that hiding them at the crash is a change the test can see.
        level.Hud.Game_Controls.SetActive(true);
        Status.dislodged = true;
        Run.Step(1, Frame);                 // the frame that copies the ragdoll
        // The 4 s are counted from the end of the frame that made the copy, not from the moment
        // dislodged was set.
        float born = Time.GameTime;
        Run.Step(1, Frame);                 // its first frame
        Assert.Equal(1, Logs.Count("Level Failed"));
        Assert.False(level.Hud.Game_Controls.ActiveSelf);

        if (backOnAt3s)
        {
            Seconds(3f);
            // Passing true puts the rider back: the ragdoll goes and the controls return. The 3 s
            // that follow bring the time since the crash to about 6 s, well past the 4 s at which
            // the level would have failed.
            Status.Dislodged(true);
            Seconds(3f);
            Assert.False(Status.instantiatedRagdoll);
            Assert.False(level.Hud.MissionFailedPanel.ActiveSelf);
            Assert.DoesNotContain("failed 0", level.Events);
            Assert.True(level.Hud.Game_Controls.ActiveSelf, "the controls should be back with the rider");
            return;
        }
        Assert.True(Run.StepUntil(() => level.Hud.MissionFailedPanel.ActiveSelf, 60 * 6));
        // The panel can only appear on a frame, so it may come up to one frame late: between 4 s
        // and about 4.017 s, with 1 ms either way for rounding.
        Assert.InRange(Time.GameTime - born, 4f - 1e-3f, 4f + Frame + 1e-3f);
        Assert.Contains("failed 0", level.Events);
        Assert.Equal(1, Logs.Count("Level Failed"));
    }

    [Theory]
    [InlineData(false, 20000f)]
    [InlineData(true, 30000f)]
    public void A_hazards_push_is_one_force_of_its_size_along_the_direction_over_one_physics_step(bool strong, float size)
    {
        SceneObject ragdoll = null!;
        // No bicycle, no rider and no reference in this scene: the ragdoll says so and still works.
        Run.Load("air", () => ragdoll = SceneObject.Instantiate(RagdollTemplate.Create()));
        // Without gravity, and with drag set to zero below, the push is the only outside force
        // left to change the total momentum.
        Physics.Gravity = Vector3.zero;
        ragdoll.Transform.Position = new Vector3(0f, 20f, 0f);
        Run.Step(2, 0.02f);
        Assert.True(Logs.Contains("no reference figure"));
        Assert.True(Logs.Contains("Level Failed"));
        var imitation = ragdoll.GetComponent<RagdollJointImitation>()!;
        foreach (var b in Limbs(ragdoll)) b.Drag = 0f;    // nothing but the push may change the momentum
        // Forces between joined limbs come in opposite pairs and cancel in this sum, so it shows
        // only what acts from outside.
        Vector3 Momentum() => Limbs(ragdoll).Aggregate(Vector3.zero, (p, b) => p + b.Velocity * b.Mass);

        // Of length one (0.36 + 0.64 = 1), so the force applied has exactly the expected size.
        var direction = new Vector3(0.6f, -0.8f, 0f);
        Vector3 before = Momentum();
        if (strong) imitation.ApplyForcecc(direction); else imitation.ApplyForce(direction);
        Run.Step(1, 0.02f);
        Vector3 change = Momentum() - before;
        // The joints only pass the push round the body; all of it arrives, within one step.
        Assert.True(Vector3.Distance(direction * size * 0.02f, change) < 1f, $"momentum changed by {change}");
        // For the plain push the bound is 400 / 66 * 2, about 12.1 m/s, and the limb held in go
        // must be faster than that.
        Assert.True(imitation.go!.GetComponent<Rigidbody>()!.Velocity.magnitude > size * 0.02f / 66f * 2f, "the push lands on the pushed limb");
        Vector3 after = Momentum();
        Run.Step(5, 0.02f);
        Assert.True(Vector3.Distance(after, Momentum()) < 1f, "the push acts once");
    }

    [Fact]
    public void The_child_rides_along_carried_and_falls_as_a_ragdoll_of_its_own_when_released()
    {
        LoadLevel();
        var child = level.Hub.Child;
        var ragdoll = child.GetComponent<Ragdoll>()!;
        var own = child.GetComponent<Collider>()!;
        // While carried, the child's bodies are kinematic and only the collider on the child
        // itself is enabled.
        Assert.All(ragdoll.rigidbodies!, rb => Assert.True(rb.IsKinematic));
        Assert.All(ragdoll.colliders!.Where(c => c != own), c => Assert.False(c.Enabled));
        Assert.True(own.Enabled);

        Keys.Hold(KeyCode.UpArrow);
        Seconds(2.5f);
        var head = child.Transform.FindDeep(RiderFigure.Head)!;
        Vector3 seatedLocal = Bike.Transform.InverseTransformPoint(head.Position);
        Assert.True(Position.z > 3f);
        // Taken directly before the release with no step between, so place and velocity can be
        // compared exactly.
        Vector3 headAt = head.Position, bikeVelocity = Controller.rb.Velocity;

        // No frame runs between this call and the checks below, so the call itself must unparent
        // the child, stop its animator, free the bodies, enable the colliders and hand on the
        // bicycle's velocity.
        ragdoll.ActivateRagdollAndUnparent();
        Assert.Null(child.Transform.Parent);
        Assert.True(Vector3.Distance(headAt, head.Position) < 1e-4f, "the child keeps its place when let go");
        Assert.False(child.GetComponent<Animator>()!.Enabled);
        Assert.All(ragdoll.rigidbodies!, rb => Assert.False(rb.IsKinematic));
        Assert.All(ragdoll.colliders!, c => Assert.True(c.Enabled));
        Assert.All(ragdoll.rigidbodies!, rb => Assert.True(Vector3.Distance(bikeVelocity, rb.Velocity) < 0.01f));
        output.WriteLine($"child's head rode at {seatedLocal} on the bicycle");

        var watch = new RagdollWatch(child);
        for (int i = 0; i < 60 * 5; i++) { Run.Step(1, Frame); watch.Sample(Frame); }
        output.WriteLine(watch.ToString());
        Assert.True(watch.RestAfter < 4f, watch.ToString());
        Assert.True(watch.LowestOrigin > -0.05f, watch.ToString());
        Assert.True(watch.MaxStretch < 0.05f, watch.ToString());
    }

    /// <summary>
    /// Each row's number also picks the push: 0 gives none, 20000 calls ApplyForce and 30000 calls
    /// ApplyForcecc. A changed number here has to be changed in the test's comparisons too.
    /// </summary>
    public static TheoryData<string, float> Crashes => new()
    {
        { "into a wall at sprint speed", 0f },
        { "off a 3 m ledge at sprint speed", 0f },
        { "pushed down by a hazard at speed", 20000f },
        { "thrown by an exploding hazard at speed", 30000f },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void The_ragdoll_tumbles_like_a_body_and_comes_to_rest(string crash, float push)
    {
        // The words in the row's name choose the scene, so renaming a row can change what it
        // tests.
        bool wall = crash.Contains("wall"), ledge = crash.Contains("ledge");
        LoadLevel(() =>
        {
            if (wall) BikeTestTrack.Block("Wall", new Vector3(0f, 1.5f, 30f), new Vector3(40f, 3f, 0.5f));
            // The deck's top is at 3 m and it ends at z = 30. The bicycle starts on it at z = -25
            // and counts as over the edge at z = 30.3.
            if (ledge) BikeTestTrack.Block("Deck", new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 60f));
        }, start: ledge ? new Vector3(0f, 3f, -25f) : null);
        Keys.Hold(KeyCode.UpArrow);
        Keys.Hold(KeyCode.LeftShift);
        // At the wall the collision itself must dislodge the rider. In the other cases the test
        // does it below, once the bicycle is past the edge or has sprinted for 5 s.
        if (wall) Assert.True(Run.StepUntil(() => Status.dislodged, 60 * 20), $"no crash at the wall; the bicycle is at {Position}");
        else if (ledge) Assert.True(Run.StepUntil(() => Position.z > 30.3f, 60 * 20));
        else Seconds(5f);
        output.WriteLine($"{crash}: at {Speed:F1} m/s");
        Status.dislodged = true;
        // The ragdoll gets its first frame before a push is applied to it.
        Run.Step(2, Frame);
        var imitation = Ragdoll.GetComponent<RagdollJointImitation>()!;
        if (push == 20000f) imitation.ApplyForce(Vector3.down);
        if (push == 30000f) imitation.ApplyForcecc(new Vector3(0f, 1f, 0.3f).normalized);

        var watch = new RagdollWatch(Ragdoll);
        // Watches for 8 s, longer than the 5 s allowed for coming to rest, so a body that moves on
        // late is still seen.
        for (int i = 0; i < 60 * 8; i++) { Run.Step(1, Frame); watch.Sample(Frame); }
        output.WriteLine(watch.ToString());
        // A ball joint allows no gap; the solver may leave a few centimetres for a step or two at an impact.
        Assert.True(watch.MaxStretch < 0.1f, watch.ToString());
        Assert.True(watch.MaxSpeed < 30f, watch.ToString());
        Assert.True(watch.LowestOrigin > -0.1f, watch.ToString());
        Assert.True(watch.RestAfter < 5f, watch.ToString());
        // An origin may dip up to 0.1 m below zero during the tumble, but at the end every limb
        // must be above it.
        foreach (var limb in Limbs(Ragdoll)) Assert.True(limb.Transform.Position.y > 0f, $"{limb.Name} came to rest in the ground at {limb.Transform.Position}");
    }
}
