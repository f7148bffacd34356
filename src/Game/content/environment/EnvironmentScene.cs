namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The scenery the activities sit on: rolling low-poly terrain with a river valley, the dirt
/// track, wooden ramps, the chicane barriers, fences, trees, rocks, clouds, the sun and the sky.
/// Loaded on top of the level scene. The physics ground is flat boxes under the drawn terrain.
/// </summary>
public static class EnvironmentScene
{
    public const string Name = "Environment";

    private const float Before = -60f, After = Course.Length + 100f, Width = 400f;

    public static void Build()
    {
        var look = new Looks();
        var root = new SceneObject("Environment").Transform;
        SetSky(root);
        AddGround(root, look);
        foreach (var hump in Course.Humps) AddHump(root, look, hump);
        foreach (var (z, x) in Course.Chicane) AddBarrier(root, look, new Vector3(x, 0f, z));
        AddFences(root, look);
        AddTrees(root, look);
        AddClouds(root, look);
    }

    private static void SetSky(Transform root)
    {
        var sky = RenderSettings.Current;
        sky.Reset();
        sky.SkyTop = new Color(0.30f, 0.55f, 0.90f);
        sky.SkyHorizon = new Color(1.00f, 0.86f, 0.68f);
        sky.SkyBottom = new Color(0.62f, 0.58f, 0.50f);
        sky.AmbientSky = new Color(0.62f, 0.66f, 0.80f);
        sky.AmbientGround = new Color(0.45f, 0.38f, 0.28f);
        sky.AmbientIntensity = 0.9f;
        sky.FogColor = new Color(0.98f, 0.86f, 0.70f);
        sky.FogStart = 70f;
        sky.FogEnd = 330f;

        var sun = new SceneObject("Sun", root);
        sun.Transform.Rotation = Quaternion.Euler(42f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.90f, 0.74f);
        light.Intensity = 1.15f;
        light.ShadowStrength = 0.65f;
    }

    // ---- ground ----

    /// <summary>
    /// Height of the drawn terrain: flat along the track, hills further out, and a valley where the
    /// river runs: cut sharp at the banks by the track, widening gently into the hills.
    /// </summary>
    internal static float TerrainHeight(float x, float z)
    {
        float side = MathF.Abs(x);
        float hills = Maths.SmoothStep(0f, 1f, (side - 10f) / 60f) * (4f + 22f * Noise.Perlin(x * 0.018f + 3.1f, z * 0.018f));
        hills += Maths.SmoothStep(0f, 1f, (side - 7f) / 8f) * 0.6f * (Noise.Perlin(x * 0.2f, z * 0.2f) - 0.5f);
        hills = MathF.Max(hills, 0f);
        bool inRiver = z > Course.RiverStart && z < Course.RiverEnd;
        float outside = MathF.Max(0f, MathF.Max(Course.RiverStart - z, z - Course.RiverEnd));
        float valley = inRiver ? 1f : Maths.SmoothStep(0f, 1f, 1f - outside / 30f) * Maths.SmoothStep(0f, 1f, (side - 10f) / 20f);
        float floor = inRiver ? -RiverDepth + hills * 0.15f : hills * 0.3f;
        return Maths.Lerp(hills, floor, valley);
    }

    private const float RiverDepth = 3.2f;

    private static void AddGround(Transform root, Looks look)
    {
        var ground = new SceneObject("Ground", root);
        ground.AddComponent<MeshRenderer>().Set(TerrainMesh(), look.Grass);
        Solid(root, "Ground body", new Vector3(0f, -0.5f, (Before + Course.RiverStart) / 2f), new Vector3(Width, 1f, Course.RiverStart - Before));
        Solid(root, "Ground body beyond the river", new Vector3(0f, -0.5f, (Course.RiverEnd + After) / 2f), new Vector3(Width, 1f, After - Course.RiverEnd));
        var bed = Solid(root, "River bed", new Vector3(0f, -3.7f, (Course.RiverStart + Course.RiverEnd) / 2f), new Vector3(Width, 1f, Course.RiverEnd - Course.RiverStart));
        look.Cover(bed, look.Sand);

        var water = new SceneObject("Water", root);
        water.Transform.Position = new Vector3(0f, -1.3f, (Course.RiverStart + Course.RiverEnd) / 2f);
        water.AddComponent<MeshRenderer>().Set(Mesh.Plane(Width, Course.RiverEnd - Course.RiverStart - 0.4f, 8, 2), look.Water).CastShadows = false;

        foreach (var (from, to) in new[] { (Before, Course.RiverStart), (Course.RiverEnd, After) })
            look.Part(root, "Track", look.Cube, look.Dirt, new Vector3(0f, 0.01f, (from + to) / 2f), new Vector3(Course.HalfWidth * 2f + 0.6f, 0.02f, to - from), shadows: false);
        foreach (float z in new[] { Course.RiverStart, Course.RiverEnd })
        {
            float face = z == Course.RiverStart ? z + 0.15f : z - 0.15f;
            look.Part(root, "Bank", look.Cube, look.Dirt, new Vector3(0f, -1.6f, face), new Vector3(Course.HalfWidth * 2f + 4f, 3.2f, 0.3f));
        }
    }

