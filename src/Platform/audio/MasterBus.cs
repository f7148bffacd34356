namespace HazardRide.Platform.Audio;

/// <summary>
/// The last stage of the mix: master volume, a fixed headroom, then a look-ahead peak limiter that
/// keeps every sample under <see cref="Ceiling"/>. The limiter sees each sample
/// <see cref="LatencyFrames"/> frames before it leaves, so it lowers the gain ahead of a peak along
/// a smooth S-shaped ramp instead of clipping it, and lets it back up slowly
/// (<see cref="ReleaseSeconds"/>): a pile-up of sounds gets quieter for a moment but never crackles.
/// <para>
/// Why the ceiling holds: the gain each sample needs is held at its minimum over
/// 2B − 1 frames, then averaged twice over B frames; every value that average reads is at most the
/// need of the sample leaving at that moment, since the signal is delayed by 2B − 2 frames.
/// </para>
/// Not thread-safe: the mixer calls it under its lock.
/// </summary>
public sealed class MasterBus
{
    /// <summary>Gain every mix gets before the limiter, in dB: room for effects landing on the music.</summary>
    public const float HeadroomDb = -3f;
    /// <summary>No sample leaves louder than this, in dBFS.</summary>
    public const float CeilingDb = -1f;
    /// <summary>How far ahead the limiter looks (and so how long its gain takes to come down).</summary>
    public const float LookAheadSeconds = 0.005f;
    /// <summary>Time constant of the gain coming back up after a peak.</summary>
    public const float ReleaseSeconds = 0.15f;

    private readonly int box;                 // B
    private readonly float[] delay;           // interleaved stereo, 2B − 2 frames
    private readonly float[] holdValues;      // monotonic queue of the needed gains (ascending)
    private readonly long[] holdIndex;
    private readonly float[] box1, box2;      // the last B values entering each average
    private readonly float releaseCoefficient;
    private int delayAt, boxAt, holdHead, holdCount;
    private long frame;
    private double sum1, sum2;
    private float envelope = 1f;
    private float lastVolume = float.NaN;

    public MasterBus(int sampleRate)
    {
        if (sampleRate <= 0 || sampleRate > AudioClip.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        SampleRate = sampleRate;
        box = Math.Max(2, (int)MathF.Round(LookAheadSeconds * sampleRate / 2f) + 1);
        LatencyFrames = 2 * box - 2;
        delay = new float[2 * LatencyFrames];
        holdValues = new float[2 * box - 1];
        holdIndex = new long[2 * box - 1];
        box1 = new float[box];
        box2 = new float[box];
        releaseCoefficient = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Reset();
    }

    public int SampleRate { get; }

    /// <summary>Frames between a sample entering and leaving the bus.</summary>
    public int LatencyFrames { get; }

    /// <summary>Linear gain of <see cref="HeadroomDb"/>.</summary>
    public static float Headroom { get; } = MathF.Pow(10f, HeadroomDb / 20f);

    /// <summary>Linear value of <see cref="CeilingDb"/>.</summary>
    public static float Ceiling { get; } = MathF.Pow(10f, CeilingDb / 20f);

    /// <summary>The limiter's gain on the last frame that left (1: not limiting).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Empties the delay and lets the gain back to 1.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(box1, 1f);
        Array.Fill(box2, 1f);
        sum1 = sum2 = box;
        holdHead = holdCount = 0;
        delayAt = boxAt = 0;
        frame = 0;
        envelope = 1f;
        Gain = 1f;
    }

    /// <summary>
    /// Runs interleaved stereo frames through the bus in place. <paramref name="volume"/> (the master
    /// volume) ramps from its last value across the block. When <paramref name="gainTrace"/> is not
    /// empty it receives the limiter gain of each frame (a meter; it must hold one value per frame).
    /// </summary>
    public void Process(Span<float> buffer, float volume, Span<float> gainTrace = default)
    {
        if ((buffer.Length & 1) != 0) throw new ArgumentException("an interleaved stereo buffer has an even number of samples", nameof(buffer));
        int frames = buffer.Length / 2;
        if (!gainTrace.IsEmpty && gainTrace.Length < frames) throw new ArgumentException("the gain trace needs one value per frame", nameof(gainTrace));
        if (float.IsNaN(lastVolume)) lastVolume = volume;
        float v = lastVolume * Headroom, dv = (volume - lastVolume) * Headroom / Math.Max(frames, 1);
        float ceiling = Ceiling;
        for (int i = 0; i < frames; i++, v += dv)
        {
            float l = buffer[2 * i] * v, r = buffer[2 * i + 1] * v;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;

            // Minimum of the needs over the last 2B − 1 frames (a queue kept in ascending order).
            int window = holdValues.Length;
            while (holdCount > 0 && holdValues[(holdHead + holdCount - 1) % window] >= need) holdCount--;
            int tail = (holdHead + holdCount) % window;
            holdValues[tail] = need;
            holdIndex[tail] = frame;
            holdCount++;
            if (holdIndex[holdHead] <= frame - window) { holdHead = (holdHead + 1) % window; holdCount--; }
            float hold = holdValues[holdHead];

            // Slow recovery, never above what the hold asks for.
            envelope = MathF.Min(hold, envelope + (1f - envelope) * releaseCoefficient);

            sum1 += envelope - box1[boxAt];
            box1[boxAt] = envelope;
            float once = (float)(sum1 / box);
            sum2 += once - box2[boxAt];
            box2[boxAt] = once;
            float gain = MathF.Min(1f, (float)(sum2 / box));
            boxAt = boxAt + 1 == box ? 0 : boxAt + 1;

            float outL = delay[2 * delayAt] * gain, outR = delay[2 * delayAt + 1] * gain;
            delay[2 * delayAt] = l;
            delay[2 * delayAt + 1] = r;
            delayAt = delayAt + 1 == LatencyFrames ? 0 : delayAt + 1;

            // The averages run in double precision; the clamp only catches their last rounding.
            buffer[2 * i] = Math.Clamp(outL, -ceiling, ceiling);
            buffer[2 * i + 1] = Math.Clamp(outR, -ceiling, ceiling);
            if (!gainTrace.IsEmpty) gainTrace[i] = gain;
            Gain = gain;
            frame++;
        }
        lastVolume = volume;
    }
}
