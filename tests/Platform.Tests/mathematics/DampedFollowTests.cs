namespace HazardRide.Platform.Tests.Mathematics;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;

public class DampedFollowTests
{
    // Smooth time 1 s and a 0.1 s step: ω = 2, x = 0.2, k = 1 / (1 + 0.2 + 0.48·0.04 + 0.235·0.008) = 0.8189472.
    private const float K = 0.8189472f;

    [Fact]
    public void One_step_matches_the_hand_computed_values()
    {
        // change = −10, temp = (0 + 2·−10)·0.1 = −2, v = (0 − 2·−2)·k = 4k, out = 10 + (−10 − 2)·k.
        float v = 0f;
        Near.Equal(10f - 12f * K, DampedFollow.Step(0f, 10f, ref v, 1f, float.PositiveInfinity, 0.1f), 1e-5f);
        Near.Equal(4f * K, v, 1e-5f);

        // A maximum speed of 2 limits the lag to 2·1: change = −2, temp = −0.4, v = 0.8k, out = 2 − 2.4k.
        v = 0f;
        Near.Equal(2f - 2.4f * K, DampedFollow.Step(0f, 10f, ref v, 1f, 2f, 0.1f), 1e-5f);
        Near.Equal(0.8f * K, v, 1e-5f);
    }

    [Fact]
    public void A_step_past_the_target_stops_on_it_with_no_velocity()
    {
        // Moving fast towards 1: out = 1 + (−1 + 9.8)·k would pass the target.
        float v = 100f;
        Assert.Equal(1f, DampedFollow.Step(0f, 1f, ref v, 1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, v);

        // The same from above.
        v = -100f;
        Assert.Equal(-1f, DampedFollow.Step(0f, -1f, ref v, 1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, v);

        Vector3 vv = new(100f, 0f, 0f);
        Assert.Equal(Vector3.right, DampedFollow.Step(Vector3.zero, Vector3.right, ref vv, 1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(Vector3.zero, vv);
    }

    [Fact]
    public void From_rest_the_value_glides_in_without_passing_the_target()
    {
        float x = 0f, v = 0f, last = 0f;
        for (int i = 0; i < 120; i++)
        {
            x = DampedFollow.Step(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= last && x <= 10f, $"frame {i}: {last} → {x}");
            last = x;
        }
        Assert.True(x > 9.99f, $"ended at {x}");
    }

    [Fact]
    public void The_angle_variant_turns_the_short_way_and_does_not_wrap_its_result()
    {
        // 350 → 10 is +20: the same step as 0 → 20, shifted by 350.
        float v = 0f;
        Near.Equal(350f + 20f - 24f * K, DampedFollow.StepAngle(350f, 10f, ref v, 1f, float.PositiveInfinity, 0.1f), 1e-4f);
        // 10 → 200 is −170 the short way.
        v = 0f;
        float r = DampedFollow.StepAngle(10f, 200f, ref v, 1f, float.PositiveInfinity, 0.1f);
        Near.Equal(10f - (170f - 204f * K), r, 1e-4f);
        Assert.True(v < 0f);
    }

    [Fact]
    public void The_vector_variant_limits_the_length_of_the_lag()
    {
        // Target 50 away along (3, 4): with M = 5, T = 1 the lag is (−3, −4), the goal (3, 4);
        // temp = (−0.6, −0.8), v = (1.2, 1.6)·k, out = (3, 4) − (3.6, 4.8)·k.
        Vector3 v = Vector3.zero;
        Vector3 r = DampedFollow.Step(Vector3.zero, new Vector3(30f, 40f, 0f), ref v, 1f, 5f, 0.1f);
        Near.Equal(new Vector3(3f - 3.6f * K, 4f - 4.8f * K, 0f), r, 1e-5f);
        Near.Equal(new Vector3(1.2f * K, 1.6f * K, 0f), v, 1e-5f);
    }

    [Fact]
    public void Zero_step_and_zero_smooth_time_stay_finite()
    {
        float v = 3f;
        Assert.Equal(2f, DampedFollow.Step(2f, 5f, ref v, 1f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, v);
        Vector3 vv = Vector3.one;
        Assert.Equal(Vector3.zero, DampedFollow.Step(Vector3.zero, Vector3.one, ref vv, 1f, float.PositiveInfinity, 0f));

        v = 0f;
        float r = DampedFollow.Step(0f, 5f, ref v, 0f, float.PositiveInfinity, 0.02f);
        Assert.True(float.IsFinite(r) && float.IsFinite(v));
        Near.Equal(5f, r, 1e-3f);
        v = 0f;
        r = DampedFollow.Step(0f, 5f, ref v, float.NaN, float.PositiveInfinity, float.NaN);
        Assert.Equal(0f, r);
        Assert.Equal(0f, v);
    }
}
