using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>
/// The scenery the activities sit on: ground with the river cut through it, the ramps, the
/// chicane, fences along the track. Loaded on top of the level scene.
/// </summary>
public static class EnvironmentScene
{
    public const string Name = "Environment";

    public static void Build()
    {
        var root = new SceneObject("Environment").Transform;
        AddGround(root);
        foreach (var hump in Course.Humps) AddHump(root, hump);
        foreach (var (z, x) in Course.Chicane) Solid(root, "Barrier", new Vector3(x, 0.5f, z), new Vector3(Course.HalfWidth * 1.1f, 1f, 0.6f));
        AddFences(root);
    }

    private static void AddGround(Transform root)
    {
        const float before = -60f, after = Course.Length + 80f, width = 400f;
        Solid(root, "Ground", new Vector3(0f, -0.5f, (before + Course.RiverStart) / 2f), new Vector3(width, 1f, Course.RiverStart - before));
        Solid(root, "Ground beyond the river", new Vector3(0f, -0.5f, (Course.RiverEnd + after) / 2f), new Vector3(width, 1f, after - Course.RiverEnd));
        Solid(root, "River bed", new Vector3(0f, -3.5f, (Course.RiverStart + Course.RiverEnd) / 2f), new Vector3(width, 1f, Course.RiverEnd - Course.RiverStart));
    }

    private static void AddHump(Transform root, Course.Hump h)
    {
        float angle = MathF.Atan2(h.Height, h.RampLength) * Maths.Rad2Deg;
        float slope = MathF.Sqrt(h.RampLength * h.RampLength + h.Height * h.Height);
        const float thick = 0.4f;
        Ramp(root, "Ramp up", h.Z, h.Z + h.RampLength, 0f, h.Height, slope, -angle, thick);
        float tableStart = h.Z + h.RampLength;
        Solid(root, "Table", new Vector3(0f, h.Height / 2f, tableStart + h.TableLength / 2f), new Vector3(Course.HalfWidth * 2f, h.Height, h.TableLength));
        float downStart = tableStart + h.TableLength;
        Ramp(root, "Ramp down", downStart, downStart + h.RampLength, h.Height, 0f, slope, angle, thick);
    }

    /// <summary>A slab whose top face runs from (z0, y0) to (z1, y1) across the track.</summary>
    private static void Ramp(Transform root, string name, float z0, float z1, float y0, float y1, float length, float pitch, float thick)
    {
        var tilt = Quaternion.Euler(pitch, 0f, 0f);
        var topMiddle = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
        var o = Solid(root, name, topMiddle - tilt * Vector3.up * (thick / 2f), new Vector3(Course.HalfWidth * 2f, thick, length));
        o.Transform.Rotation = tilt;
    }

    private static void AddFences(Transform root)
    {
        const float segment = 20f;
        for (float z = -20f; z < Course.Length + 20f; z += segment)
        {
            if (z + segment > Course.RiverStart && z < Course.RiverEnd) continue;
            foreach (float side in new[] { -1f, 1f })
                Solid(root, "Fence", new Vector3(side * (Course.HalfWidth + 0.6f), 0.5f, z + segment / 2f), new Vector3(0.2f, 1f, segment));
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
