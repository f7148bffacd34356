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
        Assert.InRange(values.Count(v => v < 0.5f), 9500, 10500);
    }
}
