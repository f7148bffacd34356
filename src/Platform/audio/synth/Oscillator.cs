namespace HazardRide.Platform.Audio.Synth;

/// <summary>
/// One sample of a periodic waveform at a phase given in cycles. Square and saw are band-limited
/// (polynomial corrections at their jumps), so high notes do not alias into harsh whistles.
/// </summary>
public static class Oscillator
{
    /// <summary>
    /// The waveform's value in −1..1 at <paramref name="phase"/> (cycles, 0 ≤ phase &lt; 1) for a
    /// phase step of <paramref name="phaseStep"/> cycles per sample (frequency / sample rate).
    /// </summary>
    public static float Sample(Waveform shape, double phase, double phaseStep, float duty = 0.5f)
    {
        double dt = Math.Abs(phaseStep);
        switch (shape)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - Blep(phase, dt));
            case Waveform.Square:
            {
                double d = Math.Clamp(duty, 0.01, 0.99);
                double v = phase < d ? 1 : -1;
                double fall = phase - d;
                if (fall < 0) fall += 1;
                return (float)(v + Blep(phase, dt) - Blep(fall, dt));
            }
            case Waveform.Triangle:
                return (float)(1 - 4 * Math.Abs(phase - 0.5));
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "noise has no phase; use NoiseGenerator");
        }
    }

    // The correction to subtract at a rising step of size 2 that happens at phase 0.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
