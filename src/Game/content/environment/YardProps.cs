/*
 * Fills the yard from one seeded Random in a fixed order: containers, warehouses, cranes, then
 * tanks. Spots are produced lazily between the draws of the loop bodies, so changing the number of
 * draws in one prop moves everything after it. Lamp posts come last and use no random numbers;
 * their places follow from the tracks of the yard's levels. Loops that ask for flatOnly can place
 * things at height 0, while the tanks may stand on the hills and ask the world for the height.
 */
namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>The yard's scenery: stacks of containers, warehouses, gantry cranes, tanks and lamp posts lit for the evening.</summary>
internal static class YardProps
{
    private static readonly Color[] ContainerColours =
    [
        new(0.72f, 0.20f, 0.16f), new(0.16f, 0.40f, 0.66f), new(0.18f, 0.52f, 0.34f),
        new(0.90f, 0.62f, 0.14f), new(0.50f, 0.50f, 0.54f), new(0.58f, 0.26f, 0.48f),
    ];

    public static void Build(Transform root, Looks look, TrackMap map)
    {
        var world = Worlds.Yard;
        var random = new Random(77);
        var containers = ContainerColours.Select((c, i) => Looks.Solid(c, "Container " + i)).ToArray();
        var wall = Looks.Solid(0.58f, 0.56f, 0.52f, "Warehouse wall");
        var roof = Looks.Solid(0.32f, 0.34f, 0.38f, "Warehouse roof");
        var steel = Looks.Solid(0.35f, 0.37f, 0.40f, "Steel");
        // Shared by the warehouse windows and the lamp posts, so a change of glow shows on both.
        var lamp = new Material(new Color(1f, 0.86f, 0.55f), "Lamp") { Emission = new Color(1f, 0.82f, 0.5f) };
        var props = new SceneObject("Yard", root).Transform;

        // Two rows make a footprint of 4.9 by 12, whose corners lie about 6.5 from the centre,
        // within the radius of 8 at any heading.
        foreach (var (x, z) in Scatter.Spots(world, random, 120, map, 8f, flatOnly: true))
        {
            var stack = new SceneObject("Containers", props).Transform;
            stack.Position = new Vector3(x, 0f, z);
            stack.Rotation = Quaternion.Euler(0f, random.Next(4) * 90f + (float)random.NextDouble() * 6f, 0f);
            int high = 1 + random.Next(3);
            for (int level = 0; level < high; level++)
                for (int row = 0; row < 2; row++)
                {
                    // The ground level is always complete and, as the test stops at level 0, draws
                    // no number for it. Higher up, one container in three is left out, and then no
                    // colour is drawn either.
                    if (level > 0 && random.Next(3) == 0) continue;
                    look.Part(stack, "Container", look.Cube, containers[random.Next(containers.Length)],
                        new Vector3(row * 2.5f - 1.25f, 1.3f + level * 2.6f, 0f), new Vector3(2.4f, 2.55f, 12f));
                }
        }
        // The radius 22 is half the greatest length, 44. Quarter turns keep the walls along x and
        // z, the axes on which TrackMap.Clear takes its sample points.
        foreach (var (x, z) in Scatter.Spots(world, random, 14, map, 22f, flatOnly: true))
        {
            var house = new SceneObject("Warehouse", props).Transform;
            house.Position = new Vector3(x, 0f, z);
            house.Rotation = Quaternion.Euler(0f, random.Next(2) * 90f, 0f);
            float w = 18f + 10f * (float)random.NextDouble(), d = 30f + 14f * (float)random.NextDouble(), h = 9f + 5f * (float)random.NextDouble();
            look.Part(house, "Walls", look.Cube, wall, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d));
            look.Part(house, "Roof", look.Cube, roof, new Vector3(0f, h + 0.4f, 0f), new Vector3(w + 0.6f, 0.8f, d + 0.6f));
            // Doors sit at -d/3, 0 and d/3, so at -10, 0 and 10 for a depth of 30. The 0.03 offset
            // is half their thickness, which puts them on the wall's outer face instead of inside
            // it.
            for (int door = 0; door < 3; door++)
                look.Part(house, "Door", look.Cube, steel, new Vector3(w / 2f + 0.03f, 2.5f, -d / 3f + door * d / 3f), new Vector3(0.06f, 5f, 5f));
            look.Part(house, "Window band", look.Cube, lamp, new Vector3(w / 2f + 0.04f, h - 1.5f, 0f), new Vector3(0.05f, 0.8f, d * 0.8f), shadows: false);
        }
        foreach (var (x, z) in Scatter.Spots(world, random, 8, map, 14f, flatOnly: true)) Crane(props, look, steel, new Vector3(x, 0f, z), random);
        foreach (var (x, z) in Scatter.Spots(world, random, 12, map, 7f))
        {
            float r = 3f + 2f * (float)random.NextDouble();
            look.Part(props, "Tank", look.Rod, look.White, new Vector3(x, world.Height(x, z) + r, z), new Vector3(2f * r, 2f * r, 2f * r));
        }
        LampPosts(props, look, steel, lamp);
    }

    private static void Crane(Transform root, Looks look, Material steel, Vector3 at, Random random)
    {
        var crane = new SceneObject("Crane", root).Transform;
        crane.Position = at;
        crane.Rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
        const float span = 16f, height = 22f;
        // Legs stand at x = -8 and 8, z = -4 and 4; the beam is 30 long and so overhangs them by 7
        // at each end.
        foreach (float side in new[] { -1f, 1f })
            foreach (float end in new[] { -1f, 1f })
                look.Part(crane, "Leg", look.Cube, look.HazardYellow, new Vector3(side * span / 2f, height / 2f, end * 4f), new Vector3(0.8f, height, 0.8f));
        look.Part(crane, "Beam", look.Cube, look.HazardYellow, new Vector3(0f, height, 0f), new Vector3(span + 14f, 1.4f, 1.6f));
        look.Part(crane, "Cab", look.Cube, steel, new Vector3(3f, height - 1.8f, 0f), new Vector3(3f, 2.2f, 2.4f));
        look.Part(crane, "Cable", look.Cube, steel, new Vector3(3f, height - 6f, 0f), new Vector3(0.08f, 8f, 0.08f));
    }

    /// <summary>Lamp posts beside each track, outside its fence and off every other track, close enough to light the way at dusk.</summary>
    private static void LampPosts(Transform root, Looks look, Material steel, Material lamp)
    {
        var posts = new SceneObject("Lamp posts", root).Transform;
        // Kept as an array because the whole set is searched again for every candidate post.
        var tracks = Worlds.Yard.Levels.Select(l => l.Plan.Track).ToArray();
        foreach (var track in tracks)
        {
            float side = 1f;
            // The side flips even when a post is skipped, so the others keep their places. A track
            // 100 long gets candidates at 10 and 55, on opposite sides.
            for (float s = 10f; s < track.Length; s += 45f, side = -side)
            {
                var pose = track.At(s);
                var foot = pose.Beside(side * (Level.Track.FenceOffset + 2.2f));
                // Offset is signed, hence the absolute value. The post's own track is tested too:
                // at 2.2 beyond the fence offset it passes the limit of 1.5 with 0.7 to spare.
                if (tracks.Any(t => MathF.Abs(t.Locate(foot).Offset) < Level.Track.FenceOffset + 1.5f)) continue;
                var post = new SceneObject("Lamp post", posts).Transform;
                post.Position = foot;
                // Turns the post's +z, along which the arm and lamp reach out, back towards the
                // track from either side.
                post.Rotation = Quaternion.Euler(0f, pose.Heading + (side > 0 ? -90f : 90f), 0f);
                look.Part(post, "Pole", look.Rod, steel, new Vector3(0f, 3.5f, 0f), new Vector3(0.18f, 7f, 0.18f));
                look.Part(post, "Arm", look.Cube, steel, new Vector3(0f, 6.9f, 0.8f), new Vector3(0.12f, 0.12f, 1.6f));
                look.Part(post, "Lamp", look.Cube, lamp, new Vector3(0f, 6.75f, 1.5f), new Vector3(0.5f, 0.18f, 0.8f), shadows: false);
            }
        }
    }
}
