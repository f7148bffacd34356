namespace HazardRide.Platform.Audio;

/// <summary>
/// The interpolation filter of the mixer's resampler: a Kaiser-windowed sinc of <see cref="Taps"/>
/// taps, tabulated at <see cref="Phases"/> fractional positions (blended linearly between two).
/// It passes a clip's content flat to about 0.3 of its rate and keeps the images of everything up
/// to about 0.39 of its rate below −75 dB, where linear interpolation leaves them at −25 to −50 dB.
/// Each row sums to exactly 1, so a constant stays constant.
/// </summary>
internal static class SincKernel
{
    public const int Taps = 16;
    /// <summary>Taps after the frame being read; the first tap is <c>Half − 1</c> frames before it.</summary>
    public const int Half = Taps / 2;
    public const int Phases = 128;
    private const double Cutoff = 0.45;     // cycles per clip frame; 0.5 is the clip's Nyquist
    private const double Beta = 7.5;

    /// <summary>Rows 0..<see cref="Phases"/> (the last one equals row 0 moved by a frame), <see cref="Taps"/> values each.</summary>
    public static readonly float[] Table = Build();

    /// <summary>The same rows with every value twice, to meet interleaved stereo frames lane for lane.</summary>
    public static readonly float[] StereoTable = Table.SelectMany(v => new[] { v, v }).ToArray();

    private static float[] Build()
    {
        var table = new float[(Phases + 1) * Taps];
        double norm = BesselI0(Beta);
        for (int p = 0; p <= Phases; p++)
        {
            double frac = (double)p / Phases, sum = 0;
            var row = new double[Taps];
            for (int j = 0; j < Taps; j++)
            {
                double t = j - (Half - 1) - frac;
                double x = t / Half;
                double window = Math.Abs(x) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - x * x)) / norm;
                double arg = Math.PI * 2 * Cutoff * t;
                double sinc = Math.Abs(t) < 1e-12 ? 2 * Cutoff : Math.Sin(arg) / (Math.PI * t);
                row[j] = sinc * window;
                sum += row[j];
            }
            for (int j = 0; j < Taps; j++) table[p * Taps + j] = (float)(row[j] / sum);
        }
        return table;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 50; k++)
        {
            term *= q / (k * (double)k);
            sum += term;
            if (term < sum * 1e-17) break;
        }
        return sum;
    }
}
