/*
 * Scatters a canyon world's props under one parent object, placing cacti, boulders, shrubs and
 * pillars in turn at spots drawn against the track map. One seeded generator feeds the spot
 * picking and the sizes, turns and colours, so an extra or missing draw shifts what is placed
 * after it. Props limited to flat spots stand at height zero, while boulders ask the world for the
 * ground height. The windmill has a fixed place and the clouds a generator of their own, so
 * neither depends on those draws.
 */
namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>The canyon's scenery: saguaro cacti, boulders, rock pillars on the floor, dry shrubs, a windmill pump, a few clouds.</summary>
internal static class CanyonProps
{
    public static void Build(Transform root, Looks look, TrackMap map)
    {
        var world = Worlds.Canyon;
        var random = new Random(1881);
        var cactus = Looks.Solid(0.36f, 0.55f, 0.30f, "Cactus");
        var rock = Looks.Solid(0.70f, 0.38f, 0.24f, "Red rock");
        var paleRock = Looks.Solid(0.82f, 0.58f, 0.40f, "Pale rock");
        var shrub = Looks.Solid(0.55f, 0.50f, 0.30f, "Dry shrub");
        var props = new SceneObject("Desert", root).Transform;

        foreach (var (x, z) in Scatter.Spots(world, random, 150, map, 2f, flatOnly: true))
        {
            var plant = new SceneObject("Cactus", props);
            float size = 0.8f + 0.6f * (float)random.NextDouble();
            plant.Transform.Position = new Vector3(x, 0f, z);
            plant.Transform.Rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            plant.Transform.LocalScale = new Vector3(size, size, size);
            look.Part(plant.Transform, "Trunk", look.Pill, cactus, new Vector3(0f, 1.6f, 0f), new Vector3(0.5f, 1.4f, 0.5f));
            // Gives 0, 1 or 2 arms. The first goes on the +x side at height 1.3, the second on the
            // -x side at 1.8, so two arms never overlap.
            int arms = random.Next(3);
            for (int a = 0; a < arms; a++)
            {
                float side = a == 0 ? 1f : -1f;
                float h = 1.3f + 0.5f * a;
                look.Part(plant.Transform, "Elbow", look.Pill, cactus, new Vector3(side * 0.45f, h, 0f), new Vector3(0.3f, 0.2f, 0.3f), Quaternion.Euler(0f, 0f, 90f));
                look.Part(plant.Transform, "Arm", look.Pill, cactus, new Vector3(side * 0.7f, h + 0.5f, 0f), new Vector3(0.3f, 0.45f, 0.3f));
            }
        }
        foreach (var (x, z) in Scatter.Spots(world, random, 110, map, 2.5f))
        {
            float s = 0.6f + 2.2f * (float)random.NextDouble();
            // The centre is only 0.2 of the size above the ground, less than half the 0.9 vertical
            // scale, so the underside sinks in and leaves no gap on a slope.
            look.Part(props, "Boulder", look.Ball, random.Next(2) == 0 ? rock : paleRock, new Vector3(x, world.Height(x, z) + s * 0.2f, z),
                new Vector3(s * 1.4f, s * 0.9f, s), Quaternion.Euler((float)random.NextDouble() * 20f, (float)random.NextDouble() * 360f, 0f));
        }
        foreach (var (x, z) in Scatter.Spots(world, random, 60, map, 1.2f, flatOnly: true))
            look.Part(props, "Shrub", look.Ball, shrub, new Vector3(x, 0.25f, z), new Vector3(1.1f, 0.6f, 1.1f));

        // Pillars of layered rock standing on the floor, well away from the tracks.
        foreach (var (x, z) in Scatter.Spots(world, random, 40, map, 7f, flatOnly: true))
        {
            var pillar = new SceneObject("Rock pillar", props).Transform;
            pillar.Position = new Vector3(x, 0f, z);
            pillar.Rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            int layers = 3 + random.Next(4);
            // y is the top of the stack so far and w the width of the next layer. A width of 6
            // narrows to 4.92, then about 4.03.
            float y = 0f, w = 6f + 3f * (float)random.NextDouble();
            for (int l = 0; l < layers; l++)
            {
                float h = 2.5f + 2f * (float)random.NextDouble();
                // A part is placed by its centre, hence half the layer's height above y; the
                // layers then meet without gaps.
                look.Part(pillar, "Layer", look.Cube, l % 2 == 0 ? rock : paleRock, new Vector3(0f, y + h / 2f, 0f), new Vector3(w, h, w * 0.8f));
                y += h;
                w *= 0.82f;
            }
        }
        Windmill(props, look, map, new Vector3(60f, 0f, 90f));
        Scatter.Clouds(root, look, world, new Random(11), 6);
    }

    private static void Windmill(Transform root, Looks look, TrackMap map, Vector3 at)
    {
        // The spot is fixed rather than searched for, so a world whose tracks come too near simply
        // gets no windmill.
        if (!map.Clear(at, 5f)) return;
        var mill = new SceneObject("Windmill", root).Transform;
        mill.Position = at;
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                look.Part(mill, "Leg", look.Cube, look.DarkWood, new Vector3(sx * 0.9f, 4f, sz * 0.9f), new Vector3(0.18f, 8.2f, 0.18f),
                    Quaternion.Euler(sz * 6f, 0f, -sx * 6f));
        var wheel = new SceneObject("Wheel", mill);
        wheel.Transform.LocalPosition = new Vector3(0f, 8.4f, 0.5f);
        // Twelve blades at 30 degree steps. The same turn is applied to the offset and to the
        // blade, so each points outward from the hub: blade 6, at 180 degrees, sits at (0, -1.1,
        // 0).
        for (int i = 0; i < 12; i++)
            look.Part(wheel.Transform, "Blade", look.Cube, look.Chrome, Quaternion.Euler(0f, 0f, i * 30f) * new Vector3(0f, 1.1f, 0f), new Vector3(0.35f, 1.8f, 0.04f),
                Quaternion.Euler(0f, 0f, i * 30f));
        look.Part(mill, "Tail", look.Cube, look.Red, new Vector3(0f, 8.4f, -1.6f), new Vector3(0.05f, 0.9f, 1.8f));
    }
}
