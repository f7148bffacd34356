/*
 * Checks how bodies respond to gravity, forces, contacts, constraints, transform writes and bad
 * input. A test builds its scene with the fixture's helpers, sets velocities or forces, advances
 * 0.02 s steps and compares the state with values from simple mechanics. Many tests set gravity to
 * zero so that only the effect under test moves the body, which allows checks to three decimals.
 * Order matters: forces and transform writes made between steps show their effect after the next
 * one.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The underside falls 2.5 m in about 0.7 s, which leaves over three of the four seconds to
    /// settle. A resting centre lies at half the box's height, 0.5.
    /// </summary>
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 3, 0));
        f.Steps(200);
        Assert.InRange(box.Transform.Position.y, 0.45f, 0.55f);
        Assert.True(box.Velocity.magnitude < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Quaternion.Angle(box.Transform.Rotation, Quaternion.identity) < 1f);
    }

    /// <summary>
    /// Sliding friction slows a box by μg, so it travels v² / (2μg): from 5 m/s about 6.4 m at 0.2
    /// and 1.6 m at 0.8. The slippery case needs about 2.55 s to stop, and 150 steps give it 3 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void A_pushed_box_slides_as_far_as_its_friction_allows(float friction)
    {
        using var f = new PhysicsFixture();
        var material = new PhysicsMaterial { StaticFriction = friction, DynamicFriction = friction, FrictionCombine = MaterialCombine.Minimum };
        PhysicsFixture.Ground(material: material);
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), material: material);
        // Lets the contact with the ground settle before the push.
        f.Steps(5);
        box.Velocity = new Vector3(5, 0, 0);
        f.Steps(150);
        float expected = 25f / (2f * friction * 9.81f);
        Assert.True(box.Velocity.magnitude < 0.05f, $"still sliding at {box.Velocity}");
        Assert.InRange(box.Transform.Position.x, expected * 0.75f, expected * 1.25f);
    }

    /// <summary>
    /// With 10 along x, mass 2 and one 0.02 s step: Force gives 10 / 2 × 0.02 = 0.1, Acceleration
    /// ignores mass and gives 10 × 0.02 = 0.2, Impulse ignores time and gives 10 / 2 = 5, and
    /// VelocityChange ignores both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_the_velocity_by_its_rule(ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0), mass: 2f);
        f.Steps(1);
        box.AddForce(new Vector3(10, 0, 0), mode);
        f.Steps(1);
        Assert.Equal(expectedSpeed, box.Velocity.x, 3);
        // A torque of the same mode spins the box about the axis it is given.
        var spun = PhysicsFixture.Box(new Vector3(5, 5, 0), mass: 2f);
        f.Steps(1);
        spun.AddTorque(new Vector3(0, 1, 0), mode);
        f.Steps(1);
        Assert.True(spun.AngularVelocity.y > 0f && MathF.Abs(spun.AngularVelocity.x) < 1e-4f);
    }

    /// <summary>
    /// Pushes its body from inside the physics callback, which runs before the forces of that step
    /// are applied.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Rigidbody? Body;
        public float SeenAfterStep = -1f;
        protected internal override void OnPhysicsStep()
        {
            if (SeenAfterStep < 0f && Body!.Velocity.x > 0f) SeenAfterStep = Time.GameTime;
            Body!.AddForce(new Vector3(100, 0, 0));
        }
    }

    [Fact]
    public void A_force_added_in_a_physics_step_acts_in_that_step()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0));
        var pusher = box.SceneObject.AddComponent<Pusher>();
        pusher.Body = box;
        f.Steps(1);
        // 100 N on 1 kg for 0.02 s gives 2 m/s. Had the force waited for the following step, the
        // speed would still be 0 here.
        Assert.Equal(100f * PhysicsFixture.Step, box.Velocity.x, 3);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_by_a_collision_but_pushes()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var wall = PhysicsFixture.Box(new Vector3(0, 0, 0), new Vector3(1, 4, 4), name: "wall");
        wall.IsKinematic = true;
        // Fifty times the wall's mass, so the wall stays put because it is kinematic and not
        // because it is heavy.
        var ball = PhysicsFixture.Ball(new Vector3(-3, 0, 0), mass: 50f);
        ball.Velocity = new Vector3(10, 0, 0);
        f.Steps(40);
        Assert.Equal(Vector3.zero, wall.Transform.Position);
        Assert.True(ball.Velocity.x < 0.05f, $"the ball should stop at the wall, moves at {ball.Velocity}");
        // The wall's face is at −0.5 and the ball's radius is 0.5, so it stops near x = −1 after
        // about ten steps.
        Assert.True(ball.Transform.Position.x < -0.9f);

        // Moved by the game, it shoves a dynamic body out of its way.
        for (int i = 1; i <= 50; i++) { wall.MovePosition(new Vector3(-0.1f * i, 0, 0)); f.Steps(1); }
        Assert.True(ball.Transform.Position.x < -5.4f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_under_a_moving_body_is_carried_along()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var cart = PhysicsFixture.Box(new Vector3(0, 1, 0), name: "cart");
        // Its underside is at 1.85 and the cart's top at 1.5, so they do not touch: only the
        // parent link can carry the passenger.
        var passenger = PhysicsFixture.Box(new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "passenger");
        passenger.IsKinematic = true;
        passenger.Transform.SetParent(cart.Transform);
        cart.Velocity = new Vector3(0, 0, 5);
        cart.AngularVelocity = new Vector3(0, 1, 0);
        f.Steps(50);
        Assert.True(cart.Transform.Position.z > 4f, $"the cart should have moved, it is at {cart.Transform.Position}");
        Assert.True(Vector3.Distance(passenger.Transform.LocalPosition, new Vector3(0, 1, 0)) < 1e-3f, $"the passenger slid off to {passenger.Transform.LocalPosition}");
        // The cart covers 0.1 m per step, so the tolerance lets the body trail its transform by
        // about one step.
        Assert.True(Vector3.Distance(passenger.WorldCenterOfMass, passenger.Transform.Position) < 0.15f, "the body stays with its transform");
    }

    [Fact]
    public void Freezing_all_constraints_holds_a_body_in_place()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 3, 0));
        box.Constraints = RigidbodyConstraints.FreezeAll;
        // Falls 1 m onto the frozen box, whose top is at 3.5, so its centre comes to rest at 4.
        // The load shows that contacts cannot shift a frozen body either.
        var ball = PhysicsFixture.Ball(new Vector3(0, 5, 0));
        f.Steps(100);
        Assert.Equal(new Vector3(0, 3, 0), box.Transform.Position);
        Assert.Equal(Quaternion.identity, box.Transform.Rotation);
        Assert.InRange(ball.Transform.Position.y, 3.9f, 4.1f); // the ball lies on the frozen box

        // Released, it falls.
        box.Constraints = RigidbodyConstraints.None;
        // Two seconds are ample for the 2.5 m drop, so the box ends near y = 0.5.
        f.Steps(100);
        Assert.True(box.Transform.Position.y < 0.6f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_a_moving_parent_carries_it()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var platform = new SceneObject("platform");
        var box = PhysicsFixture.Box(new Vector3(0, 1, 0));
        box.Transform.SetParent(platform.Transform);
        box.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);
        // Ten steps at 1 m/s: 10 × 0.02 = 0.2.
        Assert.Equal(0.2f, box.Transform.Position.x, 3);

        box.Transform.Position = new Vector3(10, 10, 10);
        f.Steps(1);
        // The next step starts from the written position and adds its usual 0.02, so the write
        // neither gets overwritten nor stops the motion.
        Assert.Equal(new Vector3(10.02f, 10, 10), box.Transform.Position);
        Assert.Equal(1f, box.Velocity.x, 3);  // a teleport keeps the velocity

        // Moving only the parent shifts the child's world position by 5 in y. The step must take
        // that over and still add its own 0.02 in x.
        platform.Transform.Position = new Vector3(0, 5, 0);
        f.Steps(1);
        Assert.Equal(15f, box.Transform.Position.y, 3);
        Assert.Equal(10.04f, box.Transform.Position.x, 3);
    }

    [Fact]
    public void Child_colliders_form_one_compound_body_around_their_centre_of_mass()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var root = new SceneObject("cart");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        foreach (float x in new[] { -1f, 1f })
        {
            var wheel = new SceneObject("foot", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, -1, 0);
            wheel.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        // Read before any step has run: the centre already follows the child colliders. Two equal
        // feet at x = −1 and 1, both at y = −1, average to (0, −1, 0).
        Assert.Equal(new Vector3(0, -1, 0), rb.CenterOfMass);
        f.Steps(150);
        // The body stands on its two feet: the root hangs 1.25 above the ground, level.
        Assert.InRange(root.Transform.Position.y, 1.2f, 1.3f);
        Assert.True(Quaternion.Angle(root.Transform.Rotation, Quaternion.identity) < 1f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_the_game_pushes_it()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0));
        // Steps until the body reports sleep, for at most 400 steps or 8 s. The push must come
        // after that, or it would only test a body that is awake.
        Assert.True(f.Run.StepUntil(() => box.IsSleeping, 400, PhysicsFixture.Step), "the resting box never fell asleep");
        // Acts for one step: 400 × 0.02 = 8 m/s on 1 kg.
        box.AddForce(new Vector3(400, 0, 0));
        f.Steps(10);
        Assert.True(box.Transform.Position.x > 0.1f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void The_same_scene_gives_the_same_trajectory()
    {
        // Builds, runs and disposes a whole engine per call, so the second run starts from a new
        // one. The boxes are staggered by 0.3 m with 0.1 m gaps and the lowest is set tumbling, so
        // they knock into one another and a small difference would grow.
        float[] Trace()
        {
            using var f = new PhysicsFixture();
            PhysicsFixture.Ground();
            var boxes = Enumerable.Range(0, 5).Select(i => PhysicsFixture.Box(new Vector3(i * 0.3f, 1 + i * 1.1f, 0))).ToArray();
            boxes[0].AddTorque(new Vector3(1, 2, 3), ForceMode.Impulse);
            var trace = new List<float>();
            for (int s = 0; s < 120; s++) { f.Steps(1); foreach (var b in boxes) trace.Add(b.Transform.Position.x + b.Transform.Rotation.y); }
            return trace.ToArray();
        }
        // Compares all 600 floats (120 steps × 5 boxes) exactly, without a tolerance.
        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void A_cloned_body_simulates_on_its_own()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var original = PhysicsFixture.Box(new Vector3(0, 0, 0));
        original.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Rigidbody>()!;
        // The copy starts in the same place as the original; moving it before the next step keeps
        // the two from colliding.
        copy.Transform.Position = new Vector3(0, 10, 0);
        copy.Velocity = new Vector3(0, 0, -1);
        f.Steps(10);
        // One step before cloning and ten after it: 11 × 0.02 = 0.22. The copy has only its own
        // ten steps, along z.
        Assert.Equal(0.22f, original.Transform.Position.x, 3);
        Assert.Equal(0f, original.Transform.Position.z, 3);
        Assert.Equal(-0.2f, copy.Transform.Position.z, 3);
        Assert.Equal(10f, copy.Transform.Position.y, 3);
    }

    /// <summary>
    /// A refused write leaves the previous value in place and logs an error naming the member.
    /// Repeating it on the same member adds no second error, as the pairs of AddForce and Mass
    /// calls show. Gravity is off, so a movement could only come from a bad value getting through.
    /// </summary>
    [Fact]
    public void Bad_numbers_are_refused_once_per_source_and_never_reach_the_world()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var box = PhysicsFixture.Box(new Vector3(1, 2, 3));
        f.Steps(1);
        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        box.AddTorque(new Vector3(0, 0, float.NegativeInfinity), ForceMode.Impulse);
        box.Mass = 0f;
        box.Mass = -3f;
        var collider = box.GetComponent<BoxCollider>()!;
        // One zero side refuses the whole vector, so the size stays at one on all axes.
        collider.Size = new Vector3(1, 0, 1);
        collider.Center = new Vector3(float.NaN, 0, 0);
        f.Steps(5);

        Assert.Equal(new Vector3(1, 2, 3), box.Transform.Position);
        Assert.Equal(Vector3.zero, box.Velocity);
        Assert.Equal(Vector3.zero, box.AngularVelocity);
        Assert.Equal(1f, box.Mass);
        Assert.Equal(Vector3.one, collider.Size);
        var errors = f.Run.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(1, errors.Count(m => m.Contains("AddForce")));
        Assert.Equal(1, errors.Count(m => m.Contains("Mass")));
        Assert.Contains(errors, m => m.Contains("Velocity"));
        Assert.Contains(errors, m => m.Contains("AddTorque"));
        Assert.Contains(errors, m => m.Contains("Size"));
        Assert.Contains(errors, m => m.Contains("Center"));
    }

    [Fact]
    public void Spin_is_limited_by_the_maximum_angular_velocity_unless_unlimited()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var limited = PhysicsFixture.Ball(Vector3.zero);
        limited.MaxAngularVelocity = 7f;
        var free = PhysicsFixture.Ball(new Vector3(5, 0, 0));
        free.MaxAngularVelocity = float.PositiveInfinity;
        // Without drag, only the cap can take spin away.
        foreach (var b in new[] { limited, free }) b.AngularDrag = 0f;
        // VelocityChange asks for 500 rad/s whatever the inertia; the limited ball is cut to 7 and
        // the free one keeps nearly all of it.
        foreach (var b in new[] { limited, free }) b.AddTorque(new Vector3(0, 500, 0), ForceMode.VelocityChange);
        f.Steps(2);
        Assert.Equal(7f, limited.AngularVelocity.magnitude, 2);
        Assert.True(free.AngularVelocity.magnitude > 400f);
    }
}
