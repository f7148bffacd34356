namespace HazardRide.Platform.Audio.Synth;

using HazardRide.Platform.Mathematics;

/// <summary>
/// How a note sounds: an oscillator (or noise), a loudness envelope, an optional second detuned
/// oscillator, pitch glide and vibrato, a noise blend and a filter. Immutable; vary one with
/// <c>with { ... }</c>. Notes are rendered by <see cref="SampleBuffer.Play(Instrument, float, float, float, float, float)"/>.
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Pulse width of <see cref="Waveform.Square"/>, 0.01..0.99 (0.5 is a square).</summary>
    public float Duty { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Peak level of a note at full velocity.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>When not 0, a second oscillator this many cents above the first thickens the sound.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Semitones the pitch moves during the note (−24 drops two octaves: kicks, falling tones; +12 rises).</summary>
    public float Glide { get; init; }

    /// <summary>Seconds the glide takes; 0 spreads it over the held part of the note.</summary>
    public float GlideTime { get; init; }

    /// <summary>Vibrato speed in Hz and depth in semitones (0 depth: none).</summary>
    public float VibratoRate { get; init; } = 5f;
    public float VibratoDepth { get; init; }

    /// <summary>Share of white noise mixed into the tone, 0..1 (1 with <see cref="Waveform.Noise"/> is pure noise).</summary>
    public float NoiseMix { get; init; }

    public FilterType Filter { get; init; } = FilterType.None;
    public float Cutoff { get; init; } = 2000f;

    /// <summary>When not 0, the cutoff glides (evenly in pitch) from <see cref="Cutoff"/> to this over the whole sound: a falling sweep darkens a blast, a rising one opens a whoosh.</summary>
    public float CutoffEnd { get; init; }
    public float Resonance { get; init; } = 0.7071f;

    /// <summary>The pitch played by an untuned hit ('x' in a sequencer pattern).</summary>
    public float BaseFrequency { get; init; } = 220f;

    /// <summary>Seconds a note held <paramref name="hold"/> seconds sounds.</summary>
    public float SoundLength(float hold) => Envelope.Length(hold);

    /// <summary>Renders one note, mono, adding it into <paramref name="into"/> (one sample per frame).</summary>
    internal void Render(Span<float> into, int sampleRate, float frequency, float hold, float velocity, ref NoiseGenerator noise)
    {
        if (!float.IsFinite(frequency) || frequency <= 0f) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a note's frequency must be positive");
        var filter = new BiquadFilter(Filter, Cutoff, sampleRate, Resonance);
        bool sweep = CutoffEnd > 0f && Filter != FilterType.None;
        double sweepRatio = sweep ? Math.Log(CutoffEnd / Cutoff) : 0;
        float amp = Volume * velocity;
        bool noiseOnly = Waveform is Waveform.Noise or Waveform.BrownNoise;
        float noiseShare = noiseOnly ? 1f : Maths.Clamp01(NoiseMix);
        float glideTime = GlideTime > 0f ? GlideTime : MathF.Max(hold, 1e-3f);
        float detune = DetuneCents != 0f ? MathF.Pow(2f, DetuneCents / 1200f) : 0f;
        double phase = 0, phase2 = 0;
        double invRate = 1.0 / sampleRate;
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)(i * invRate);
            // Retuning every 32 samples is smooth to the ear and far cheaper than every sample.
            if (sweep && (i & 31) == 0) filter.Retune((float)(Cutoff * Math.Exp(sweepRatio * i / into.Length)));
            float env = Envelope.LevelAt(t, hold);
            float semis = Glide * MathF.Min(1f, t / glideTime);
            if (VibratoDepth != 0f) semis += VibratoDepth * MathF.Sin(2f * MathF.PI * VibratoRate * t);
            double f = semis == 0f ? frequency : frequency * Math.Pow(2, semis / 12.0);
            double step = f * invRate;
            float tone = 0f;
            if (noiseShare < 1f)
            {
                tone = Oscillator.Sample(Waveform, phase, step, Duty);
                if (detune != 0f)
                {
                    double step2 = step * detune;
                    tone = 0.5f * (tone + Oscillator.Sample(Waveform, phase2, step2, Duty));
                    phase2 += step2;
                    phase2 -= Math.Floor(phase2);
                }
                phase += step;
                phase -= Math.Floor(phase);
            }
            float n = noiseShare > 0f ? (Waveform == Waveform.BrownNoise ? noise.Brown() : noise.White()) : 0f;
            float s = tone * (1f - noiseShare) + n * noiseShare;
            into[i] += filter.Process(s) * env * amp;
        }
    }
}
