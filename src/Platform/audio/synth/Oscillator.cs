namespace HazardRide.Platform.Audio.Synth;

/// <summary>
/// One sample of a periodic waveform at a phase given in cycles. Sine, saw and triangle start at 0
/// and rise, so a note begins without a jump; the pulse starts on its rising edge. Square and saw are band-limited (polynomial corrections
/// at their jumps), so high notes do not alias into harsh whistles, and the pulse carries no DC
/// whatever its duty: a held offset would step with every note's envelope and thump.
/// </summary>
public static class Oscillator
{
    /// <summary>
    /// The waveform's value at <paramref name="phase"/> (cycles, 0 ≤ phase &lt; 1) for a phase step of
    /// <paramref name="phaseStep"/> cycles per sample (frequency / sample rate). Sine, saw and
    /// triangle stay within −1..1; a pulse of duty d lies between −2d and 2(1 − d).
    /// </summary>
    public static float Sample(Waveform shape, double phase, double phaseStep, float duty = 0.5f)
    {
        double dt = Math.Abs(phaseStep);
        switch (shape)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Saw:
            {
                // Half a cycle on, so it passes 0 rising at phase 0; the jump comes at phase 0.5.
                double p = Wrap(phase + 0.5);
                return (float)(2 * p - 1 - Blep(p, dt));
            }
            case Waveform.Square:
            {
                // The rising edge at phase 0 (its corrected value there is 0), the fall at the duty.
                double d = Math.Clamp(duty, 0.01, 0.99);
                double v = phase < d ? 1 : -1;
                double fall = Wrap(phase - d);
                return (float)(v + Blep(phase, dt) - Blep(fall, dt) - (2 * d - 1));
            }
            case Waveform.Triangle:
                return (float)(1 - 4 * Math.Abs(Wrap(phase + 0.25) - 0.5));
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "noise has no phase; use NoiseGenerator");
        }
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    // The correction to subtract at a rising step of size 2 that happens at phase 0.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