    /// <summary>A grid of flat-shaded quads, rows aligned with the river banks so the valley starts exactly at them.</summary>
    private static Mesh TerrainMesh()
    {
        const float cellX = 5f, cellZ = 2.5f;
        int nx = (int)(Width / cellX), nz = (int)((After - Before) / cellZ);
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        var colors = new Color[vertices.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = -Width / 2f + i * cellX, z = Before + j * cellZ;
                float h = TerrainHeight(x, z);
                vertices[j * (nx + 1) + i] = new Vector3(x, h - 0.02f, z);
                float tint = 0.9f + 0.2f * Noise.Perlin(x * 0.07f, z * 0.07f);
                colors[j * (nx + 1) + i] = h < -1f ? new Color(0.85f, 0.80f, 0.62f) : new Color(tint, tint * (1f + 0.06f * MathF.Min(h, 8f) / 8f), tint);
            }
        var triangles = new int[nx * nz * 6];
        int k = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                // Front faces point up: clockwise seen from above in this frame.
                triangles[k++] = a; triangles[k++] = c; triangles[k++] = d;
                triangles[k++] = a; triangles[k++] = d; triangles[k++] = b;
            }
        var mesh = new Mesh("Terrain");
        mesh.SetData(vertices, triangles, colors: colors);
        return mesh;
    }

    // ---- track furniture ----

    private static void AddHump(Transform root, Looks look, Course.Hump h)
    {
        float angle = MathF.Atan2(h.Height, h.RampLength) * Maths.Rad2Deg;
        float slope = MathF.Sqrt(h.RampLength * h.RampLength + h.Height * h.Height);
        const float thick = 0.4f;
        Ramp(root, look, "Ramp up", h.Z, h.Z + h.RampLength, 0f, h.Height, slope, -angle, thick);
        float tableStart = h.Z + h.RampLength;
        var table = Solid(root, "Table", new Vector3(0f, h.Height / 2f, tableStart + h.TableLength / 2f), new Vector3(Course.HalfWidth * 2f, h.Height, h.TableLength));
        look.Cover(table, look.DarkWood);
        look.Part(table.Transform, "Deck", look.Cube, look.Wood, new Vector3(0f, h.Height / 2f, 0f), new Vector3(Course.HalfWidth * 2f + 0.1f, 0.06f, h.TableLength + 0.02f));
        float downStart = tableStart + h.TableLength;
        Ramp(root, look, "Ramp down", downStart, downStart + h.RampLength, h.Height, 0f, slope, angle, thick);
    }

    /// <summary>A slab whose top face runs from (z0, y0) to (z1, y1) across the track, with a striped lip.</summary>
    private static void Ramp(Transform root, Looks look, string name, float z0, float z1, float y0, float y1, float length, float pitch, float thick)
    {
        var tilt = Quaternion.Euler(pitch, 0f, 0f);
        var topMiddle = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
        var o = Solid(root, name, topMiddle - tilt * Vector3.up * (thick / 2f), new Vector3(Course.HalfWidth * 2f, thick, length));
        o.Transform.Rotation = tilt;
        look.Cover(o, look.Wood);
        float lipZ = (y1 > y0 ? 1f : -1f) * (length / 2f - 0.25f);
        look.Stripes(o.Transform, new Vector3(0f, thick / 2f + 0.01f, lipZ), Course.HalfWidth * 2f, new Vector3(0f, 0.03f, 0.5f), 8);
        // A trestle under the high end of the slab.
        float high = MathF.Max(y0, y1) - thick;
        float highZ = y1 > y0 ? z1 - 0.3f : z0 + 0.3f;
        if (high > 0.05f)
            for (int s = -1; s <= 1; s += 2)
                look.Part(root, "Trestle", look.Cube, look.DarkWood, new Vector3(s * (Course.HalfWidth - 0.3f), high / 2f, highZ), new Vector3(0.25f, high, 0.25f));
    }

    private static void AddBarrier(Transform root, Looks look, Vector3 at)
    {
        var size = new Vector3(Course.HalfWidth * 1.1f, 1f, 0.6f);
        var o = Solid(root, "Barrier", at + new Vector3(0f, size.y / 2f, 0f), size);
        for (int i = 0; i < 5; i++)
            look.Part(o.Transform, "Block", look.Cube, i % 2 == 0 ? look.Red : look.White, new Vector3(-size.x / 2f + size.x / 10f * (2 * i + 1), 0f, 0f), new Vector3(size.x / 5f, size.y, size.z));
    }

    private static void AddFences(Transform root, Looks look)
    {
        const float segment = 20f;
        for (float z = -20f; z < Course.Length + 20f; z += segment)
        {
            if (z + segment > Course.RiverStart && z < Course.RiverEnd) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (Course.HalfWidth + 0.6f);
                // Solid boxes keep the rider on the track; the posts and rails are only drawn.
                Solid(root, "Fence", new Vector3(x, 0.5f, z + segment / 2f), new Vector3(0.2f, 1f, segment));
                for (float p = 0f; p < segment; p += 4f)
                    look.Part(root, "Post", look.Cube, look.White, new Vector3(x, 0.55f, z + p), new Vector3(0.16f, 1.1f, 0.16f));
                foreach (float y in new[] { 0.45f, 0.9f })
                    look.Part(root, "Rail", look.Cube, look.Red, new Vector3(x, y, z + segment / 2f), new Vector3(0.08f, 0.12f, segment));
            }
        }
    }

    private static void AddTrees(Transform root, Looks look)
    {
        var random = new Random(2024);
        var trees = new SceneObject("Trees", root).Transform;
        for (int i = 0; i < 170; i++)
        {
            float side = random.Next(2) == 0 ? -1f : 1f;
            float x = side * (9f + 90f * MathF.Pow((float)random.NextDouble(), 1.6f));
            float z = Before + 10f + (float)random.NextDouble() * (After - Before - 20f);
            if (z > Course.RiverStart - 4f && z < Course.RiverEnd + 4f) continue;
            float size = 0.8f + 0.7f * (float)random.NextDouble();
            var tree = new SceneObject("Tree", trees);
            tree.Transform.Position = new Vector3(x, TerrainHeight(x, z) - 0.1f, z);
            tree.Transform.Rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            tree.Transform.LocalScale = new Vector3(size, size, size);
            look.Part(tree.Transform, "Trunk", look.Rod, look.Bark, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f));
            var leaves = look.Leaves[random.Next(look.Leaves.Length)];
            for (int layer = 0; layer < 3; layer++)
                look.Part(tree.Transform, "Leaves", look.Cone, leaves, new Vector3(0f, 1.6f + layer * 1.1f, 0f), new Vector3(3.2f - layer * 0.8f, 2.2f, 3.2f - layer * 0.8f));
        }
        for (int i = 0; i < 60; i++)
        {
            float side = random.Next(2) == 0 ? -1f : 1f;
            float x = side * (6.5f + 40f * (float)random.NextDouble());
            float z = Before + (float)random.NextDouble() * (After - Before);
            float s = 0.4f + 1.2f * (float)random.NextDouble();
            look.Part(trees, "Rock", look.Ball, look.Stone, new Vector3(x, TerrainHeight(x, z), z), new Vector3(s * 1.3f, s * 0.7f, s),
                Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f));
        }
    }

    private static void AddClouds(Transform root, Looks look)
    {
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var cloud = new SceneObject("Cloud", root);
            cloud.Transform.Position = new Vector3(-220f + 440f * (float)random.NextDouble(), 70f + 30f * (float)random.NextDouble(), Before + (After - Before + 200f) * (float)random.NextDouble());
            for (int puff = 0; puff < 4; puff++)
                look.Part(cloud.Transform, "Puff", look.Ball, look.Cloud, new Vector3(puff * 9f - 13f, (puff % 2) * 2f, (float)random.NextDouble() * 4f),
                    new Vector3(16f, 7f + 3f * (puff % 2), 10f), shadows: false);
        }
    }

    private static SceneObject Solid(Transform root, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name, root);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
