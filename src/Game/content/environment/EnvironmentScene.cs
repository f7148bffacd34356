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
/// Loaded on top of the level scene. The ground the bicycle rides on is the drawn terrain itself
/// (one mesh for both); the fences are solid to above the highest jump next to them, with catch
/// nets drawn where they stand taller than the rails.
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
        foreach (var (z, side) in Course.Chicane) AddBarrier(root, look, z, side);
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
        var (surface, triangles, colors) = TerrainGrid();
        // Drawn a hair below the surface the wheels roll on, so the track's dirt strip reads on top of it.
        var drawn = Array.ConvertAll(surface, v => new Vector3(v.x, v.y - 0.02f, v.z));
        var mesh = new Mesh("Terrain");
        mesh.SetData(drawn, triangles, colors: colors);
        ground.AddComponent<MeshRenderer>().Set(mesh, look.Grass);
        // The bicycle rides on the drawn surface everywhere. Along the track that surface is flat,
        // and there it is one box: wheels rolling over the seams of a triangle mesh catch on its
        // inner edges and are pushed sideways. The rest of the terrain is the mesh itself.
        ground.AddComponent<MeshCollider>().SetMesh(surface, OffTheStrip(surface, triangles));
        foreach (var (from, to) in new[] { (Before, Course.RiverStart), (Course.RiverEnd, After) })
            Solid(root, "Track bed", new Vector3(0f, -0.5f, (from + to) / 2f), new Vector3(FlatStrip * 2f, 1f, to - from));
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

    // Half the width of the flat ground along the track (TerrainHeight is 0 there outside the river): one grid column each side.
    private const float FlatStrip = 5f;

    /// <summary>The triangles of the terrain that lie on the flat strip along the track, on either bank: the track bed covers them.</summary>
    private static bool OnFlatStrip(Vector3[] v, int a, int b, int c)
    {
        float minZ = MathF.Min(v[a].z, MathF.Min(v[b].z, v[c].z)), maxZ = MathF.Max(v[a].z, MathF.Max(v[b].z, v[c].z));
        bool besideTrack = MathF.Abs(v[a].x) <= FlatStrip && MathF.Abs(v[b].x) <= FlatStrip && MathF.Abs(v[c].x) <= FlatStrip;
        return besideTrack && (maxZ <= Course.RiverStart || minZ >= Course.RiverEnd);
    }

    /// <summary>The terrain's triangles but those of the flat strip.</summary>
    private static int[] OffTheStrip(Vector3[] v, int[] triangles)
    {
        var kept = new List<int>(triangles.Length);
        for (int t = 0; t < triangles.Length; t += 3)
            if (!OnFlatStrip(v, triangles[t], triangles[t + 1], triangles[t + 2])) kept.AddRange(triangles.AsSpan(t, 3));
        return kept.ToArray();
    }

    /// <summary>
    /// The terrain as a grid of quads at <see cref="TerrainHeight"/>, rows aligned with the river
    /// banks so the valley starts exactly at them; two triangles per quad, their fronts facing up.
    /// </summary>
    internal static (Vector3[] Vertices, int[] Triangles, Color[] Colors) TerrainGrid()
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
                vertices[j * (nx + 1) + i] = new Vector3(x, h, z);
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
        return (vertices, triangles, colors);
    }

    // ---- track furniture ----

    private static void AddHump(Transform root, Looks look, Course.Hump h)
    {
        float angle = MathF.Atan2(h.Height, h.RampLength) * Maths.Rad2Deg;
        float slope = MathF.Sqrt(h.RampLength * h.RampLength + h.Height * h.Height);
        const float thick = 0.4f;
        Ramp(root, look, "Ramp up", h.Z, h.Z + h.RampLength, 0f, h.Height, slope, -angle, thick);
        float tableStart = h.Z + h.RampLength;
        var table = Solid(root, "Table", new Vector3(0f, h.Height / 2f, tableStart + h.TableLength / 2f), new Vector3(RampWidth, h.Height, h.TableLength));
        look.Cover(table, look.DarkWood);
        look.Part(table.Transform, "Deck", look.Cube, look.Wood, new Vector3(0f, h.Height / 2f, 0f), new Vector3(RampWidth + 0.1f, 0.06f, h.TableLength + 0.02f));
        float downStart = tableStart + h.TableLength;
        Ramp(root, look, "Ramp down", downStart, downStart + h.RampLength, h.Height, 0f, slope, angle, thick);
    }

    // Ramps and tables span the whole rideable width, so no wheel drops between them and a fence.
    private const float RampWidth = Course.EdgeX * 2f;

    /// <summary>A slab whose top face runs from (z0, y0) to (z1, y1) across the track, with a striped lip.</summary>
    private static void Ramp(Transform root, Looks look, string name, float z0, float z1, float y0, float y1, float length, float pitch, float thick)
    {
        var tilt = Quaternion.Euler(pitch, 0f, 0f);
        var topMiddle = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
        var o = Solid(root, name, topMiddle - tilt * Vector3.up * (thick / 2f), new Vector3(RampWidth, thick, length));
        o.Transform.Rotation = tilt;
        look.Cover(o, look.Wood);
        float lipZ = (y1 > y0 ? 1f : -1f) * (length / 2f - 0.25f);
        look.Stripes(o.Transform, new Vector3(0f, thick / 2f + 0.01f, lipZ), RampWidth, new Vector3(0f, 0.03f, 0.5f), 8);
        // A trestle under the high end of the slab.
        float high = MathF.Max(y0, y1) - thick;
        float highZ = y1 > y0 ? z1 - 0.3f : z0 + 0.3f;
        if (high > 0.05f)
            for (int s = -1; s <= 1; s += 2)
                look.Part(root, "Trestle", look.Cube, look.DarkWood, new Vector3(s * (Course.HalfWidth - 0.3f), high / 2f, highZ), new Vector3(0.25f, high, 0.25f));
    }

    /// <summary>A barrier from the fence on one side to a little past the middle: the only way by is on the other side.</summary>
    private static void AddBarrier(Transform root, Looks look, float z, float side)
    {
        float inner = -side * Course.ChicaneReach, outer = side * (Course.EdgeX + 0.5f);   // into the fence's solid part
        var size = new Vector3(MathF.Abs(outer - inner), 1f, 0.6f);
        var o = Solid(root, "Barrier", new Vector3((inner + outer) / 2f, size.y / 2f, z), size);
        const int blocks = 6;
        for (int i = 0; i < blocks; i++)
            look.Part(o.Transform, "Block", look.Cube, i % 2 == 0 ? look.Red : look.White,
                new Vector3(-size.x / 2f + size.x / blocks * (i + 0.5f), 0f, 0f), new Vector3(size.x / blocks, size.y, size.z));
    }

    /// <summary>
    /// The fences along both sides, in 20 m sections on each bank of the river. Each section is a
    /// solid block from the track's edge outwards, thick enough that no bike at the game's speeds
    /// passes through in one physics step, and tall enough that a bike thrown sideways off the
    /// highest ramp next to it still meets it; where it stands above the rails a catch net shows it.
    /// </summary>
    private static void AddFences(Transform root, Looks look)
    {
        const float segment = 20f, thickness = 1f, railHeight = 1.1f;
        foreach (var (from, to) in new[] { (Course.FenceStart, Course.RiverStart), (Course.RiverEnd, Course.FenceEnd) })
            for (float z0 = from; z0 < to - 0.01f; z0 += segment)
            {
                float z1 = MathF.Min(z0 + segment, to), length = z1 - z0, mid = (z0 + z1) / 2f;
                float height = FenceHeight(z0, z1);
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side * Course.FenceX;
                    Solid(root, "Fence", new Vector3(side * (Course.EdgeX + thickness / 2f), height / 2f, mid), new Vector3(thickness, height, length));
                    for (float p = 0f; p < length - 0.01f; p += 4f)
                        look.Part(root, "Post", look.Cube, look.White, new Vector3(x, height / 2f, z0 + p), new Vector3(0.16f, height, 0.16f));
                    foreach (float y in new[] { 0.45f, 0.9f })
                        look.Part(root, "Rail", look.Cube, look.Red, new Vector3(x, y, mid), new Vector3(0.08f, 0.12f, length));
                    if (height > railHeight + 0.05f)
                    {
                        look.Part(root, "Catch net", look.Cube, look.Net, new Vector3(x, (railHeight + height) / 2f, mid), new Vector3(0.03f, height - railHeight, length), shadows: false);
                        look.Part(root, "Top rail", look.Cube, look.Red, new Vector3(x, height, mid), new Vector3(0.08f, 0.1f, length));
                    }
                }
            }
    }

    /// <summary>Height of the solid fence over a stretch: 1.3 m, or 1.6 m above the deck of a jump that stands near it.</summary>
    internal static float FenceHeight(float z0, float z1)
    {
        float height = 1.3f;
        foreach (var h in Course.Humps)
            // From a little before the ramp to where a bike leaving its far end comes down.
            if (z1 > h.Z - 5f && z0 < h.End + 15f) height = MathF.Max(height, h.Height + 1.6f);
        return height;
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
