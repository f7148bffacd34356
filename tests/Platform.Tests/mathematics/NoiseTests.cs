/*
 * Samples Noise.Perlin over a wide patch and along one line to check its range, smoothness,
 * repeatability and its fixed value of 0.5 on grid points.
 */
namespace HazardRide.Platform.Tests.Mathematics;

using HazardRide.Platform.Mathematics;

public class NoiseTests
{
    [Fact]
    public void Noise_spans_zero_to_one_smoothly_and_rests_at_a_half_on_grid_points()
    {
        // The extremes start at the wrong ends so that the first samples replace them. The uneven
        // steps of 0.173 and 0.191 land at many different places inside the cells.
        float min = 1f, max = 0f;
        for (float x = -40f; x < 40f; x += 0.173f)
            for (float y = -40f; y < 40f; y += 0.191f)
            {
                float v = Noise.Perlin(x, y);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // Continuous: a step of 0.001 moves it by far less than the full range.
                Assert.True(MathF.Abs(Noise.Perlin(x + 1e-3f, y) - v) < 0.005f, $"jump at ({x}, {y})");
            }
        Assert.True(min < 0.15f && max > 0.85f, $"range {min}..{max}");
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f));
        // NaN input yields the neutral 0.5 and does not spread into the result.
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }

    [Fact]
    public void Sampling_along_a_grid_line_still_varies_in_every_cell()
    {
        // One-dimensional use: P(10·t, 0).
        for (int cell = -20; cell < 20; cell++)
        {
            float spread = 0f;
            // Samples from 0.1 to about 0.9 stay inside the cell, because its ends are grid points
            // that rest at 0.5 and would show no spread.
            for (float f = 0.1f; f < 1f; f += 0.1f) spread = MathF.Max(spread, MathF.Abs(Noise.Perlin(cell + f, 0f) - 0.5f));
            Assert.True(spread > 0.02f, $"cell {cell} is flat");
        }
        // Neighbouring cells must differ at the same offset, while the same point must give the
        // same value twice.
        Assert.NotEqual(Noise.Perlin(0.5f, 0f), Noise.Perlin(1.5f, 0f));
        Assert.Equal(Noise.Perlin(12.34f, 5.67f), Noise.Perlin(12.34f, 5.67f));
    }
}
