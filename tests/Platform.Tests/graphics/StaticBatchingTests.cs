/*
 * Checks which renderers are merged into static batches when a scene loads, what the merged
 * geometry looks like, and when a batch stops standing for its renderers. Each test builds its
 * scenery inside run.Load with the Part helper, then calls Merged, which waits for the background
 * work and fails if a batch reports an error. Only after that are the batch meshes and the
 * renderers' links to them examined.
 */
namespace HazardRide.Platform.Tests.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class StaticBatchingTests
{
    /// <summary>
    /// The class is empty on purpose: having a script on a parent is enough to keep the renderers
    /// below it out of a batch, whatever the script does.
    /// </summary>
    private sealed class Mover : Behaviour { }

    /// <summary>
    /// The fixed tilt of 10° about x gives each part a real rotation, so a merge that ignored
    /// rotation would show up even where yaw is zero.
    /// </summary>
    private static MeshRenderer Part(Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, float yaw = 0f)
    {
        var o = new SceneObject("part", parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quaternion.Euler(10f, yaw, 0f);
        o.Transform.LocalScale = scale ?? Vector3.one;
        return o.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>The merging runs off the main thread: wait for it, as the renderer would over a few frames.</summary>
    private static IReadOnlyList<StaticBatch> Merged(Scene scene)
    {
        // The deadline keeps a merge that never finishes from hanging the test run. A batch counts
        // as settled once it has a mesh or has been dissolved.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (scene.StaticBatches.Any(b => b.Mesh is null && !b.Dissolved) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.All(scene.StaticBatches, b => Assert.Null(b.Failure));
        return scene.StaticBatches;
    }

    [Fact]
    public void Still_scenery_is_merged_per_material_and_whatever_can_move_or_is_hidden_stays_apart()
    {
        using var run = new HeadlessRunner();
        Material wood = new(Color.red, "Wood"), stone = new(Color.white, "Stone"), lone = new(Color.blue, "Lone");
        var box = Mesh.Box(1f);
        var still = new List<MeshRenderer>();
        var apart = new List<MeshRenderer>();
        run.Load("yard", () =>
        {
            var scenery = new SceneObject("Scenery").Transform;
            still.Add(Part(scenery, box, wood, new Vector3(0, 0, 0)));
            still.Add(Part(scenery, box, wood, new Vector3(3, 1, 2), new Vector3(2, 1, 0.5f), 30f));
            var walled = Part(scenery, box, wood, new Vector3(-4, 0, 5));
            walled.SceneObject.AddComponent<BoxCollider>();     // a still collider does not move it
            still.Add(walled);
            // The two spheres are separate Mesh objects, so they can only be merged because they
            // share a material, not because they share a mesh.
            still.Add(Part(scenery, Mesh.Sphere(0.5f, 8, 6), stone, new Vector3(1, 0, -3)));
            still.Add(Part(scenery, Mesh.Sphere(0.5f, 8, 6), stone, new Vector3(2, 0, -3)));
            apart.Add(Part(scenery, box, lone, new Vector3(9, 0, 9)));                           // nothing to merge with
            apart.Add(Part(scenery, Mesh.Plane(90f, 90f), wood, Vector3.zero));                  // larger than a batch should reach
            var off = Part(scenery, box, wood, new Vector3(5, 0, 0));
            off.Enabled = false;
            apart.Add(off);

            var mover = new SceneObject("Mover");
            mover.AddComponent<Mover>();                                                          // a script may move it
            var arm = new SceneObject("Arm", mover.Transform).Transform;
            // Two wood boxes sit under the mover, and two under the hidden object below, so
            // neither pair stays apart merely for want of a partner.
            apart.Add(Part(arm, box, wood, new Vector3(1, 0, 0)));
            apart.Add(Part(arm, box, wood, new Vector3(2, 0, 0)));

            var body = new SceneObject("Body");
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>();
            apart.Add(Part(body.Transform, box, wood, Vector3.zero));

            var hidden = new SceneObject("Hidden");
            hidden.SetActive(false);
            apart.Add(Part(hidden.Transform, box, wood, Vector3.zero));
            apart.Add(Part(hidden.Transform, box, wood, Vector3.one));
        });

        var batches = Merged(run.Engine.Scenes.ActiveScene);
        Assert.Equal(2, batches.Count);
        var woodBatch = Assert.Single(batches, b => b.Material == wood);
        // The first three entries are the wood ones, and the comparison is ordered: a batch lists
        // its renderers in the order they were added to the scene.
        Assert.Equal(still.Take(3), Enumerable.Range(0, woodBatch.Count).Select(woodBatch.Renderer));
        Assert.Equal(2, Assert.Single(batches, b => b.Material == stone).Count);
        Assert.All(still, r => Assert.NotNull(r.StaticBatch));
        Assert.All(apart, r => Assert.Null(r.StaticBatch));
    }

    [Fact]
    public void A_merged_mesh_is_its_renderers_in_world_space_with_their_front_faces_kept_outwards()
    {
        using var run = new HeadlessRunner();
        var material = new Material(Color.white);
        var box = Mesh.Box(new Vector3(1f, 2f, 3f));
        var parts = new List<MeshRenderer>();
        run.Load("boxes", () =>
        {
            var parent = new SceneObject("Parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, -5);
            parent.Transform.LocalRotation = Quaternion.Euler(0, 45, 0);
            parts.Add(Part(parent.Transform, box, material, new Vector3(0, 1, 0)));
            parts.Add(Part(parent.Transform, box, material, new Vector3(4, 0, 2), new Vector3(1.5f, 0.5f, 2f), 70f));
            // A negative scale on one axis turns the triangles inside out, so the merge has to
            // reverse their winding to keep the faces outwards.
            parts.Add(Part(parent.Transform, box, material, new Vector3(-3, 0, 0), new Vector3(-1f, 1f, 1f)));   // mirrored
        });
        var batch = Assert.Single(Merged(run.Engine.Scenes.ActiveScene));
        var merged = batch.Mesh!;
        Assert.Equal(box.VertexCount * 3, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 3, merged.TriangleCount);

        for (int p = 0; p < parts.Count; p++)
        {
            var t = parts[p].Transform;
            // The parts' vertices lie one after another in the merged mesh, in batch order, so
            // part p starts at p times the box's vertex count. The triangle loop below relies on
            // the same layout.
            int first = p * box.VertexCount;
            for (int i = 0; i < box.VertexCount; i++)
            {
                var expected = t.TransformPoint(box.Vertices[i]);
                Assert.True(Vector3.Distance(expected, merged.Vertices[first + i]) < 1e-4f, $"part {p} vertex {i}: {merged.Vertices[first + i]} for {expected}");
                // The second part is scaled unevenly, so normals carried through its matrix have
                // to be brought back to unit length.
                Assert.Equal(1f, merged.Normals[first + i].magnitude, 3);
            }
            // Every face of each box still faces away from its centre, the mirrored one's too.
            var centre = t.Position;
            var tris = merged.Triangles;
            for (int k = p * box.Triangles.Length; k < (p + 1) * box.Triangles.Length; k += 3)
            {
                Vector3 a = merged.Vertices[tris[k]], b = merged.Vertices[tris[k + 1]], c = merged.Vertices[tris[k + 2]];
                // The cross product of two edges gives the side the winding faces. A box is convex
                // and centred on its transform, so that side must point from the centre towards
                // the triangle's midpoint.
                var front = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"part {p} triangle {k / 3} faces inwards");
                // Winding and stored normals could be wrong separately, so they are also checked
                // against each other.
                Assert.True(Vector3.Dot(front, merged.Normals[tris[k]]) > 0f, $"part {p} triangle {k / 3}: normal against its face");
            }
        }
    }

    [Fact]
    public void A_renderer_holds_its_batch_only_while_it_shows_what_went_in()
    {
        using var run = new HeadlessRunner();
        var material = new Material(Color.white);
        MeshRenderer a = null!, b = null!;
        run.Load("pair", () =>
        {
            var root = new SceneObject("Root").Transform;
            a = Part(root, Mesh.Box(1f), material, Vector3.zero);
            b = Part(root, Mesh.Box(1f), material, new Vector3(2, 0, 0));
        });
        var batch = Assert.Single(Merged(run.Engine.Scenes.ActiveScene));
        // The matrix is read anew on each call, so every check below compares the renderer's
        // present pose with the one that was merged.
        bool Holds(MeshRenderer r) => batch.StillHolds(r, r.Transform.LocalToWorldMatrix);
        Assert.True(Holds(a) && Holds(b));

        a.Transform.Parent!.LocalPosition = new Vector3(0, 0, 0.01f);   // a parent moved: both moved
        Assert.False(Holds(a) || Holds(b));
        a.Transform.Parent!.LocalPosition = Vector3.zero;
        // Putting the parent back makes the batch valid again, so StillHolds judges the present
        // state and doesn't remember an earlier mismatch.
        Assert.True(Holds(a) && Holds(b));

        a.Material = new Material(Color.red);
        Assert.False(Holds(a));
        a.Material = material;
        b.CastShadows = false;
        Assert.False(Holds(b));
        b.CastShadows = true;
        // The arrays are copies with equal contents, so comparing shapes or counts would miss this
        // change; setting the data is itself what ends the match.
        b.Mesh!.SetData(b.Mesh.Vertices.ToArray(), b.Mesh.Triangles.ToArray());   // same shape, new data
        Assert.False(Holds(b));
        Assert.False(batch.StillHolds(b, a.Transform.LocalToWorldMatrix));     // at another's pose

        // Dissolving gives up the merged mesh, so code that uses a batch has to expect a null Mesh
        // afterwards.
        batch.Dissolve();
        Assert.True(batch.Dissolved);
        Assert.Null(batch.Mesh);
    }

    [Fact]
    public void A_large_group_is_split_across_the_ground_into_batches_within_16_bit_indices()
    {
        using var run = new HeadlessRunner();
        var material = new Material(Color.green);
        var ball = Mesh.Sphere(0.5f, 24, 16);
        var balls = new List<MeshRenderer>();
        run.Load("field", () =>
        {
            var root = new SceneObject("Field").Transform;
            // The balls form a grid of 20 by 20 with a spacing of 20, so i = 399 lands at (380, 0,
            // 380) and the field is about 380 wide each way.
            for (int i = 0; i < 400; i++) balls.Add(Part(root, ball, material, new Vector3(i % 20 * 20f, 0, i / 20 * 20f)));
        });
        var batches = Merged(run.Engine.Scenes.ActiveScene);
        Assert.True(batches.Count > 1);
        Assert.Equal(400, batches.Sum(b => b.Count));
        // Together with the total of 400 above, equal sets mean that each ball is in exactly one
        // batch: a duplicate would push the total up, and a missing ball would change the set.
        Assert.Equal(balls.ToHashSet(), batches.SelectMany(b => Enumerable.Range(0, b.Count).Select(b.Renderer)).ToHashSet());
        foreach (var b in batches)
        {
            Assert.InRange(b.Mesh!.VertexCount, 1, StaticBatching.MaxBatchVertices);
            // A batch covers part of the field, not all of it.
            var size = b.Mesh.BoundsMax - b.Mesh.BoundsMin;
            // One side under 300 is enough, since a batch may be a strip that runs the whole
            // length of the field in the other direction.
            Assert.True(size.x < 300f || size.z < 300f, $"{b.Name} spans {size}");
        }
    }
}
