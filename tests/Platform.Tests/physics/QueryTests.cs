/*
 * Checks rays and overlap queries against small scenes whose distances can be worked out by hand.
 * A test places colliders, runs at least one step, then queries through the static Physics class
 * and compares the hit, the names or the count. Where bodies must stay put for exact numbers,
 * gravity is switched off first. The height field test also lets a ball roll, to show that the
 * same triangles that stop rays carry bodies.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_returns_point_normal_distance_and_collider_and_misses_over_a_void()
    {
        using var f = new PhysicsFixture();
        // Size 10 reaches 5 m from the origin along x and z, so the later ray at x = 20 passes
        // beside it.
        var ground = PhysicsFixture.Ground(size: 10f);
        f.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(1, 3, 2), Vector3.down, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 2), hit.Point);
        Assert.Equal(Vector3.up, hit.Normal);
        Assert.Same(ground, hit.Collider);
        Assert.Null(hit.Rigidbody);

        Assert.False(Physics.Raycast(new Vector3(20, 3, 0), Vector3.down, out _), "nothing below: the void");
        // The surface is 3 m below the origin, so a length of 2.5 stops half a metre short.
        Assert.False(Physics.Raycast(new Vector3(1, 3, 2), Vector3.down, 2.5f), "the ground is beyond the ray's length");
        Assert.False(Physics.Raycast(new Vector3(1, 3, 2), Vector3.up), "nothing above");
    }

    [Fact]
    public void A_ray_skips_the_collider_it_starts_in_other_layers_and_triggers_unless_asked()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        PhysicsFixture.Ground();
        // Downwards along the ray lie the ball itself (2.5 to 1.5), the trigger volume (top at
        // 1.1), the pane (top at 0.6) and the ground (0). Each query below changes one filter and
        // so exposes a different one as the first hit.
        var wheel = PhysicsFixture.Ball(new Vector3(0, 2, 0));
        var volume = new SceneObject("volume");
        volume.Transform.Position = new Vector3(0, 1, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.2f, 1);
        box.IsTrigger = true;
        var pane = new SceneObject("pane") { Layer = 5 };
        pane.Transform.Position = new Vector3(0, 0.5f, 0);
        pane.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        f.Steps(1);

        Assert.True(Physics.Raycast(wheel.Transform.Position, Vector3.down, out var hit));
        Assert.Equal("pane", hit.Collider!.Name);
        // The mask keeps all layers except 5, the pane's, so the ray goes on to the ground 2 m
        // down.
        Assert.True(Physics.Raycast(wheel.Transform.Position, Vector3.down, out hit, layerMask: ~(1 << 5)));
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.Equal(2f, hit.Distance, 3);
        // With triggers included the volume comes first: 2 − 1.1 = 0.9.
        Assert.True(Physics.Raycast(wheel.Transform.Position, Vector3.down, out hit, triggers: TriggerQuery.Include));
        Assert.Equal("volume", hit.Collider!.Name);
        Assert.Equal(0.9f, hit.Distance, 3);
    }

    [Fact]
    public void A_height_field_is_hit_by_rays_and_carries_bodies()
    {
        using var f = new PhysicsFixture();
        var terrain = new SceneObject("terrain");
        // Shifted by −10 so that the 20 m wide field is centred on the origin.
        terrain.Transform.Position = new Vector3(-10, 0, -10);
        var heights = new float[21, 21];
        for (int x = 0; x < 21; x++)
            for (int z = 0; z < 21; z++) heights[x, z] = x * 0.1f; // a slope rising along x
        var mesh = terrain.AddComponent<MeshCollider>();
        mesh.SetHeightField(heights, 1f);
        // 21 × 21 samples make 20 × 20 cells of two triangles each: 800.
        Assert.Equal(800, mesh.TriangleCount);
        var ball = PhysicsFixture.Ball(new Vector3(0, 3, 0));
        f.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 0.6f), Vector3.down, out var hit));
        // World x = 0.3 is 10.3 along the field, and 10.3 × 0.1 gives a height of 1.03.
        Assert.Equal(5f - 1.03f, hit.Distance, 3);
        Assert.Same(mesh, hit.Collider);
        Assert.True(hit.Normal.y > 0.99f && hit.Normal.x < 0f, $"normal {hit.Normal}");

        // The surface is about 6 m above this origin, well within the 20 m length, so only the
        // facing of the triangles can explain the miss.
        Assert.False(Physics.Raycast(new Vector3(0.3f, -5, 0.6f), Vector3.up, 20f), "triangles are one-sided");
        f.Steps(100);
        // The ball lands on the slope and rolls down it (towards −x).
        Assert.True(ball.Transform.Position.x < -0.2f, $"ball at {ball.Transform.Position}");
        // The field's lowest height is 0, so a ball of radius 0.5 still resting on it keeps its
        // centre near or above 0.5.
        Assert.True(ball.Transform.Position.y > 0.4f, $"ball fell through at {ball.Transform.Position}");
    }

    [Fact]
    public void Overlap_queries_find_the_colliders_inside_and_filter_them()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        PhysicsFixture.Ground();
        var near = PhysicsFixture.Ball(new Vector3(0, 1, 0), name: "near");
        PhysicsFixture.Ball(new Vector3(3, 1, 0), name: "far");
        var hidden = PhysicsFixture.Ball(new Vector3(-1, 1, 0), name: "hidden");
        hidden.SceneObject.Layer = 3;
        f.Steps(1);

        // The sphere reaches 0.2 m below the ground's top, and a ball counts up to 1.2 + 0.5 = 1.7
        // m away, which leaves out "far" at 3 m. Names are sorted so that the result order does
        // not matter.
        var found = Physics.OverlapSphere(new Vector3(0, 1, 0), 1.2f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ground", "hidden", "near" }, found);
        found = Physics.OverlapSphere(new Vector3(0, 1, 0), 1.2f, ~(1 << 3)).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ground", "near" }, found);

        var list = new List<Collider>();
        Assert.Equal(1, Physics.OverlapBox(new Vector3(3, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Euler(0, 45, 0), list));
        Assert.Equal("far", list[0].Name);
        // A long thin box turned to lie along x reaches both balls at the sides.
        Assert.Equal(2, Physics.OverlapBox(new Vector3(1.5f, 1, 0), new Vector3(0.1f, 1.6f, 0.1f), Quaternion.Euler(0, 0, 90), list));
        // No step runs before the next query, so switching a collider off must take effect at
        // once.
        near.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.Equal(1, Physics.OverlapBox(new Vector3(1.5f, 1, 0), new Vector3(0.1f, 1.6f, 0.1f), Quaternion.Euler(0, 0, 90), list));
    }
}
