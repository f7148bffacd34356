namespace HazardRide.Platform.Core;

/// <summary>A seedable random source: integers in [min, max), floats in [0, 1].</summary>
public sealed class SeededRandom
{
    private Random rng;
    public SeededRandom(int seed) => rng = new Random(seed);
    public void Reseed(int seed) => rng = new Random(seed);
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (max - min) * Value;
    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}

/// <summary>The current engine's random source.</summary>
public static class RandomSource
{
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float Value => Engine.Current.Random.Value;
}
