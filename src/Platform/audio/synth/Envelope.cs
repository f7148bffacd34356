namespace HazardRide.Platform.Audio.Synth;

/// <summary>
/// An attack–decay–sustain–release loudness shape. Times in seconds, <see cref="Sustain"/> a level in
/// 0..1. A note held for <c>hold</c> seconds sounds for <c>hold + Release</c> seconds.
/// </summary>
public readonly record struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = NotNegative(attack, nameof(attack));
        Decay = NotNegative(decay, nameof(decay));
        Release = NotNegative(release, nameof(release));
        if (!(sustain >= 0f && sustain <= 1f)) throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "sustain is a level in 0..1");
        Sustain = sustain;
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    /// <summary>Full level while held, gone at once when released (organ, clicks).</summary>
    public static Envelope Gate => new(0.002f, 0f, 1f, 0.005f);
    /// <summary>Instant attack, fading away whether held or not (plucked strings, drums, hits).</summary>
    public static Envelope Pluck => new(0.002f, 0.25f, 0f, 0.05f);
    /// <summary>Slow swell and long tail (pads, wind).</summary>
    public static Envelope Pad => new(0.3f, 0.2f, 0.8f, 0.6f);

    /// <summary>Level at <paramref name="t"/> seconds after the note started, for a note held <paramref name="hold"/> seconds.</summary>
    public float LevelAt(float t, float hold)
    {
        if (t < 0f) return 0f;
        if (hold < 0f) hold = 0f;
        float level = HeldLevel(MathF.Min(t, hold));
        if (t <= hold) return level;
        float r = t - hold;
        return r >= Release ? 0f : level * (1f - r / Release);
    }

    /// <summary>How long a note held <paramref name="hold"/> seconds sounds.</summary>
    public float Length(float hold) => MathF.Max(0f, hold) + Release;

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }

    private static float NotNegative(float v, string name) =>
        v >= 0f && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, v, "envelope times are finite and not negative");
}
