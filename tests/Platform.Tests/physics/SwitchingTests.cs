/*
 * Switches colliders and rigidbodies off and on inside a PhysicsFixture world and checks what
 * rays, overlaps, mass properties, joints and the engine's own object counts make of it. Block and
 * Cart build the things under test, while Seen and Inertia read the results back. The fixture
 * comes first in every test, before a scene object is made. After that a test makes a change,
 * usually lets the world run with f.Steps, and then checks; where a check follows a switch without
 * a step, the change has to show at once.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>What a collider or body switched off and on again takes part in, what it is made of, and what destroying it frees.</summary>
public class SwitchingTests
{
    /// <summary>
    /// Rays start here, four units over the centre of the block at (0, 1, 0), so a hit straight
    /// down on its top at y = 1.5 is 3.5 away.
    /// </summary>
    private static readonly Vector3 Above = new(0, 5, 0);

    /// <summary>A unit box at (0, 1, 0): static scenery, or a part of a kinematic body one level up.</summary>
    private static BoxCollider Block(bool trigger, bool part)
    {
        var o = new SceneObject("block");
        o.Transform.Position = new Vector3(0, 1, 0);
        if (part)
        {
            var holder = new SceneObject("holder");
            holder.Transform.Position = new Vector3(0, 1.5f, 0);
            holder.AddComponent<Rigidbody>().IsKinematic = true;
            // The world position is kept, so the block stays at (0, 1, 0), half a unit below its
            // holder, and the same rays and overlaps serve both kinds of block.
            o.Transform.SetParent(holder.Transform, true);
        }
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Looks for the collider in two ways, with a ray from above and a small sphere at the block's
    /// centre, and fails the test if they disagree. The ray has to hit this very collider first, so
    /// nothing else may stand over the block. Triggers are included because half of the cases use
    /// one.
    /// </summary>
    private static bool Seen(Collider c)
    {
        bool ray = Physics.Raycast(Above, Vector3.down, out var hit, 10f, triggers: TriggerQuery.Include) && hit.Collider == c;
        bool overlap = Physics.OverlapSphere(new Vector3(0, 1, 0), 0.1f, triggers: TriggerQuery.Include).Contains(c);
        Assert.Equal(ray, overlap);
        return ray;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_switched_off_collider_is_out_of_rays_and_overlaps_and_back_as_soon_as_it_is_on(bool trigger, bool part)
    {
        using var f = new PhysicsFixture();
        var c = Block(trigger, part);
        f.Steps(1);
        for (int i = 0; i < 3; i++)
        {
            // From the second round on this runs right after Enabled was set to true, with no step
            // between, so a collider that waited for the next step to return would fail here.
            Assert.True(Seen(c), $"on, round {i}");
            Assert.Equal(part, c.AttachedRigidbody is not null);
            c.Enabled = false;
            Assert.False(Seen(c), $"off, round {i}");
            // The check before these steps shows that switching off works at once, the one after
            // them that stepping does not bring the collider back.
            f.Steps(2);
            Assert.False(Seen(c), $"off after steps, round {i}");
            Assert.Equal(Vector3.zero, c.Bounds.Size);
            c.Enabled = true;
        }
        Assert.Equal(new Vector3(1, 1, 1), c.Bounds.Size);
    }

    public enum Change { Size, Scale, Centre }

    [Theory]
    [InlineData(Change.Size, false)]
    [InlineData(Change.Scale, false)]
    [InlineData(Change.Centre, false)]
    [InlineData(Change.Size, true)]
    [InlineData(Change.Scale, true)]
    [InlineData(Change.Centre, true)]
    public void A_collider_changed_while_off_comes_back_as_it_is_now(Change change, bool part)
    {
        using var f = new PhysicsFixture();
        var c = Block(trigger: false, part);
        f.Steps(1);
        c.Enabled = false;
        f.Steps(1);
        // The unit box spans x from −0.5 to 0.5. Tripling its size or scale makes that −1.5 to
        // 1.5, and moving its centre by 1 makes it 0.5 to 1.5, so each change made while off
        // decides whether the ray below hits.
        switch (change)
        {
            case Change.Size: c.Size = new Vector3(3, 1, 1); break;
            case Change.Scale: c.Transform.LocalScale = new Vector3(3, 1, 1); break;
            case Change.Centre: c.Center = new Vector3(1, 0, 0); break;
        }
        f.Steps(1);
        c.Enabled = true;
        f.Steps(1);
        // Only the changed box reaches x = 1.2.
        Assert.True(Physics.Raycast(Above + new Vector3(1.2f, 0, 0), Vector3.down, out var hit, 10f) && hit.Collider == c, change.ToString());
        // None of the changes touches the height: the top stays at y = 1.5, which is 3.5 below the
        // ray's start at y = 5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>A body of two boxes side by side: a small one at x = −1 and a long one at x = +1.</summary>
    private static (Rigidbody Body, BoxCollider Left, BoxCollider Right) Cart(Vector3 at, bool withRight = true)
    {
        var root = new SceneObject("cart");
        root.Transform.Position = at;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        BoxCollider Part(float x, Vector3 size)
        {
            var o = new SceneObject("part", root.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            // The parts are tilted by −20 and +20 degrees about z. For the long box this gives the
            // inertia an xy term, so comparing inertias covers more than the diagonal.
            o.Transform.LocalRotation = Quaternion.Euler(0, 0, x * 20f);
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            return c;
        }
        var left = Part(-1f, new Vector3(0.5f, 0.5f, 0.5f));
        // Without a right part the tuple holds null there despite its type, so a caller that
        // passes false must not use Right.
        var right = withRight ? Part(1f, new Vector3(1.5f, 0.5f, 0.5f)) : null!;
        return (rb, left, right);
    }

    private static JSymmetric Inertia(Rigidbody rb) => new(rb.body!.InverseInertia);

    /// <summary>The inverse inertia's six figures, compared to a few decimals.</summary>
    private readonly record struct JSymmetric(float A, float B, float C, float D, float E, float F)
    {
        public JSymmetric(Jitter2.LinearMath.JSymmetricMatrix s) : this(s.ToMatrix()) { }
        /// <summary>
        /// A symmetric matrix is settled by its diagonal and the three figures above it. Record
        /// equality then compares all six at once, and the rounding keeps tiny float differences
        /// from counting.
        /// </summary>
        private JSymmetric(Jitter2.LinearMath.JMatrix m) : this(R(m.M11), R(m.M12), R(m.M13), R(m.M22), R(m.M23), R(m.M33)) { }
        private static float R(float v) => MathF.Round(v, 4);
    }

    [Fact]
    public void Switching_a_part_gives_its_body_the_mass_properties_of_the_parts_that_are_on()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var (rb, _, right) = Cart(Vector3.zero);
        // The reference cart has the same mass and left box but no right box, and stands ten units
        // up so that the two carts do not touch.
        var (lone, _, _) = Cart(new Vector3(0, 10, 0), withRight: false);
        f.Steps(1);
        Vector3 bothCentre = rb.CenterOfMass;
        var bothInertia = Inertia(rb);
        // The volumes are 0.125 at x = −1 and 0.375 at x = 1, which gives (−0.125 + 0.375) / 0.5 =
        // 0.5.
        Assert.Equal(0.5f, bothCentre.x, 3); // the long box has three times the volume

        for (int i = 0; i < 2; i++)
        {
            right.Enabled = false;
            f.Steps(1);
            Assert.Equal(lone.CenterOfMass, rb.CenterOfMass);
            // Both carts have a Mass of 4, so equal inertia means the left box now carries all of
            // it, and the share of the right box is not lost.
            Assert.Equal(Inertia(lone), Inertia(rb));
            right.Enabled = true;
            f.Steps(1);
            Assert.Equal(bothCentre, rb.CenterOfMass);
            Assert.Equal(bothInertia, Inertia(rb));
        }
    }

    public enum Ending { DestroyedWhileOff, DestroyedWhileOn, BodyDestroyed, SceneUnloaded }

    [Theory]
    [InlineData(Ending.DestroyedWhileOff)]
    [InlineData(Ending.DestroyedWhileOn)]
    [InlineData(Ending.BodyDestroyed)]
    [InlineData(Ending.SceneUnloaded)]
    public void A_collider_or_body_that_has_been_switched_is_freed_when_it_goes(Ending ending)
    {
        using var f = new PhysicsFixture();
        var jitter = f.World.World;
        f.Steps(1);
        (int Bodies, int Proxies, int Shapes) Count() => (jitter.RigidBodies.Count, jitter.DynamicTree.Proxies.Count, f.World.shapeOwners.Count);
        // The baseline is taken before any collider exists. Tuples compare by value, so the last
        // check needs bodies, tree proxies and shape owners each to be back at these numbers.
        var empty = Count();

        var scenery = Block(trigger: true, part: false);
        var (cart, left, _) = Cart(new Vector3(5, 0, 0));
        f.Steps(1);
        // Everything has been off and on once: the body's parts stood as scenery meanwhile.
        scenery.Enabled = false;
        left.Enabled = false;
        cart.SceneObject.SetActive(false);
        f.Steps(1);
        scenery.Enabled = true;
        left.Enabled = true;
        cart.SceneObject.SetActive(true);
        f.Steps(1);
        Assert.NotEqual(empty, Count());

        switch (ending)
        {
            case Ending.DestroyedWhileOff:
                // Both are out of the world when they are destroyed, so whatever is kept for their
                // return has to be freed too.
                scenery.Enabled = false;
                cart.SceneObject.SetActive(false);
                EngineObject.Destroy(scenery.SceneObject);
                EngineObject.Destroy(cart.SceneObject);
                break;
            case Ending.DestroyedWhileOn:
                EngineObject.Destroy(scenery);
                // The colliders go one by one before the body, and only components are destroyed:
                // the scene objects themselves stay.
                foreach (var c in cart.SceneObject.GetComponentsInChildren<Collider>()) EngineObject.Destroy(c);
                EngineObject.Destroy(cart);
                break;
            case Ending.BodyDestroyed:
                EngineObject.Destroy(scenery.SceneObject);
                EngineObject.Destroy(cart);
                f.Steps(1);
                // Its parts are scenery now, with bodies of their own, until they go too.
                Assert.Null(left.AttachedRigidbody);
                // The left part sits at x = 5 − 1 = 4, so this ray comes down on it.
                Assert.True(Physics.Raycast(new Vector3(4, 5, 0), Vector3.down, 10f));
                EngineObject.Destroy(cart.SceneObject);
                break;
            case Ending.SceneUnloaded:
                f.Run.Load("elsewhere", () => { });
                break;
        }
        f.Steps(1);
        Assert.Equal(empty, Count());
    }

    [Fact]
    public void A_copy_of_a_collider_that_has_been_switched_gets_shapes_of_its_own()
    {
        using var f = new PhysicsFixture();
        var original = Block(trigger: false, part: false);
        f.Steps(1);
        original.Enabled = false;
        original.Enabled = true;
        var copy = SceneObject.Instantiate(original.SceneObject, new Vector3(3, 1, 0), Quaternion.identity).GetComponent<BoxCollider>()!;
        f.Steps(1);
        // The original was off and on before it was copied. A shape found in both lists would tie
        // the two colliders together, and the rays below check the same from outside: switching
        // the original off must leave the copy at x = 3 in place.
        Assert.Empty(copy.shapes.Intersect(original.shapes));
        original.Enabled = false;
        f.Steps(1);
        Assert.False(Physics.Raycast(Above, Vector3.down, 10f));
        Assert.True(Physics.Raycast(Above + new Vector3(3, 0, 0), Vector3.down, out var hit, 10f) && hit.Collider == copy);
        original.Enabled = true;
        f.Steps(1);
        Assert.True(Physics.Raycast(Above, Vector3.down, out hit, 10f) && hit.Collider == original);
    }

    [Fact]
    public void A_body_hanging_from_another_falls_when_that_one_leaves_and_is_held_again_when_it_returns()
    {
        using var f = new PhysicsFixture();
        var hook = PhysicsFixture.Box(new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), name: "hook");
        hook.IsKinematic = true;
        var weight = PhysicsFixture.Ball(new Vector3(0, 4, 0), radius: 0.2f, name: "weight");
        var joint = weight.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = hook;
        // With all three linear motions locked the weight can't move away from the hook, which is
        // kinematic and so does not fall itself.
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        f.Steps(30);
        Assert.Equal(4f, weight.Transform.Position.y, 2);

        for (int i = 0; i < 2; i++)
        {
            hook.SceneObject.SetActive(false);
            f.Steps(20);
            float fallen = weight.Transform.Position.y;
            // The limit drops by one each round, 3.8 and then 2.8, because the second fall starts
            // from where the first one ended.
            Assert.True(fallen < 3.8f - i, $"round {i}: the weight hung on at {fallen}");
            hook.SceneObject.SetActive(true);
            // The upper limit in the check below, 0.01 over the fallen height, shows that the
            // joint does not pull the weight back up to its old place under the hook.
            f.Steps(20);
            // Joined again where it was when the hook came back.
            Assert.InRange(weight.Transform.Position.y, fallen - 0.1f, fallen + 0.01f);
        }
    }
}
