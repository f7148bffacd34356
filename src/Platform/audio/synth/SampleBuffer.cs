namespace HazardRide.Platform.Audio.Synth;

using HazardRide.Platform.Audio;

/// <summary>
/// A sheet of float samples (mono, or interleaved stereo) to compose a sound on: play notes and chords
/// of instruments at given times, mix other buffers in, filter, shape the loudness, then turn it into
/// an <see cref="AudioClip"/>. In <see cref="Wrap"/> mode notes ringing past the end go on at the
/// start, so a music loop joins without a seam. Every method returns the buffer, for chaining.
/// </summary>
public sealed class SampleBuffer
{
    public const int DefaultSampleRate = 44_100;

    private readonly float[] data;
    private NoiseGenerator noise;
    private float[] scratch = Array.Empty<float>();

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public SampleBuffer(float seconds, int sampleRate = DefaultSampleRate, int channels = 1, int seed = 1)
        : this(FramesFor(seconds, sampleRate), sampleRate, channels, seed) { }

    /// <summary>A silent buffer of <paramref name="frames"/> frames.</summary>
    public SampleBuffer(int frames, int sampleRate, int channels, int seed = 1)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a buffer cannot be negative in length");
        if (sampleRate <= 0 || sampleRate > AudioClip.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a buffer has 1 or 2 channels");
        data = new float[frames * channels];
        SampleRate = sampleRate;
        Channels = channels;
        noise = new NoiseGenerator(seed);
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => data.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples, interleaved when stereo; free to edit.</summary>
    public Span<float> Samples => data;

    /// <summary>Sound that runs past the end continues from the start (for loops).</summary>
    public bool Wrap { get; set; }

    /// <summary>Plays a note of <paramref name="instrument"/> at <paramref name="at"/> seconds, held <paramref name="hold"/> seconds (plus its release), panned −1..1 when stereo.</summary>
    public SampleBuffer Play(Instrument instrument, float at, float frequency, float hold, float velocity = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (!float.IsFinite(at) || !float.IsFinite(hold) || hold < 0f) throw new ArgumentOutOfRangeException(nameof(hold), "note time and length must be finite, the length not negative");
        int frames = FramesFor(instrument.SoundLength(hold), SampleRate);
        if (frames == 0) return this;
        if (scratch.Length < frames) scratch = new float[frames];
        var note = scratch.AsSpan(0, frames);
        note.Clear();
        instrument.Render(note, SampleRate, frequency, hold, velocity, ref noise);
        Add(note, 1, StartFrame(at), 1f, pan);
        return this;
    }

    /// <summary>Plays a note given by name ("C4", "F#3").</summary>
    public SampleBuffer Play(Instrument instrument, float at, string note, float hold, float velocity = 1f, float pan = 0f) =>
        Play(instrument, at, Note.Frequency(note), hold, velocity, pan);

    /// <summary>Plays several pitches at once; each note gets an equal share so the chord is as loud as one note.</summary>
    public SampleBuffer PlayChord(Instrument instrument, float at, ReadOnlySpan<float> frequencies, float hold, float velocity = 1f, float pan = 0f)
    {
        if (frequencies.Length == 0) return this;
        float share = velocity / MathF.Sqrt(frequencies.Length);
        foreach (float f in frequencies) Play(instrument, at, f, hold, share, pan);
        return this;
    }

    /// <summary>Plays a written chord ("A3:min").</summary>
    public SampleBuffer PlayChord(Instrument instrument, float at, string chord, float hold, float velocity = 1f, float pan = 0f) =>
        PlayChord(instrument, at, Chord.Frequencies(chord), hold, velocity, pan);

    /// <summary>Adds another buffer of the same rate at <paramref name="at"/> seconds (mono into stereo goes to both sides; stereo into mono is averaged).</summary>
    public SampleBuffer Mix(SampleBuffer other, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException($"cannot mix a {other.SampleRate} Hz buffer into a {SampleRate} Hz one", nameof(other));
        Add(other.data, other.Channels, StartFrame(at), gain, 0f);
        return this;
    }

    /// <summary>Runs every channel through a filter.</summary>
    public SampleBuffer ApplyFilter(FilterType type, float cutoff, float q = 0.7071f)
    {
        for (int c = 0; c < Channels; c++)
        {
            var f = new BiquadFilter(type, cutoff, SampleRate, q);
            for (int i = c; i < data.Length; i += Channels) data[i] = f.Process(data[i]);
        }
        return this;
    }

    public SampleBuffer LowPass(float cutoff, float q = 0.7071f) => ApplyFilter(FilterType.LowPass, cutoff, q);
    public SampleBuffer HighPass(float cutoff, float q = 0.7071f) => ApplyFilter(FilterType.HighPass, cutoff, q);

    public SampleBuffer Gain(float gain)
    {
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
        return this;
    }

    /// <summary>The loudest sample's magnitude.</summary>
    public float Peak
    {
        get
        {
            float max = 0f;
            foreach (float s in data) max = MathF.Max(max, MathF.Abs(s));
            return max;
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public SampleBuffer Normalize(float peak = 0.9f)
    {
        float max = Peak;
        return max > 0f ? Gain(peak / max) : this;
    }

    /// <summary>Linear fade from silence over the first <paramref name="seconds"/>.</summary>
    public SampleBuffer FadeIn(float seconds) => Fade(seconds, fromStart: true);

    /// <summary>Linear fade to silence over the last <paramref name="seconds"/>.</summary>
    public SampleBuffer FadeOut(float seconds) => Fade(seconds, fromStart: false);

    /// <summary>The finished sound as a clip (a copy: the buffer may go on being edited).</summary>
    public AudioClip ToClip(string name) => AudioClip.Wrap(name, (float[])data.Clone(), Channels, SampleRate);

    private SampleBuffer Fade(float seconds, bool fromStart)
    {
        int n = Math.Min(FramesFor(seconds, SampleRate), FrameCount);
        for (int k = 0; k < n; k++)
        {
            float g = (float)k / n;
            int frame = fromStart ? k : FrameCount - 1 - k;
            for (int c = 0; c < Channels; c++) data[frame * Channels + c] *= g;
        }
        return this;
    }

    private int StartFrame(float at) => (int)MathF.Round(at * SampleRate);

    // Adds source frames (srcChannels interleaved) from frame `start`, wrapping or clipping at the ends.
    private void Add(ReadOnlySpan<float> src, int srcChannels, int start, float gain, float pan)
    {
        int frames = FrameCount;
        if (frames == 0) return;
        int srcFrames = src.Length / srcChannels;
        float gl = pan > 0f ? 1f - pan : 1f, gr = pan < 0f ? 1f + pan : 1f;
        for (int k = 0; k < srcFrames; k++)
        {
            int frame = start + k;
            if (Wrap) { frame %= frames; if (frame < 0) frame += frames; }
            else if (frame < 0) continue;
            else if (frame >= frames) break;
            if (Channels == 1)
            {
                float s = srcChannels == 1 ? src[k] : 0.5f * (src[2 * k] + src[2 * k + 1]);
                data[frame] += s * gain;
            }
            else
            {
                float l = srcChannels == 1 ? src[k] : src[2 * k];
                float r = srcChannels == 1 ? src[k] : src[2 * k + 1];
                data[2 * frame] += l * gain * gl;
                data[2 * frame + 1] += r * gain * gr;
            }
        }
    }

    private static int FramesFor(float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a length in seconds must be finite and not negative");
        return (int)MathF.Ceiling(seconds * sampleRate);
    }
}
