namespace HazardRide.Platform.Effects;

using HazardRide.Platform.Mathematics;

/// <summary>
/// A colour over a particle's life (0 = born, 1 = dies), blended linearly between keys (alpha
/// included) and flat beyond the ends. Immutable, so systems and their clones may share one.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <exception cref="ArgumentException">No keys, or a time that is not finite.</exception>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time)) throw new ArgumentException("gradient key times must be finite", nameof(keys));
            times[i] = sorted[i].Time;
            colors[i] = sorted[i].Color;
        }
    }

    /// <summary>From one colour to another over the life.</summary>
    public static ColorGradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>A colour fading to transparent.</summary>
    public static ColorGradient FadeOut(Color color) => Linear(color, color with { a = 0f });

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return Color.Lerp(colors[i - 1], colors[i], span > 0f ? (t - times[i - 1]) / span : 1f);
    }
}
