namespace HazardRide.Platform.Audio.Synth;

using HazardRide.Platform.Mathematics;

/// <summary>A small seeded noise source (xorshift): the same seed gives the same sound every run.</summary>
public struct NoiseGenerator
{
    private uint state;
    private float brown;

    public NoiseGenerator(int seed)
    {
        state = (uint)seed * 2654435761u;
        if (state == 0) state = 0x9E3779B9u;
        brown = 0f;
    }

    /// <summary>White noise, evenly spread over −1..1.</summary>
    public float White()
    {
        if (state == 0) state = 0x9E3779B9u;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>Brown (red) noise: a leaky running sum of white noise, a deep rumble (wind, engines).</summary>
    public float Brown()
    {
        brown = (brown + 0.02f * White()) * 0.997f;
        return Maths.Clamp(brown * 3.5f, -1f, 1f);
    }
}
