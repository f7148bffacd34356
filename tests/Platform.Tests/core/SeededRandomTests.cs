/*
 * These tests check that SeededRandom draws stay within 0 to 1, reach close to both ends and fall
 * evenly about the middle.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public class SeededRandomTests
{
    [Fact]
    public void Value_stays_within_0_and_1_and_is_spread_over_it()
    {
        var random = new SeededRandom(7);
        var values = Enumerable.Range(0, 20000).Select(_ => random.Value).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // About 10000 of 20000 even draws fall below one half, with a standard deviation near 71,
        // so a margin of 500 passes ordinary scatter but catches a skew.
        Assert.InRange(values.Count(v => v < 0.5f), 9500, 10500);
    }

    [Fact]
    public void Values_lie_in_0_to_1_and_ranges_between_their_ends()
    {
        var random = new SeededRandom(7);
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
            Assert.InRange(random.Range(0.25f, 1.1f), 0.25f, 1.1f);
        }
        // Spread over the whole interval, not squeezed into part of it.
        Assert.True(lowest < 0.01f && highest > 0.99f, $"values from {lowest} to {highest}");
    }
}
