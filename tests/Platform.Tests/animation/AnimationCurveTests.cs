/*
 * Checks animation curves by value: what they give at, between and beyond their keys, and how they
 * react when keys are added, removed or refused. The table names a kind of curve with a time and
 * the value expected there, and Make builds the curve for that name. The remaining tests build
 * their own curves and look at slopes, key order and bad input.
 */
namespace HazardRide.Platform.Tests.Animation;

using HazardRide.Platform.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // curve, time, expected
        { "linear", 0f, 0f }, { "linear", 1f, 10f }, { "linear", 0.25f, 2.5f },
        { "linear", -3f, 0f }, { "linear", 7f, 10f },                                  // clamped beyond the ends
        { "ease", 0.5f, 5f }, { "ease", 0.25f, 1.5625f },                              // 10·(3s² − 2s³)
        { "polyline", 1.5f, 15f }, { "polyline", 3f, 10f }, { "polyline", 2f, 20f },
        { "tangents", 0.5f, 0.25f },                                                   // h10·1·1 + h01·0 … = 0.125 + 0.125
        { "step", 0.99f, 1f }, { "step", 1f, 5f },
        { "single", -1f, 4f }, { "single", 9f, 4f },
        { "empty", 3f, 0f },
    };

    /// <summary>
    /// The polyline gets its points out of time order, so its cases also need them sorted: 1.5 lies
    /// between (1, 10) and (2, 20) and gives 15. An infinite outgoing tangent holds the first value
    /// until the next key, so "step" is still 1 at 0.99. "empty" falls through to the last arm, a
    /// curve without keys.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 10),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 10),
        "polyline" => AnimationCurve.Polyline((2, 20), (1, 10), (4, 0)),
        // 0 → 0 with slope 1 leaving the first key and slope −1 arriving at the second.
        "tangents" => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, -1, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        "single" => new AnimationCurve(new Keyframe(2, 4)),
        _ => new AnimationCurve(),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Values_at_between_and_beyond_keys(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);

    [Fact]
    public void Smooth_curve_passes_through_its_points_without_kinks()
    {
        var c = AnimationCurve.Smooth((0, 0), (1, 1), (2, 0));
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(0f, c[1].InTangent);                         // the peak is flat
        // Slopes just before and just after the middle key; a kink would make them differ.
        float left = (c.Evaluate(1f) - c.Evaluate(0.999f)) / 0.001f, right = (c.Evaluate(1.001f) - c.Evaluate(1f)) / 0.001f;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var c = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0));
        Assert.Equal(new[] { 0f, 1f }, c.Keys.Select(k => k.Time));
        // AddKey returns the index of the key. The second call finds a key at 0.5 and replaces it,
        // so the index stays 1 and the length 3.
        Assert.Equal(1, c.AddKey(0.5f, 7));
        Assert.Equal(1, c.AddKey(0.5f, 3));
        Assert.Equal(3, c.Length);
        Assert.Equal(3f, c.Evaluate(0.5f), 5);
        c.RemoveKey(1);
        // With the middle key gone, the curve runs from 0 to 1 again and is at 0.5 half way.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Bad_keys_are_refused_and_leave_the_curve_as_it_was()
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1));
        Assert.Throws<ArgumentException>(() => c.AddKey(new Keyframe(0.5f, 1, float.NaN, 0)));
        // Two keys at one time are refused when the whole list is assigned, whereas AddKey
        // replaces the earlier one.
        Assert.Throws<ArgumentException>(() => c.Keys = new[] { new Keyframe(1, 0), new Keyframe(1, 2) });
        Assert.Throws<ArgumentException>(() => AnimationCurve.Polyline());
        // Length and value together show that no refused call left a key behind or dropped one.
        Assert.Equal(2, c.Length);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
    }
}
