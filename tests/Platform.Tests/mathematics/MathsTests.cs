/*
 * Pins down the scalar helpers in Maths at the inputs where implementations tend to differ:
 * rounding ties, nearly equal floats, angles that cross 360° and interpolation outside its ends.
 * The cases compare exact results, so a change in tie-breaking or clamping shows up at once.
 */
namespace HazardRide.Platform.Tests.Mathematics;

using HazardRide.Platform.Mathematics;

public class MathsTests
{
    /// <summary>
    /// 0.125, 0.375, 2.5 and 3.5 are exact in binary, so they are true ties: 0.125 lies between
    /// 0.12 and 0.13 and goes to the even 0.12.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(-0.125f, 2, -0.12f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(1.2345f, 3, 1.235f)]   // the float is 1.23450005…, above the half
    public void Round_sends_halves_to_the_even_neighbour(float value, int decimals, float expected)
    {
        Assert.Equal(expected, Maths.Round(value, decimals));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(-1.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    public void RoundToInt_sends_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, Maths.RoundToInt(value));

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]     // relative: 1e-6 of a million is 1
    [InlineData(0f, 1e-45f, true)]           // the smallest float is within 8 of them
    [InlineData(0f, 1e-40f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(float.NaN, float.NaN, false)]
    public void Approximately_is_relative_with_a_floor_of_eight_smallest_floats(float a, float b, bool expected)
    {
        Assert.Equal(expected, Maths.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Maths.Approximately(b, a));
    }

    [Fact]
    public void Angle_helpers_wrap_into_their_ranges()
    {
        // 350 − 10 is 340, which is −20 the short way round. Exactly half a turn reads as +180.
        Assert.Equal(-20f, Maths.DeltaAngle(10f, 350f));
        Assert.Equal(180f, Maths.DeltaAngle(0f, 180f));
        Assert.Equal(30f, Maths.Repeat(390f, 360f));
        Assert.Equal(330f, Maths.Repeat(-30f, 360f));
        Assert.Equal(0f, Maths.Lerp(0f, 10f, -1f));
        Assert.Equal(10f, Maths.Lerp(0f, 10f, 2f));
        Assert.Equal(0.25f, Maths.InverseLerp(2f, 6f, 3f));
        // Equal ends give 0 instead of a division of zero by zero.
        Assert.Equal(0f, Maths.InverseLerp(3f, 3f, 3f));
        Assert.Equal(7f, Maths.MoveTowards(5f, 10f, 2f));
        // 9 + 2 would pass the target, so the result stops at 10.
        Assert.Equal(10f, Maths.MoveTowards(9f, 10f, 2f));
    }
}
