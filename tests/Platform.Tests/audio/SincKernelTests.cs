/*
 * Holds the resampler's three interpolation routines, scalar, 128-bit and 256-bit, to the same
 * result on random taps, and the scalar one to a plain double-precision reference. Since the three
 * are compared with each other, that reference vouches for all of them on the left side.
 */
namespace HazardRide.Platform.Tests.Audio;

using HazardRide.Platform.Audio;

public class SincKernelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public unsafe void The_vector_widths_and_the_plain_interpolation_agree_and_keep_a_constant(int channels)
    {
        var random = new Random(42);
        var taps = new float[SincKernel.Taps * channels];
        var table = channels == 1 ? SincKernel.Table : SincKernel.StereoTable;
        fixed (float* t = taps)
        fixed (float* k = table)
        {
            for (int trial = 0; trial < 500; trial++)
            {
                // The array is pinned, so t sees the new values.
                for (int i = 0; i < taps.Length; i++) taps[i] = (float)(random.NextDouble() * 2 - 1);
                // Trial 0 fixes the fraction at exactly 0, the edge case where the first row is
                // used unblended.
                double frac = trial == 0 ? 0 : random.NextDouble();
                VoiceMixing.InterpolateScalar(t, channels, k, frac, out float l1, out float r1);
                VoiceMixing.Interpolate128(t, channels, k, frac, out float l2, out float r2);
                VoiceMixing.Interpolate256(t, channels, k, frac, out float l3, out float r3);
                Assert.Equal(l1, l2, 1e-5f);
                Assert.Equal(r1, r2, 1e-5f);
                Assert.Equal(l1, l3, 1e-5f);
                Assert.Equal(r1, r3, 1e-5f);

                // The reference, in double precision, from the rows either side.
                double phase = frac * SincKernel.Phases;
                int p = (int)phase;
                double w = phase - p, left = 0;
                for (int j = 0; j < SincKernel.Taps; j++)
                {
                    // Row p + 1 is read even for the highest phase, so the table needs one row
                    // more than Phases.
                    double a = SincKernel.Table[p * SincKernel.Taps + j], b = SincKernel.Table[(p + 1) * SincKernel.Taps + j];
                    left += (a + (b - a) * w) * taps[j * channels];
                }
                Assert.Equal(left, l1, 1e-5);
            }
            Array.Fill(taps, 0.25f);
            // A constant comes back unchanged just if the blended weights add up to 1.
            VoiceMixing.InterpolateScalar(t, channels, k, 0.37, out float cl, out float cr);
            Assert.Equal(0.25f, cl, 1e-6f);
            Assert.Equal(0.25f, cr, 1e-6f);
        }
    }
}
