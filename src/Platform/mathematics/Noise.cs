namespace HazardRide.Platform.Mathematics;

/// <summary>
/// Smooth pseudo-random noise. The same coordinates always give the same value, on every run
/// and machine; nearby coordinates give nearby values.
/// </summary>
public static class Noise
{
    // Eight unit gradients, 45° apart and turned 22.5° off the axes: none is parallel to an axis,
    // so a line of constant y (the usual way of sampling one-dimensional noise) never goes flat
    // across a whole cell.
    private static readonly float[] GradX = new float[8];
    private static readonly float[] GradY = new float[8];

    // With unit gradients the raw sum lies within ±√½; this scales it to ±1.
    private const float Scale = 1.41421356f;

    static Noise()
    {
        for (int i = 0; i < 8; i++)
        {
            float a = (22.5f + 45f * i) * Maths.Deg2Rad;
            GradX[i] = MathF.Cos(a);
            GradY[i] = MathF.Sin(a);
        }
    }

    /// <summary>
    /// Two-dimensional gradient noise in 0..1. It is 0.5 on every integer grid point and wanders
    /// smoothly in between (continuous with a continuous slope). Coordinates that are not finite
    /// give 0.5.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx0 = MathF.Floor(x), fy0 = MathF.Floor(y);
        float fx = x - fx0, fy = y - fy0;
        // Saturating conversion: beyond ±2³¹ the grid simply stops moving, which is harmless.
        int ix = (int)fx0, iy = (int)fy0;

        float n00 = Corner(ix, iy, fx, fy);
        float n10 = Corner(ix + 1, iy, fx - 1f, fy);
        float n01 = Corner(ix, iy + 1, fx, fy - 1f);
        float n11 = Corner(ix + 1, iy + 1, fx - 1f, fy - 1f);

        float u = Fade(fx), v = Fade(fy);
        float bottom = n00 + (n10 - n00) * u;
        float top = n01 + (n11 - n01) * u;
        float n = (bottom + (top - bottom) * v) * Scale;
        return Maths.Clamp01(0.5f + 0.5f * n);
    }

    private static float Corner(int ix, int iy, float dx, float dy)
    {
        int g = Hash(ix, iy) & 7;
        return GradX[g] * dx + GradY[g] * dy;
    }

    // 6t⁵ − 15t⁴ + 10t³: zero slope and curvature at the cell edges, so the noise has no creases.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // An integer mix of the two coordinates; every output bit depends on every input bit.
    private static int Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (int)(h >> 8);
        }
    }
}
