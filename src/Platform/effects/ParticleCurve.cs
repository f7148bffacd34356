namespace HazardRide.Platform.Effects;

/// <summary>
/// A value over a particle's life (0 = born, 1 = dies), straight lines between keys and flat beyond
/// the first and last key. Immutable, so systems and their clones may share one.
/// </summary>
public sealed class ParticleCurve
{
    private readonly float[] times, values;

    /// <exception cref="ArgumentException">No keys, or a time or value that is not finite.</exception>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time) || !float.IsFinite(sorted[i].Value)) throw new ArgumentException("curve keys must be finite", nameof(keys));
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));
    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span > 0f ? (t - times[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * u;
    }
}
