namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Where props go: random spots over a world's land, away from its tracks and out of its river.</summary>
internal static class Scatter
{
    /// <summary>
    /// Up to <paramref name="count"/> spots, denser near the flat ground than far out; each clear of
    /// every track by <paramref name="radius"/> and out of the river. Same seed, same spots.
    /// </summary>
    public static IEnumerable<(float X, float Z)> Spots(World world, Random random, int count, TrackMap map, float radius, bool flatOnly = false)
    {
        float reach = flatOnly ? 0f : world.Margin * 0.6f;
        float x0 = world.FlatMin.x - reach, x1 = world.FlatMax.x + reach;
        float z0 = world.FlatMin.y - reach * 0.5f, z1 = world.FlatMax.y + reach * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float x = x0 + (x1 - x0) * (float)random.NextDouble();
            float z = z0 + (z1 - z0) * (float)random.NextDouble();
            if (world.River is var (r0, r1) && z > r0 - 4f && z < r1 + 4f) continue;
            if (!map.Clear(new Vector3(x, 0f, z), radius)) continue;
            yield return (x, z);
        }
    }

    /// <summary>Low-poly clouds drifting high over the world (they stand still; the sky is slow).</summary>
    public static void Clouds(Transform root, Looks look, World world, Random random, int count)
    {
        float x0 = world.FlatMin.x - 150f, x1 = world.FlatMax.x + 150f;
        for (int i = 0; i < count; i++)
        {
            var cloud = new SceneObject("Cloud", root);
            cloud.Transform.Position = new Vector3(x0 + (x1 - x0) * (float)random.NextDouble(), 70f + 30f * (float)random.NextDouble(),
                world.FlatMin.y - 40f + (world.FlatMax.y - world.FlatMin.y + 200f) * (float)random.NextDouble());
            for (int puff = 0; puff < 4; puff++)
                look.Part(cloud.Transform, "Puff", look.Ball, look.Cloud, new Vector3(puff * 9f - 13f, (puff % 2) * 2f, (float)random.NextDouble() * 4f),
                    new Vector3(16f, 7f + 3f * (puff % 2), 10f), shadows: false);
        }
    }
}
