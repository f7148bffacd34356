namespace HazardRide.Platform.Audio.Synth;

/// <summary>A few ready instruments to start from; vary them with <c>with { ... }</c>.</summary>
public static class Instruments
{
    /// <summary>Bass drum: a sine dropping two octaves fast.</summary>
    public static readonly Instrument Kick = new()
    {
        Waveform = Waveform.Sine, BaseFrequency = 150f, Glide = -24f, GlideTime = 0.12f, Volume = 0.9f,
        Envelope = new Envelope(0.001f, 0.3f, 0f, 0.05f),
    };

    /// <summary>Snare: a short tone under band-passed noise.</summary>
    public static readonly Instrument Snare = new()
    {
        Waveform = Waveform.Triangle, BaseFrequency = 190f, NoiseMix = 0.75f, Volume = 0.6f,
        Filter = FilterType.HighPass, Cutoff = 700f, Envelope = new Envelope(0.001f, 0.16f, 0f, 0.04f),
    };

    /// <summary>Closed hi-hat: very short high-passed noise.</summary>
    public static readonly Instrument HiHat = new()
    {
        Waveform = Waveform.Noise, Volume = 0.25f, Filter = FilterType.HighPass, Cutoff = 7000f,
        Envelope = new Envelope(0.001f, 0.05f, 0f, 0.02f),
    };

    /// <summary>Round bass: a low-passed saw.</summary>
    public static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Saw, Volume = 0.45f, Filter = FilterType.LowPass, Cutoff = 600f, Resonance = 1.2f,
        Envelope = new Envelope(0.005f, 0.15f, 0.6f, 0.08f),
    };

    /// <summary>Bright lead: a pulse with a little vibrato.</summary>
    public static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Square, Duty = 0.35f, Volume = 0.3f, VibratoDepth = 0.15f, VibratoRate = 5.5f,
        Filter = FilterType.LowPass, Cutoff = 4000f, Envelope = new Envelope(0.01f, 0.1f, 0.7f, 0.12f),
    };

    /// <summary>Soft pad: two detuned saws, low-passed, slow swell.</summary>
    public static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Saw, DetuneCents = 12f, Volume = 0.25f, Filter = FilterType.LowPass, Cutoff = 1500f,
        Envelope = Envelope.Pad,
    };

    /// <summary>Plucked tone (arpeggios, UI chimes).</summary>
    public static readonly Instrument Pluck = new()
    {
        Waveform = Waveform.Triangle, Volume = 0.5f, Envelope = new Envelope(0.002f, 0.35f, 0f, 0.1f),
    };

    /// <summary>Bell: a pure sine with a long decay.</summary>
    public static readonly Instrument Bell = new()
    {
        Waveform = Waveform.Sine, DetuneCents = 1200f, Volume = 0.4f, Envelope = new Envelope(0.001f, 0.8f, 0f, 0.4f),
    };
}
