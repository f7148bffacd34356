/*
 * Dresses the valley with trees, rocks, bales, a barn and clouds. Trees, rocks and bales draw on
 * one seeded Random. Scatter.Spots yields lazily, so its draws interleave with those of each loop
 * body, and one more or one fewer draw anywhere shifts all that is placed after it. The barn draws
 * nothing and the clouds have their own Random, so they stay put.
 */
namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>The valley's scenery: pine trees, rocks and hay bales in the meadows, a barn, clouds.</summary>
internal static class ValleyProps
{
    private static readonly Material[] Leaves =
    [
        Looks.Solid(0.24f, 0.55f, 0.26f, "Leaves"), Looks.Solid(0.30f, 0.62f, 0.25f, "Light leaves"), Looks.Solid(0.18f, 0.46f, 0.30f, "Dark leaves"),
    ];

    public static void Build(Transform root, Looks look, TrackMap map)
    {
        var world = Worlds.Valley;
        var random = new Random(2024);
        var bark = Looks.Solid(0.45f, 0.30f, 0.20f, "Bark");
        var stone = Looks.Solid(0.62f, 0.62f, 0.60f, "Stone");
        var hay = Looks.Solid(0.90f, 0.78f, 0.42f, "Hay");
        var trees = new SceneObject("Trees", root).Transform;
        // 300 is the number of tries, not of trees: spots in the river or too near a track are
        // dropped.
        foreach (var (x, z) in Scatter.Spots(world, random, 300, map, 3f))
        {
            float size = 0.8f + 0.7f * (float)random.NextDouble();
            var tree = new SceneObject("Tree", trees);
            tree.Transform.Position = new Vector3(x, world.Height(x, z) - 0.1f, z);
            tree.Transform.Rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            tree.Transform.LocalScale = new Vector3(size, size, size);
            look.Part(tree.Transform, "Trunk", look.Rod, bark, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f));
            var leaves = Leaves[random.Next(Leaves.Length)];
            // Cones shrink as they climb: centres at 1.6, 2.7 and 3.8, widths 3.2, 2.4 and 1.6,
            // all multiplied by the tree's size.
            for (int layer = 0; layer < 3; layer++)
                look.Part(tree.Transform, "Leaves", look.Cone, leaves, new Vector3(0f, 1.6f + layer * 1.1f, 0f), new Vector3(3.2f - layer * 0.8f, 2.2f, 3.2f - layer * 0.8f));
        }
        foreach (var (x, z) in Scatter.Spots(world, random, 90, map, 1.5f))
        {
            float s = 0.4f + 1.2f * (float)random.NextDouble();
            look.Part(trees, "Rock", look.Ball, stone, new Vector3(x, world.Height(x, z), z), new Vector3(s * 1.3f, s * 0.7f, s),
                Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f));
        }
        // The fixed height 0.6 relies on flatOnly, which keeps the bales where the ground is at 0.
        // The x turn applies first and tilts the rod's axis in the y-z plane; the z turn then lays
        // that plane level, so bales point different ways yet lie flat.
        foreach (var (x, z) in Scatter.Spots(world, random, 40, map, 1.5f, flatOnly: true))
            look.Part(trees, "Hay bale", look.Rod, hay, new Vector3(x, 0.6f, z), new Vector3(1.2f, 1.4f, 1.2f), Quaternion.Euler(0f, 0f, 90f) * Quaternion.Euler((float)random.NextDouble() * 90f, 0f, 0f));
        Barn(root, look, map, new Vector3(-70f, 0f, 120f));
        Scatter.Clouds(root, look, world, new Random(7), 16);
    }

    private static void Barn(Transform root, Looks look, TrackMap map, Vector3 at)
    {
        if (!map.Clear(at, 9f)) return;
        var barn = new SceneObject("Barn", root).Transform;
        barn.Position = at;
        var red = Looks.Solid(0.66f, 0.18f, 0.14f, "Barn red");
        var roof = Looks.Solid(0.30f, 0.28f, 0.30f, "Roof");
        look.Part(barn, "Walls", look.Cube, red, new Vector3(0f, 2.5f, 0f), new Vector3(10f, 5f, 14f));
        // Each slab tips down outwards: the inner edges meet near x = 0 at about 7.7, the outer
        // ones end near 4.5, just below the wall tops.
        foreach (float side in new[] { -1f, 1f })
            look.Part(barn, "Roof", look.Cube, roof, new Vector3(side * 2.6f, 6.1f, 0f), new Vector3(6.2f, 0.3f, 14.6f), Quaternion.Euler(0f, 0f, -side * 32f));
        look.Part(barn, "Door", look.Cube, look.White, new Vector3(5.02f, 1.8f, 0f), new Vector3(0.05f, 3.6f, 4f));
    }
}
