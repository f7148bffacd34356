/*
 * Checks that surface materials steer contacts, judged by how bodies move. A test opens a headless
 * fixture, builds the ground and one body, gives them materials, advances 0.02 s steps and
 * compares height, speed or spin with hand-worked bounds. The friction tests hand one material
 * instance to both surfaces, so a single write changes both sides of the contact.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class MaterialTests
{
    /// <summary>
    /// The ball's lowest point starts 2 m up, and a rebound climbs to about 2 × bounciness².
    /// Averaging the ball's 1 with the ground's 0 gives 0.5, hence a peak near 0.5 m, inside the
    /// 0.2 to 1 band.
    /// </summary>
    [Theory]
    [InlineData(1f, MaterialCombine.Maximum, 1.5f, 2.1f)]
    [InlineData(1f, MaterialCombine.Average, 0.2f, 1f)]
    [InlineData(1f, MaterialCombine.Minimum, 0f, 0.1f)] // the ground's 0 wins
    [InlineData(0f, MaterialCombine.Maximum, 0f, 0.1f)]
    public void Bounciness_sends_a_dropped_ball_back_up_by_its_combine_rule(float bounciness, MaterialCombine rule, float minPeak, float maxPeak)
    {
        using var f = new PhysicsFixture();
        var rubber = new PhysicsMaterial { Bounciness = bounciness, BounceCombine = rule };
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0, 2.5f, 0));
        ball.GetComponent<SphereCollider>()!.Material = rubber;
        float peak = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            float bottom = ball.Transform.Position.y - 0.5f;
            // Peaks count only after the landing step; otherwise the 2 m starting height would
            // win.
            if (!landed) { landed = bottom < 0.05f; continue; }
            peak = MathF.Max(peak, bottom);
        }
        Assert.True(landed);
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Fact]
    public void A_material_changed_mid_slide_acts_from_the_next_step()
    {
        using var f = new PhysicsFixture();
        var ice = new PhysicsMaterial { StaticFriction = 0f, DynamicFriction = 0f, FrictionCombine = MaterialCombine.Minimum };
        PhysicsFixture.Ground(material: ice);
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), material: ice);
        f.Steps(5);
        box.Velocity = new Vector3(3, 0, 0);
        f.Steps(25);
        Assert.True(box.Velocity.x > 2.9f, $"ice slows the box to {box.Velocity}");
        // Friction 1 takes about 0.2 m/s off per step, so 3 m/s is gone in some 16 steps, well
        // within the 31 run from here.
        ice.StaticFriction = ice.DynamicFriction = 1f;
        f.Steps(1);
        Assert.True(box.Velocity.x < 2.9f);
        f.Steps(30);
        Assert.True(box.Velocity.magnitude < 0.05f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_wheel_driven_by_torque_rolls_forward_on_grip_and_spins_in_place_on_ice(float friction, bool rolls)
    {
        using var f = new PhysicsFixture();
        var surface = new PhysicsMaterial { StaticFriction = friction, DynamicFriction = friction, FrictionCombine = MaterialCombine.Minimum };
        PhysicsFixture.Ground(material: surface);
        var wheel = PhysicsFixture.Ball(new Vector3(0, 0.35f, 0), radius: 0.35f, mass: 2f);
        wheel.GetComponent<SphereCollider>()!.Material = surface;
        // On ice the torque spins this ball up to about 20 rad/s in one second, which a finite cap
        // could cut short.
        wheel.MaxAngularVelocity = float.PositiveInfinity;
        // A torque about +x drives the contact point towards −z, so grip pushes the ball towards
        // +z.
        for (int i = 0; i < 50; i++) { wheel.AddTorque(new Vector3(2, 0, 0)); f.Steps(1); }
        float spin = wheel.AngularVelocity.x;
        Assert.True(spin > 1f, $"spin {spin}");
        if (rolls)
        {
            // Rolling without slipping: the centre moves forward at spin × radius.
            Assert.Equal(spin * 0.35f, wheel.Velocity.z, 1);
            Assert.True(wheel.Transform.Position.z > 0.5f);
        }
        else Assert.True(MathF.Abs(wheel.Transform.Position.z) < 0.01f, $"slid to {wheel.Transform.Position}");
        Assert.True(MathF.Abs(wheel.Transform.Position.x) < 0.01f);
    }
}
