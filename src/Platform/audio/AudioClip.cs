namespace HazardRide.Platform.Audio;

/// <summary>
/// A sound as PCM float samples in −1..1: mono or interleaved stereo, at any sample rate. A clip is
/// immutable once made, so the mixer may read it from the sound device's thread.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 384_000;

    internal readonly float[] data;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/> (interleaved when stereo).</summary>
    /// <exception cref="ArgumentException">A bad channel count or rate, a sample count that is not a whole number of frames, or a sample that is not finite.</exception>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
        : this(samples.ToArray(), name, channels, sampleRate) { }

    /// <summary>Takes ownership of <paramref name="samples"/> without copying (the synthesis toolkit hands over its buffers).</summary>
    internal static AudioClip Wrap(string name, float[] samples, int channels, int sampleRate) => new(samples, name, channels, sampleRate);

    private AudioClip(float[] samples, string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "an audio clip has 1 or 2 channels");
        if (sampleRate <= 0 || sampleRate > MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sample rate must be in 1..{MaxSampleRate}");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples are not a whole number of {channels}-channel frames", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"sample {i} of clip '{name}' is not finite", nameof(samples));
        Name = name;
        data = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved left, right).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => data;

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:F2} s)";
}
