namespace HazardRide.Platform.Audio.Synth;

/// <summary>
/// A second-order filter (low pass, high pass or band pass) for one channel, with the usual
/// audio-cookbook coefficients. It keeps its own state: use one per channel.
/// </summary>
public struct BiquadFilter
{
    private float b0, b1, b2, a1, a2, z1, z2;

    /// <summary>
    /// Makes a filter. The cutoff is limited to 10 Hz .. 0.45 × the sample rate, so sweeps may run past the ends.
    /// <paramref name="q"/> is the resonance (0.707 is flat; higher rings at the cutoff).
    /// </summary>
    public BiquadFilter(FilterType type, float cutoff, int sampleRate, float q = 0.7071f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (!float.IsFinite(q) || q <= 0f) throw new ArgumentOutOfRangeException(nameof(q), q, "resonance must be positive");
        if (type is < FilterType.None or > FilterType.BandPass) throw new ArgumentOutOfRangeException(nameof(type), type, "unknown filter type");
        Type = type;
        Q = q;
        SampleRate = sampleRate;
        Retune(cutoff);
    }

    public FilterType Type { get; }
    public float Q { get; }
    public int SampleRate { get; }

    /// <summary>Moves the cutoff and keeps the filter's state, so a sweep runs without clicks.</summary>
    public void Retune(float cutoff)
    {
        if (!float.IsFinite(cutoff) || cutoff <= 0f) throw new ArgumentOutOfRangeException(nameof(cutoff), cutoff, "cutoff must be a positive frequency");
        if (Type == FilterType.None) { b0 = 1f; b1 = b2 = a1 = a2 = 0f; return; }
        double f = Math.Clamp(cutoff, 10.0, 0.45 * SampleRate);
        double w = 2 * Math.PI * f / SampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Q);
        double nb0, nb1, nb2;
        switch (Type)
        {
            case FilterType.LowPass: nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0; break;
            case FilterType.HighPass: nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0; break;
            default: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        b0 = (float)(nb0 / a0); b1 = (float)(nb1 / a0); b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    public static BiquadFilter LowPass(float cutoff, int sampleRate, float q = 0.7071f) => new(FilterType.LowPass, cutoff, sampleRate, q);
    public static BiquadFilter HighPass(float cutoff, int sampleRate, float q = 0.7071f) => new(FilterType.HighPass, cutoff, sampleRate, q);
    public static BiquadFilter BandPass(float cutoff, int sampleRate, float q = 1f) => new(FilterType.BandPass, cutoff, sampleRate, q);

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        if (Type == FilterType.None) return x;
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    /// <summary>Filters a run of one channel's samples in place.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
